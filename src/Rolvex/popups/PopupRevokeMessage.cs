namespace Rolvex.Dialogs;

/// <summary>From the settings: keep (yes) or withdraw (no) a consent that was given.</summary>
public sealed class PopupRevokeMessage : ConsentDialog
{
    public static void show(Action yesCallback, Action noCallback) => Popups.Get<PopupRevokeMessage>().Enqueue(false, yesCallback, noCallback);

    protected override string EventPrefix => "ads_revoke";

    protected override (int, string, string, string) EventFields() =>
        ((int)Track.LevelType.MENU, Inv(LastUnlocked), Inv(StartCounter), "");

    protected internal override void BuildLayout() =>
        BuildDialog("PERSONALISED ADS", "You allowed personalised ads.\nDo you want to keep them?", "KEEP", "REVOKE");
}
