using Rolvex.Dialogs;
using Rolvex.Race;

namespace Rolvex.Menu;

/// <summary>
/// Whether the menu tower takes the pointer and the wheel; its camera, its stations' play buttons and its power-up
/// boxes all ask it. Only on the map tab with the tower itself on screen, and nothing over it: no star road, no
/// popup, no UI button held.
/// </summary>
public static class TowerTouch
{
    public static bool Allowed =>
        MenuBottomBar.selectedTab == MenuBottomBar.MenuTab.MAP && TowerShown
        && !StarRoadSection.IsShown && !Popups.isThereAnyPopupShown && !UIOptionButton.TouchInUse;

    /// <summary>
    /// The tower is on screen: not the carousel of modes or the floor of mode stations in its place, and its track (when
    /// the race state holds one) not hidden.
    /// </summary>
    public static bool TowerShown =>
        !(FrScrollerCarousel.instance?.GameObject.ActiveInHierarchy ?? false)
        && !(MenuModeFloor.instance?.IsShown ?? false)
        && (RaceState.instance?.current_level?.GameObject.ActiveInHierarchy ?? true);
}
