using Rolvex.Dialogs;
using Rolvex.Engine;

namespace Rolvex.Online;

/// <summary>The rate-the-app controller: shows the rate popup and turns its three answers into three events; rate opens the store page.</summary>
public sealed class RateRolvexApp
{
    static RateRolvexApp _instance;

    public event Action OnRateNow, OnRemindLater, OnDontShow;

    RateRolvexApp() { }

    /// <summary>The controller, made on first use; nothing while the rate prompt is switched off in the pack's settings.</summary>
    public static RateRolvexApp Instance
    {
        get
        {
            if (_instance == null && SdkStandIns.RatePrompt.Enabled) _instance = new RolvexUtilityUnsupported().CreateRateMyApp();
            return _instance;
        }
    }

    internal static RateRolvexApp Create() => new();

    public void ClearEvents()
    {
        OnRateNow = null;
        OnRemindLater = null;
        OnDontShow = null;
    }

    /// <summary>Shows the rate popup; "later" calls the remind-later handlers attached at this moment.</summary>
    public void AskForReviewNow()
    {
        SdkStandIns.RatePrompt.AskForReviewNow();
        var later = OnRemindLater;
        PopupRate.show(RateNow, () => OnDontShow?.Invoke(), () => later?.Invoke());
    }

    void RateNow()
    {
        SdkStandIns.RatePrompt.OpenStorePage();
        OnRateNow?.Invoke();
    }

    static RateRolvexApp() => EngineLoop.Resetting += ResetStatics;

    internal static void ResetStatics() => _instance = null;
}
