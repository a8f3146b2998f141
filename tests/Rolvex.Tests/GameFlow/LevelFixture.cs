using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Levels = global::Rolvex.Economy.Progression;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Race;
using Rolvex.scenes;
using Rolvex.Tests.Startup;

namespace Rolvex.Tests.GameFlow;

/// <summary>
/// The game booted headless and level 1 started from the menu's level card, as a player starts it; races are
/// ended by script (marbles sent over the finish line in a chosen order) and popups are answered by their buttons.
/// </summary>
public sealed class LevelFixture : IDisposable
{
    public readonly GameFixture Game;

    /// <summary>
    /// Starts <paramref name="level"/>, the last unlocked level unless <paramref name="lastUnlocked"/> says a later one
    /// (a replay), with the game's --server option <paramref name="server"/>, headless or on <paramref name="platform"/>;
    /// <paramref name="beforePlay"/> runs in the menu before the level card's Play, <paramref name="onCard"/> while the level card
    /// is on screen before its Play is pressed, and the fixture waits for the race only when <paramref name="waitForRace"/>.
    /// </summary>
    public LevelFixture(int level = 1, string server = null, IPlatform platform = null, Action beforePlay = null, bool waitForRace = true,
        int lastUnlocked = -1, Action onCard = null)
    {
        Game = new GameFixture(boot: true, server: server, platform: platform);
        Game.FramesUntil(() => RolvexMenu.instance != null);
        if (lastUnlocked < level) lastUnlocked = level;
        Levels.LastUnlockedLevel = lastUnlocked;
        Levels.ActiveLevel = level;
        if (level > 0) Levels.CurrentEpisode = Levels.LastSeenEpisode = Levels.LastUnlockedEpisode;
        User.SaveCurrentProgressionLevel(lastUnlocked);
        RolvexGame.SetDefaultLoadout();
        if (level == 0)
        {
            // without an unlocked level the carousel's tower page starts the tutorial
            Game.FramesUntil(() => FrScrollerCarousel.instance != null);
            FrScrollerCarousel.instance.OnOptionClick(FrScrollerCarousel.PAGE_TOWER);
        }
        else
        {
            // the menu again with the tower of the level, whose station is tapped
            var first = RolvexMenu.instance;
            RolvexMenu.ShowCarousel = false;
            StaticSceneLoader.LoadScene(RolvexMenu.SCENE);
            Game.FramesUntil(() => RolvexMenu.instance != null && RolvexMenu.instance != first
                && Race?.selectedBall?.insideMenuStation != null, 1200);
            beforePlay?.Invoke();
            Race.current_level.GameObject.GetComponentsInChildren<MenuStation>(true).First(s => s.number == level).playLevel();
            if (onCard != null)
            {
                Game.FramesUntil(() => ShownButton<PopupStartLevel>("Play") != null, 1200);
                onCard();
            }
            Press<PopupStartLevel>("Play");
        }
        if (waitForRace) WaitState(MainGameFlow.RACE);
    }

    public FlowGraph Graph => RolvexGame.instance?.state_machine?.Graph;
    public static RaceState Race => RaceState.instance;

    public void Dispose() => Game.Dispose();

    public void WaitState(string state, int maxFrames = 3000) => Game.FramesUntil(() => Graph?.CurrentStateName == state, maxFrames);

    /// <summary>Waits for a popup of the type to be on screen with the named button, then presses it.</summary>
    public void Press<T>(string button) where T : BasePopup
    {
        UIOptionButton found = null;
        Game.FramesUntil(() => (found = ShownButton<T>(button)) != null, 1200);
        found.ExecuteClick();
    }

    /// <summary>Waits for a popup of the type to be on screen with the named button, then taps it through the input layer.</summary>
    public void Tap<T>(ScriptedInputSource input, string button, int maxFrames = 1200) where T : BasePopup
    {
        UIOptionButton found = null;
        Game.FramesUntil(() => (found = ShownButton<T>(button)) != null, maxFrames);
        Game.Tap(input, Startup.GameFixture.Centre(found), 2);
    }

    static UIOptionButton ShownButton<T>(string button) where T : BasePopup
    {
        if (!Popups.IsPopupTypeShown<T>()) return null;
        var popup = Popups.Get<T>();
        if (!popup.IsVisible() || popup.animating) return null;
        return popup.GameObject.GetComponentsInChildren<UIOptionButton>()
            .FirstOrDefault(b => b.IsActiveAndEnabled && b.Transform.Parent.GameObject.Name == button);
    }

    /// <summary>Wins every race of the level with the next-race popup's "Next" between them.</summary>
    public void WinAllRaces()
    {
        int races = Levels.TracksInActiveLevel;
        for (int race = 0; race < races; race++)
        {
            FinishRace(playerFirst: true);
            if (race < races - 1) Press<PopupNextRace>("Next");
        }
    }

    /// <summary>Ends the running race: the marbles reach the finish line with the player's first or last, then the race stops.</summary>
    public void FinishRace(bool playerFirst)
    {
        Game.FramesUntil(() =>
        {
            // a shown interstitial (one a minute and more after the ads started) is followed by the remove-ads offer
            if (Popups.IsPopupTypeShown<PopupRemoveAds>() && Popups.Get<PopupRemoveAds>().IsVisible()) Popups.Get<PopupRemoveAds>().dismiss();
            return Graph.CurrentState.CurrentAction is fsm.RaceInProgress && Race.raceRunning;
        });
        var player = Race.selectedBall;
        var others = Race.balls_fallingdown.Where(b => b != player && !b.isDecoy).ToList();
        var order = playerFirst ? others.Prepend(player) : others.Append(player);
        foreach (var b in order.ToList()) b.finishLineReached();
        Race.terminateRace();
    }
}
