using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Race;

namespace Rolvex.Core;

/// <summary>
/// The game playing itself (--autoplay): on every popup it presses the button a player would press once the popup
/// has been on screen for a moment (a tutorial card is tapped), the player's marble rolls without firing power-ups,
/// a new player plays the tutorial, and the app quits with success when it is back on the
/// menu after a level. With the mode "massive" (--autoplay massive) it opens the massive race from the carousel
/// instead, buys marbles with the add-more button, and quits when the race has brought it back to the menu.
/// </summary>
public sealed class Autoplay : Component
{
    public const string MASSIVE_MODE = "massive", AUTOPLAY_NICKNAME = "Autoplayer";

    static bool Massive => Application.Options.AutoplayMode == MASSIVE_MODE;

    /// <summary>Seconds a popup stays on screen before its button is pressed.</summary>
    public const float PRESS_DELAY = 1f;

    /// <summary>The buttons pressed, by name, in order of preference: play on, revive, collect, acknowledge.</summary>
    static readonly string[] Preferred =
        { "Play", "Tap", "ResumeWithAd", "Resume", "Next", "ReviveEnergy", "ReviveFree", "Collect", "Skip", "Ok", "Yes", "BackToMap", "GiveUp", "Close", "AddMore" };

    static readonly string[] Revives = { "ReviveEnergy", "ReviveFree", "ResumeWithAd" };

    /// <summary>Levels after the tutorial this process has entered the race scene for.</summary>
    static int levelsStarted;

    /// <summary>Seconds the marble is given on the menu after a level to reach its next station.</summary>
    public const float STATION_TIMEOUT = 90f;

    PopupTask pending;
    bool _massiveAsked;
    float shownFor;
    bool waitingForStation;
    float onMenuFor;

    public override void Start()
    {
        // the player's marble rolls without firing its loadout: at full strength boosts and jumps throw it off today's
        // open pipes, and it would lose the level it plays
        SimulationControl.AUTO_PLAY_AI_FROM_POPUP_DEBUG = false;
        if (GetComponent<RolvexGame>() != null)
        {
            if (Progression.ActiveLevel > 0) levelsStarted++;
            return;
        }
        if (GetComponent<RolvexMenu>() == null) return;
        // the massive race asks for a nickname first; the player types one
        if (Massive && User.ReadPlayerNickname() == User.DEFAULT_NICKNAME) User.SetPlayerNickname(AUTOPLAY_NICKNAME);
        if (levelsStarted > 0 && Massive)
        {
            Log.Info("Autoplay: massive race played, back on the menu");
            Application.Quit(0);
            return;
        }
        if (levelsStarted > 0)
        {
            Log.Info("Autoplay: level played, back on the menu");
            waitingForStation = true;
            return;
        }
    }

    public override void Update()
    {
        if (GetComponent<RolvexMenu>() != null && MenuStep()) return;
        var task = Popups.instance != null ? Popups.GetCurrentTask() : null;
        if (task != pending) { pending = task; shownFor = 0f; }
        if (task == null) return;
        var popup = Popups.Get(task.Type);
        if (popup == null || !popup.IsVisible() || popup.animating) return;
        shownFor += Time.UnscaledDeltaTime;
        if (shownFor < PRESS_DELAY) return;
        var button = Choose(popup);
        if (button == null) return;
        Log.Info($"Autoplay: {task.Type.Name} \"{NameOf(button)}\"");
        shownFor = 0f;
        button.ExecuteClick();
    }

    /// <summary>
    /// On the menu: the carousel's tower page is chosen; after a level the app quits once the marble rests in the
    /// current station (with failure if it never gets there). True when the frame is taken.
    /// </summary>
    bool MenuStep()
    {
        var carousel = FrScrollerCarousel.instance;
        if (carousel != null && carousel.GameObject.ActiveInHierarchy && !carousel.isMoving() && !Popups.isThereAnyPopupShown
            && !(Fx.Curtain.current?.IsAnimating() ?? false))
        {
            if (Massive)
            {
                if (_massiveAsked) return false;
                _massiveAsked = true;
                Log.Info("Autoplay: carousel \"MASSIVE\"");
                carousel.OnOptionClick(FrScrollerCarousel.PAGE_MASSIVE);
                return true;
            }
            Log.Info("Autoplay: carousel \"TOWER\"");
            carousel.OnOptionClick(FrScrollerCarousel.PAGE_TOWER);
            return true;
        }
        if (!waitingForStation) return false;
        onMenuFor += Time.UnscaledDeltaTime;
        var station = RaceState.instance?.selectedBall?.insideMenuStation;
        if (station != null && station.currentPlayable && !station.IsAnimating)
        {
            Log.Info($"Autoplay: the marble rests in station {station.number}");
            Application.Quit(0);
            return true;
        }
        if (onMenuFor > STATION_TIMEOUT)
        {
            Log.Error("Autoplay: the marble did not reach its station");
            Application.Quit(1);
            return true;
        }
        return false;
    }

    /// <summary>A popup button is named by the holder that shows and hides it.</summary>
    static string NameOf(UIOptionButton b) => b.Transform.Parent?.GameObject.Name ?? b.Name;

    /// <summary>The first preferred button on screen; a revive only while there is energy to pay for it.</summary>
    static UIOptionButton Choose(BasePopup popup)
    {
        var shown = popup.GameObject.GetComponentsInChildren<UIOptionButton>()
            .Where(b => b.IsActiveAndEnabled && (Inventory.energy > 0 || !Revives.Contains(NameOf(b))))
            .ToList();
        foreach (var name in Preferred)
        {
            var b = shown.Find(x => NameOf(x) == name);
            if (b != null) return b;
        }
        return null;
    }
}
