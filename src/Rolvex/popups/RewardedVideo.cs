using Rolvex.Engine;

namespace Rolvex.Dialogs;

/// <summary>The rewarded-video detour of the popups: plays the ad SDK's rewarded unit and reports whether the reward was earned.</summary>
public static class RewardedVideo
{
    public const string UNIT = "rewarded";

    /// <summary>Shows a rewarded video for a tracking reason; <paramref name="done"/> gets true when the reward was earned (false at once when none is ready).</summary>
    public static void Show(int reason, Action<bool> done)
    {
        var channel = SdkStandIns.Ads.Rewarded;
        if (!channel.IsReady(UNIT))
        {
            Log.Info("Rewarded video not ready (reason " + reason + ")");
            MainThread.Post(() => done?.Invoke(false));
            return;
        }
        bool rewarded = false;
        Action<string, string, double> onReward = null;
        Action<string> onHidden = null;
        Action<string, string> onFailed = null;
        void Finish()
        {
            channel.ReceivedReward -= onReward;
            channel.Hidden -= onHidden;
            channel.DisplayFailed -= onFailed;
            done?.Invoke(rewarded);
        }
        onReward = (unit, _, _) => { if (unit == UNIT) rewarded = true; };
        onHidden = unit => { if (unit == UNIT) Finish(); };
        onFailed = (unit, _) => { if (unit == UNIT) Finish(); };
        channel.ReceivedReward += onReward;
        channel.Hidden += onHidden;
        channel.DisplayFailed += onFailed;
        channel.Show(UNIT);
    }
}
