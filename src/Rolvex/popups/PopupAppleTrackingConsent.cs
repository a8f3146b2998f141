using Rolvex.Online;

namespace Rolvex.Dialogs;

/// <summary>
/// The tracking-consent question of platforms that ask for one. This platform has none, so showing it only runs
/// the completion; displayed, it reports that it was shown.
/// </summary>
public sealed class PopupAppleTrackingConsent : PanelPopup
{
    public const string TYPE_SHOWN = "apple_tracking_ads_consent_s";

    public static void show(Action onComplete) => onComplete?.Invoke();

    protected internal override void BuildLayout()
    {
        Frame(1100, 600, PopupStyle.Blue, "ADS TRACKING");
        PopupStyle.TextBox(face, "Content", "Allow tracking so that the ads you see match your interests.", 960, 240, 0, -40, 42, PopupStyle.Ink);
        PopupStyle.Button(face, "Ok", "OK", 440, 120, 0, 200, PopupStyle.Green, hide, fontSize: 40);
    }

    protected override bool OnDisplay(PopupTask task)
    {
        Tracking.instance?.track(TYPE_SHOWN, (int)Track.LevelType.MENU, "show", "", "");
        return true;
    }
}
