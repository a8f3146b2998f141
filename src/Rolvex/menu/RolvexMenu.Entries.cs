using Rolvex.Dialogs;

namespace Rolvex.Menu;

// The profile, settings and debug entries of the menu's screen.
public partial class RolvexMenu
{
    public void showProfilePopup()
    {
        if (Popups.MayOpen<PopupProfile>()) PopupProfile.show(() => { });
    }

    public void showSettingsPopup()
    {
        if (Popups.MayOpen<PopupSettings>()) PopupSettings.show(() => { });
    }

    public void showDebugMenu() => PopupDebug.show();
}
