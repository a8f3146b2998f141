using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.fsm;

/// <summary>When the rate-the-app prompt is due after a won level, and what the player's answers store.</summary>
public static class RatePrompt
{
    /// <summary>Never answered before, or the app has been started as often as the last remind-later asked.</summary>
    public static bool IsDue() => User.ReadLastRateAppCounter() == 0 || User.ReadStartupCounter() >= User.ReadNextRateAppCounter();

    public static void OnDontShow()
    {
        Log.Info("User selected Dont Show");
        User.SaveRateAppDone(2);
        User.SaveLastRateAppCounter(User.ReadStartupCounter());
    }

    public static void OnRateNow()
    {
        Log.Info("User selected Rate Now");
        User.SaveRateAppDone(1);
        User.SaveLastRateAppCounter(User.ReadStartupCounter());
    }

    /// <summary>The next prompt after 1, 3, 4, 3, 4, ... further app starts.</summary>
    public static void OnRemindLater()
    {
        Log.Info("User selected Remind Later");
        int s = User.ReadStartupCounter();
        int gap = User.ReadNextRateAppCounter() - User.ReadLastRateAppCounter();
        int? next = gap switch { 0 => s + 1, 1 => s + 3, 3 => s + 4, 4 => s + 3, _ => null };
        if (next.HasValue) User.SaveNextRateAppCounter(next.Value);
        User.SaveLastRateAppCounter(s);
    }
}
