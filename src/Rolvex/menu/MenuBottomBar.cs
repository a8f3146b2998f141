/*
 * Switches the menu between the power-ups section, the map and the marbles section, keeping one of
 * them as the current option. Taps arrive in OnTabChange, which closes the section being left,
 * shows or hides the top bar, settings button, carousel and track, and then recolours the tabs.
 * Events and the store only open a popup and leave the current tab as it was. Init puts the bar
 * back on the map, and other code reaches the live bar through the static instance.
 */
using System.Globalization;
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.Online;
using Rolvex.Race;

namespace Rolvex.Menu;

/// <summary>
/// The tab bar at the bottom of the menu: power-ups, the map (the mode carousel and the tower), marbles, an events
/// notice and the diamond store, with the two notification dots of new marbles and new power-ups.
/// </summary>
public sealed class MenuBottomBar : Component
{
    public enum BottomBarOptions { POWERS = 0, MAP = 1, MARBLES = 2, SHOP = 3, EVENTS = 4 }

    /// <summary>The tabs as the player sees them; the map is the one the tower and the stations react to.</summary>
    public enum MenuTab { POWERS = 0, MAP = 1, MARBLES = 2 }

    /// <summary>
    /// Positions of the tab buttons, as passed to OnTabChange. They match BottomBarOptions only
    /// from 0 to 2: events is 3 and the shop 4 here, the reverse of the enum, so a cast between
    /// them is wrong for those two.
    /// </summary>
    public const int TAB_POWERS = 0, TAB_MAP = 1, TAB_MARBLES = 2, TAB_EVENTS = 3, TAB_SHOP = 4;

    public GameObject sectionPowers, sectionMarble;
    public UIOptionButton[] tabs = Array.Empty<UIOptionButton>();
    public GameObject newPowerNotification, newMarbleNotification;
    /// <summary>
    /// Decides whether a tap opens a section or repeats the current one, while currentTab holds the
    /// button index that is reported to tracking. Both change together in Init and OnTabChange.
    /// </summary>
    public BottomBarOptions option = BottomBarOptions.MAP;
    public int currentTab = TAB_MAP;
    public static readonly ColorF alpha = new(1f, 1f, 1f, 0f);
    public static readonly ColorF TabOn = new(1f, 0.78f, 0.16f), TabOff = new(0.22f, 0.52f, 1f);

    static MenuBottomBar _instance;
    /// <summary>
    /// A static field outlives an engine reset, so the reference is dropped then; the getter below
    /// also hides a bar that is already destroyed.
    /// </summary>
    static MenuBottomBar() => EngineLoop.Resetting += () => _instance = null;
    public static MenuBottomBar instance => _instance != null && !_instance.IsDestroyed ? _instance : null;

    /// <summary>The selected tab of the menu's bottom bar; the map while there is none.</summary>
    public static MenuTab selectedTab => instance == null ? MenuTab.MAP : (MenuTab)(int)instance.option;

    /// <summary>A notification dot is on show (the station waits with its automatic start).</summary>
    public static bool ShowsNotification => instance?.IsThereAnyNotificationShown() ?? false;

    public override void Awake() => _instance = this;

    public override void OnDestroy()
    {
        // If a newer bar has already registered itself in Awake, the end of the old one must not
        // clear it.
        if (_instance == this) _instance = null;
    }

    public override void Start()
    {
        currentTab = TAB_MAP;
        Init();
    }

    public void Show(bool shown) => GameObject.SetActive(shown);

    /// <summary>
    /// Closes whichever section is open before the state goes back to the map, so its SaveAndClose
    /// still runs. The carousel and the top bar are not touched here.
    /// </summary>
    public void Init()
    {
        turnOffPowersSectionIfActive();
        turnOffMarbleSectionIfActive();
        option = BottomBarOptions.MAP;
        currentTab = TAB_MAP;
        refreshTabImages(TAB_MAP);
        refreshNotifications();
    }

    public void refreshNotifications()
    {
        // The dots follow the stored lists. Opening a tab only hides its dot, so it comes back at
        // the next refresh if the list still has entries.
        newMarbleNotification?.SetActive(User.ReadMarblesNotifications().Count > 0);
        newPowerNotification?.SetActive(User.ReadPowersNotifications().Count > 0);
    }

    /// <summary>
    /// Asks the dots rather than the stored lists, so a dot hidden by opening its tab no longer
    /// counts.
    /// </summary>
    public bool IsThereAnyNotificationShown() =>
        (newMarbleNotification?.ActiveSelf ?? false) || (newPowerNotification?.ActiveSelf ?? false);

    public void refreshTabImages(int index)
    {
        for (int i = 0; i < tabs.Length; i++)
        {
            var face = tabs[i]?.GetComponent<Image>();
            if (face != null) face.Color = i == index ? TabOn : TabOff;
        }
    }

    /// <summary>
    /// While the tower of stations is on show the map tab loses its selected look and stays, as the way back to
    /// the carousel.
    /// </summary>
    public void unselectMenu()
    {
        // Only the colour changes. The option stays MAP, so the next tap on the map counts as a
        // second tap and sends the marble back to its station.
        var face = tabs.Length > TAB_MAP ? tabs[TAB_MAP]?.GetComponent<Image>() : null;
        if (face != null) face.Color = TabOff;
    }

    public void turnOffPowersSectionIfActive()
    {
        // The check keeps SaveAndClose from running for a section that is not open. The tooltip
        // and info popups are cleared either way.
        if (sectionPowers != null && sectionPowers.ActiveSelf) sectionPowers.GetComponent<SectionPowerups>().SaveAndClose();
        Popups.ClearAllPopupsOfType<PopupPowerupsTooltips>();
        Popups.ClearAllPopupsOfType<PopupPowerupInfo>();
    }

    public void turnOffMarbleSectionIfActive()
    {
        if (sectionMarble != null && sectionMarble.ActiveSelf) sectionMarble.GetComponent<SectionMarble>().SaveAndClose();
    }

    static GameObject MenuTrack => RaceState.instance?.current_level?.GameObject;

    public void OnTabChange(int index)
    {
        StaticSceneLoader.TryToCallStartUpIfItHasntLoadedYet();
        var carousel = FrScrollerCarousel.instance;
        switch (index)
        {
            case TAB_POWERS:
                // A repeated tap skips the opening work and only recolours the tabs below.
                if (option != BottomBarOptions.POWERS)
                {
                    turnOffMarbleSectionIfActive();
                    sectionPowers?.SetActive(true);
                    if (sectionPowers?.GetComponent<SectionPowerups>() is { } powers)
                    {
                        powers.updated = false;
                        powers.refreshBank();
                    }
                    MenuTopBar.instance?.Show(false);
                    AssetsManager.instance?.showSettingsButton(false);
                    carousel?.GameObject.SetActive(false);
                    MenuTrack?.SetActive(false);
                    newPowerNotification?.SetActive(false);
                    option = BottomBarOptions.POWERS;
                    SoundManagerX.playUISound(SoundManagerX.SoundClipId.UI_SCROLL, 1f);
                }
                break;
            case TAB_MAP:
                // Must be read before option is set to MAP further down. Init already selects the
                // map, so even the first tap on it counts as a second one unless another section
                // was opened.
                bool second = option == BottomBarOptions.MAP;
                turnOffPowersSectionIfActive();
                turnOffMarbleSectionIfActive();
                // currentTab is not updated until the end of the method, so this reports the tab
                // being left: 2 when coming from the marbles.
                Tracking.instance?.track("race_btn", (int)Track.LevelType.MENU, currentTab.ToString(CultureInfo.InvariantCulture),
                    string.Format(CultureInfo.InvariantCulture, "{0}|{1}", Progression.ShownStation, Progression.LastUnlockedLevel), "");
                if (second) ReturnMarbleToStation();
                MenuTopBar.instance?.Show(true);
                AssetsManager.instance?.showSettingsButton(true);
                option = BottomBarOptions.MAP;
                SoundManagerX.playUISound(SoundManagerX.SoundClipId.UI_SCROLL, 1f);
                RolvexMenu.ShowCarousel = true;
                carousel?.GameObject.SetActive(true);
                MenuTrack?.SetActive(false);
                break;
            case TAB_MARBLES:
                if (option != BottomBarOptions.MARBLES)
                {
                    turnOffPowersSectionIfActive();
                    sectionMarble?.SetActive(true);
                    if (sectionMarble?.GetComponent<SectionMarble>() is { } marbles)
                    {
                        marbles.updated = false;
                        marbles.UpdateMarbles();
                    }
                    MenuTopBar.instance?.Show(false);
                    AssetsManager.instance?.showSettingsButton(false);
                    newMarbleNotification?.SetActive(false);
                    option = BottomBarOptions.MARBLES;
                    SoundManagerX.playUISound(SoundManagerX.SoundClipId.UI_SCROLL, 1f);
                    carousel?.GameObject.SetActive(false);
                    MenuTrack?.SetActive(false);
                }
                break;
            case TAB_EVENTS:
                // Returning here skips the recolouring and the currentTab update, so after the
                // popup the bar still shows the tab that was open before.
                PopupGenericInfo.show("NOT AVAILABLE YET", "There aren't any events available yet, try again later", "OK", null, false);
                return;
            case TAB_SHOP:
                PopupBuyDiamondsGems.show(null);
                return;
            default:
                return;
        }
        refreshTabImages(index);
        currentTab = index;
    }

    /// <summary>A second tap on the map: the marble back into its station, or the menu reloaded at the furthest episode.</summary>
    static void ReturnMarbleToStation()
    {
        var track = RaceState.instance?.current_level;
        var ball = RaceState.instance?.selectedBall;
        // Must come before the general test, which would reload the menu because 3 and 4 differ.
        // For this pair the marble goes into the last station of the current track instead.
        if (Progression.LastUnlockedEpisode == 4 && Progression.CurrentEpisode == 3)
        {
            track?.lastStation?.GameObject.GetComponentInChildren<MenuStation>(true)?.captureBall(ball);
            return;
        }
        if (Progression.CurrentEpisode != Progression.LastUnlockedEpisode)
        {
            // Progression is written inside the callback, so it keeps its old values until the
            // curtain runs it. With episode 2 current and 4 unlocked, the scene then loads at
            // episode 4 and its furthest unlocked level.
            void Reload()
            {
                Progression.ActiveLevel = Progression.LastUnlockedLevel;
                Progression.CurrentEpisode = Progression.LastSeenEpisode = Progression.LastUnlockedEpisode;
                StaticSceneLoader.LoadScene(RolvexMenu.SCENE);
            }
            MenuCurtain.CloseThen(Reload);
            return;
        }
        // Already at the furthest episode: the current station takes the marble, or the focused
        // one if there is none. Without a track or station nothing happens.
        var station = track?.currentStation ?? track?.focusedStation;
        station?.GameObject.GetComponentInChildren<MenuStation>(true)?.captureBall(ball);
    }
}
