/*
 * Runs the game in a real window and steps its engine by hand, so that menu, races and popups are
 * played from start to finish and photographed. A test passes one function to WindowSession.Run,
 * which initialises the engine with a temporary data folder, boots the game, installs the scripted
 * input and drives it through Player. The function returns plain values such as screenshot
 * results, camera heights and log lines, and the asserts read them after the session. Two of the
 * tests prove the order of events from the positions of log lines, so the texts logged by the menu
 * are part of what they check.
 */
using System.Numerics;
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Race;
using Rolvex.Tests.Support;
using Xunit;
using Levels = global::Rolvex.Economy.Progression;

namespace Rolvex.Tests.MenuTower;

/// <summary>The game in a window, played with the pointer and the wheel through the input layer as a player does.</summary>
public sealed class MenuWindowTests
{
    /// <summary>Where the screenshots are kept for inspection.</summary>
    public static string ShotPath(string name) => Path.Combine(WindowSession.ShotFolder("rolvex-menu-shots"), name);

    /// <summary>
    /// Stands in for the person at the screen: it owns the pointer, advances the engine and waits
    /// for conditions, so game time moves only through Frames.
    /// </summary>
    sealed class Player
    {
        public readonly ScriptedInputSource Input = new();
        public readonly List<string> Log = new();

        public void Frames(int n)
        {
            // The time step is fixed, so 60 frames are one second of game time however long they
            // really take. The short sleep lets background threads work between frames.
            for (int i = 0; i < n; i++) { Thread.Sleep(1); EngineLoop.Frame(1f / 60f); }
        }

        /// <summary>
        /// The condition is tested before each frame, so one that already holds costs no time. The
        /// limit counts frames, 1200 being 20 seconds of game time, and the exception names what
        /// was awaited.
        /// </summary>
        public void Until(Func<bool> condition, int max, string what)
        {
            for (int i = 0; i < max; i++)
            {
                if (condition()) return;
                Frames(1);
            }
            throw new Xunit.Sdk.XunitException("never happened: " + what);
        }

        /// <summary>A left click: pressed for a few frames and released at one screen point.</summary>
        public void Click(Vector2 at)
        {
            // The pointer arrives a frame before the press, so the input layer sees it over the
            // target first. Press and release each last four frames, so that neither change is
            // lost between two polls.
            Input.PointerPosition = at;
            Frames(1);
            Input.PointerDown = true;
            Frames(4);
            Input.PointerDown = false;
            Frames(4);
        }

        public void Click(UIOptionButton button)
        {
            var r = button.GetComponent<RectTransform>().ScreenRect;
            Click(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        }

        /// <summary>
        /// Popup and button are awaited together, because a button may become active later than its
        /// popup. The name is that of the button's parent object, and the wait throws when no match
        /// turns up.
        /// </summary>
        public UIOptionButton PopupButton<T>(string name) where T : BasePopup
        {
            UIOptionButton found = null;
            Until(() =>
            {
                if (!Popups.IsPopupTypeShown<T>()) return false;
                var p = Popups.Get<T>();
                if (!p.IsVisible() || p.animating) return false;
                found = p.GameObject.GetComponentsInChildren<UIOptionButton>().FirstOrDefault(b => b.IsActiveAndEnabled && b.Transform.Parent.GameObject.Name == name);
                return found != null;
            }, 1200, typeof(T).Name + " " + name);
            return found;
        }

        /// <summary>The screen point of a world point through the main camera.</summary>
        public static Vector2 OnScreen(Vector3 world)
        {
            var p = Camera.Main.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }
    }

    [WindowFact]
    public void A_player_opens_the_tower_scrolls_it_taps_the_station_plays_level_1_and_comes_back_to_station_2()
    {
        string dir = TestEngine.NewTempDir("rolvex-menu-window");
        var result = WindowSession.Run(window =>
        {
            Log.ToConsole = false;
            var player = new Player();
            string trace = ShotPath("play.log");
            // The trace is emptied once and then appended line by line, so a run that stops
            // halfway still leaves its log on disk.
            File.WriteAllText(trace, "");
            void Trace(LogLevel _, string line) { player.Log.Add(line); File.AppendAllText(trace, line + "\n"); }
            // The event is static and outlives the test; the finally block takes the handler off
            // again, even when a wait throws.
            Log.LineWritten += Trace;
            try
            {
                EngineLoop.Init(new EngineOptions { DataDir = dir }, window);
                // the menu of a fresh start opens on the carousel
                RolvexMenu.ShowCarousel = true;
                Game.Boot();
                Input.Source = player.Input;
                player.Until(() => FrScrollerCarousel.instance != null && RolvexMenu.instance != null, 2400, "the menu");
                // a player who has just finished the tutorial
                Levels.LastUnlockedLevel = Levels.ActiveLevel = 1;
                Levels.BallWasFired = true;
                // The progress goes into the running state and into the saved value, so that both
                // agree when the scene is loaded again.
                User.SaveCurrentProgressionLevel(1);
                RolvexGame.SetDefaultLoadout();
                RolvexMenu.ShowCarousel = true;
                // The menu already on screen was built for the old progress; loading the scene
                // again builds it from the values just set.
                StaticSceneLoader.LoadScene(RolvexMenu.SCENE);
                // These frames let the load begin, because the carousel instance read next could
                // otherwise still be the old menu's.
                player.Frames(5);
                player.Until(() => FrScrollerCarousel.instance != null && !FrScrollerCarousel.instance.isMoving(), 1200, "the carousel");
                player.Frames(30);
                // The result is kept and asserted at the end, so a failed screenshot does not cut
                // the play-through short.
                bool carouselShot = window.SaveScreenshot(ShotPath("carousel.png"));

                // the tower page's PLAY
                while (FrScrollerCarousel.instance.getCurrentIndex() != FrScrollerCarousel.PAGE_TOWER)
                {
                    player.Click(FrScrollerCarousel.instance.arrowRight.GetComponentInChildren<UIOptionButton>());
                    // One second lets the carousel settle on the next page before its index is
                    // read again; reading it earlier could cause one click too many.
                    player.Frames(60);
                }
                var towerPage = FrScrollerCarousel.instance.GameObject.FindInChildren("Page2").GetComponentsInChildren<UIOptionButton>().First();
                player.Click(towerPage);
                // The chain of null checks gives null while the scene, the marble or the station
                // is not there yet, and null does not equal 1, so the wait goes on.
                player.Until(() => RaceState.instance?.selectedBall?.insideMenuStation?.number == 1, 1200, "the marble in station 1");
                var station = RaceState.instance.selectedBall.insideMenuStation;
                player.Frames(20);
                bool towerShot = window.SaveScreenshot(ShotPath("tower-station-1.png"));

                // a tap on the station's plate, before its two seconds run out, opens the level card; its PLAY starts the level
                Log.Info("tap on the station plate");
                // The hit box has a world position, so the camera turns it into a screen point.
                // The log line written just before marks the moment of the tap for the order check
                // at the end.
                player.Click(Player.OnScreen(station.touchHitBox.Position));
                player.Click(player.PopupButton<PopupStartLevel>("Play"));
                player.Until(() => RolvexGame.instance != null, 1200, "the race scene");
                // each race runs for a few seconds and is then ended with the player's marble first; the popups are clicked
                for (int guard = 0; guard < 20000 && RolvexGame.instance != null; guard++)
                {
                    // Every pass advances one frame, then either ends a running race, clicks a
                    // popup or does nothing. The loop stops when the race scene's instance is
                    // gone, with 20000 passes as the upper limit.
                    player.Frames(1);
                    var race = RaceState.instance;
                    // The flags alone are not enough: the state graph must also have reached its
                    // race action before the race is ended by hand.
                    if (race != null && race.raceRunning && !race.raceFinished && RolvexGame.instance?.state_machine?.Graph?.CurrentState?.CurrentAction is fsm.RaceInProgress)
                    {
                        player.Frames(180);
                        var me = race.selectedBall;
                        // Prepend puts the player's marble at the head, so it crosses the line
                        // first, and decoys do not finish at all. ToList fixes the order
                        // beforehand, so changes to the race's own list do not disturb the loop.
                        foreach (var b in race.balls_fallingdown.Where(b => b != me && !b.isDecoy).Prepend(me).ToList()) b.finishLineReached();
                        race.terminateRace();
                        Log.Info("race ended with the player first");
                        continue;
                    }
                    // The popup manager can be absent while scenes change, which counts here as no
                    // popup.
                    var task = Popups.instance != null ? Popups.GetCurrentTask() : null;
                    if (task == null) continue;
                    var popup = Popups.Get(task.Type);
                    // A popup that is still opening or closing is left for a later pass, when its
                    // buttons stand still.
                    if (popup == null || !popup.IsVisible() || popup.animating) continue;
                    var shown = popup.GameObject.GetComponentsInChildren<UIOptionButton>().Where(b => b.IsActiveAndEnabled).ToList();
                    // The order of the names is the order of preference: a popup showing both
                    // "Play" and "Close" gets "Play". When none of them is present the pass ends
                    // and the next frame tries again.
                    var button = new[] { "Play", "Next", "ReviveEnergy", "ReviveFree", "Collect", "Skip", "Ok", "Close" }
                        .Select(n => shown.Find(b => b.Transform.Parent.GameObject.Name == n)).FirstOrDefault(b => b != null);
                    if (button == null) continue;
                    Log.Info("clicked " + task.Type.Name + " " + button.Transform.Parent.GameObject.Name);
                    player.Click(button);
                    // Half a second lets the popup react, so the next pass does not click the same
                    // button again.
                    player.Frames(30);
                }
                // on its way down to station 2 the marble meets no power-up box: the first one (DECOY, open from level 3) waits before station 3
                player.Until(() => RolvexMenu.instance != null && RaceState.instance?.selectedBall?.insideMenuStation?.number == 2, 6000, "the marble in station 2");
                Assert.False(Popups.IsPopupTypeShown<PopupPowerupInfo>());
                player.Frames(20);
                bool backShot = window.SaveScreenshot(ShotPath("tower-station-2.png"));
                var cam = CameraFollowMenu.instance;
                float atStation = cam.Transform.Position.Y;
                // the wheel walks down the tower
                player.Input.Scroll(-1f);
                // The frame between the two scrolls lets the first be read before the second is
                // set, so they count as two steps of the wheel.
                player.Frames(1);
                player.Input.Scroll(-1f);
                player.Frames(50);
                float scrolled = cam.Transform.Position.Y;
                bool scrolledShot = window.SaveScreenshot(ShotPath("tower-scrolled.png"));
                var lines = player.Log.ToList();
                // The reset comes after the log is copied and the camera heights are read, since
                // the scene's objects are not to be used past it.
                EngineLoop.Reset();
                return (carouselShot, towerShot, scrolledShot, backShot, atStation, scrolled, lines);
            }
            finally { Log.LineWritten -= Trace; }
        });
        Assert.True(result.carouselShot && result.towerShot && result.scrolledShot && result.backShot);
        // Further down the tower means a smaller Y, so the camera must end more than 1 unit below
        // its height at the station.
        Assert.True(result.scrolled < result.atStation - 1f, $"the wheel did not scroll: {result.atStation} -> {result.scrolled}");
        // Gives the position of the first matching line, or -1 when there is none. A later event
        // that was not logged therefore cannot be greater than an earlier one, and the check
        // fails: -1 > 40 is false.
        int Index(string s) => result.lines.FindIndex(l => l.Contains(s, StringComparison.Ordinal));
        Assert.True(Index("play Level from MenuStation 1") > Index("tap on the station plate"), "the level card did not open on the tap");
        Assert.True(Index("Ball released from MenuStation 1") > Index("play Level from MenuStation 1"));
        Assert.True(Index("Ball goes in the MenuStation 2") > Index("Ball released from MenuStation 1"));
        // A file that is still held open can block the deletion; that leaves a temporary folder
        // behind but does not fail the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [WindowFact]
    public void The_marble_rides_the_elevator_of_a_new_tower_and_the_top_bars_entries_open_their_popups_and_close_on_escape()
    {
        string dir = TestEngine.NewTempDir("rolvex-menu-entries");
        var result = WindowSession.Run(window =>
        {
            Log.ToConsole = false;
            var player = new Player();
            EngineLoop.Init(new EngineOptions { DataDir = dir }, window);
            Game.Boot();
            Input.Source = player.Input;
            player.Until(() => RolvexMenu.instance != null, 2400, "the menu");
            // the menu as the episode cannon reloads it after level 10
            Levels.LastUnlockedLevel = Levels.ActiveLevel = 11;
            User.SaveCurrentProgressionLevel(11);
            Levels.BallWasFired = true;
            // Episodes count from 0 and hold ten levels, so level 11 is the first of episode 1.
            Levels.CurrentEpisode = Levels.LastSeenEpisode = 1;
            // Without the carousel the menu goes straight to the tower, where the marble's ride
            // begins.
            RolvexMenu.ShowCarousel = false;
            // The old menu is remembered because its instance is still set when the load is
            // requested; without the comparison the wait could end on it.
            var first = RolvexMenu.instance;
            StaticSceneLoader.LoadScene(RolvexMenu.SCENE);
            player.Until(() => RolvexMenu.instance != null && RolvexMenu.instance != first && RaceState.instance?.current_level != null, 1200, "the new tower");
            var lift = RaceState.instance.current_level.GameObject.GetComponentInChildren<MenuElevatorLift>();
            bool elevatorShot = true;
            foreach (var (t, name) in new[] { (0.3f, "tower-elevator-low.png"), (0.75f, "tower-elevator.png") })
            {
                // The ride's progress grows, so the lower threshold comes first and both pictures
                // belong to the same ride.
                player.Until(() => lift.Rides.Count > 0 && lift.Rides[0].t > t, 1200, "the marble on the elevator at " + t);
                // The &= operator still takes the second picture when the first has failed, and
                // one failure is enough to make the result false.
                elevatorShot &= window.SaveScreenshot(ShotPath(name));
            }
            player.Until(() => RaceState.instance.selectedBall.insideMenuStation?.number == 11, 1800, "the marble in station 11");
            player.Frames(40);
            bool entriesShot = window.SaveScreenshot(ShotPath("top-bar-entries.png"));

            var opened = new List<string>();
            void Close(Component under)
            {
                player.Click(under.GameObject.GetComponentsInChildren<UIOptionButton>().First(b => b.IsActiveAndEnabled && b.Transform.Parent.GameObject.Name == "Close"));
                player.Frames(40);
            }
            UIOptionButton Entry(string name) => MenuTopBar.instance.GameObject.FindInChildren(name).GetComponentInChildren<UIOptionButton>();
            // The instance check comes first because the manager may be absent while a scene
            // loads; the popup must then be both queued and visible.
            bool Up<T>() where T : BasePopup => Popups.instance != null && Popups.IsPopupTypeShown<T>() && Popups.Get<T>().IsVisible();

            // the station opens its level card by itself after a while; the player closes it first
            player.Until(() => Up<PopupStartLevel>() && !Popups.Get<PopupStartLevel>().animating, 900, "the level card");
            Close(Popups.Get<PopupStartLevel>());
            player.Click(Entry("Profile"));
            player.Until(() => Up<PopupProfile>() && !Popups.Get<PopupProfile>().animating, 600, "the profile");
            opened.Add("profile");
            Close(Popups.Get<PopupProfile>());
            // A step adds its text when it has worked, so the comparison at the end shows which
            // one is lacking.
            if (!Popups.isThereAnyPopupShown) opened.Add("profile closed");

            var settings = AssetsManager.instance.settingsBtn;
            player.Click(settings);
            player.Until(() => Up<PopupSettings>() && !Popups.Get<PopupSettings>().animating, 600, "the settings");
            // A settings button that stays visible behind its popup gives a different text, which
            // makes the final comparison fail and say why.
            opened.Add(PopupStyle.IsShown(settings) ? "settings with its button" : "settings");
            Close(Popups.Get<PopupSettings>());
            if (!Popups.isThereAnyPopupShown && PopupStyle.IsShown(settings)) opened.Add("settings closed, button back");

            player.Click(Entry("Debug"));
            var debug = Popups.Get<PopupDebug>();
            // The popup object is fetched first and then watched for visibility alone, with no
            // wait for an animation.
            player.Until(() => debug.IsVisible(), 600, "the debug popup");
            opened.Add("debug");
            Close(debug);
            if (!debug.IsVisible() && !Popups.isThereAnyPopupShown) opened.Add("debug closed");
            EngineLoop.Reset();
            return (elevatorShot, entriesShot, opened);
        });
        Assert.True(result.elevatorShot && result.entriesShot);
        // Compares contents and order, so a step that is absent, late or worded differently fails.
        Assert.Equal(new[] { "profile", "profile closed", "settings", "settings closed, button back", "debug", "debug closed" }, result.opened);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [WindowFact]
    public void The_massive_and_tutorial_pages_drop_the_marble_into_their_mode_stations_which_open_the_mode()
    {
        string dir = TestEngine.NewTempDir("rolvex-mode-window");
        var result = WindowSession.Run(window =>
        {
            Log.ToConsole = false;
            var player = new Player();
            void Trace(LogLevel _, string line) => player.Log.Add(line);
            Log.LineWritten += Trace;
            try
            {
                EngineLoop.Init(new EngineOptions { DataDir = dir, Server = "none" }, window);
                RolvexMenu.ShowCarousel = true;
                // The page index is written after Init, which sets the data folder, and before
                // Boot, which brings up the carousel that reads it.
                GamePrefs.SetInt(FrScrollerCarousel.CAROUSEL_INDEX_KEY, FrScrollerCarousel.PAGE_MASSIVE);
                Game.Boot();
                Input.Source = player.Input;
                player.Until(() => FrScrollerCarousel.instance != null && RolvexMenu.instance != null && RaceState.instance?.selectedBall != null
                    && !FrScrollerCarousel.instance.isMoving(), 2400, "the carousel");
                player.Frames(30);
                var carousel = FrScrollerCarousel.instance;
                var marble = RaceState.instance.selectedBall;
                // Reads the mode held on the menu graph's blackboard, which the mode station sets
                // and the graph uses to open the mode.
                Track.LevelType Selected() => RolvexMenu.instance.blackboard.Get<Track.LevelType>(fsm.FlowVariables.MENU_TRACK_TYPE);

                // the massive page's PLAY: the marble falls into the massive-race station, which selects the massive race
                player.Click(carousel.GameObject.GetComponentsInChildren<UIOptionButton>().First(b => b.Transform.Parent.GameObject.Name == "Play"
                    && b.GetComponentInParent<FrCarouselItem>()?.GameObject.Name == "Page0"));
                // Yields null while the menu or its graph does not exist, so the waits that
                // compare it simply go on.
                string State() => RolvexMenu.instance?.state_machine?.Graph?.CurrentStateName;
                // An absent floor counts as not shown, but an absent curtain counts as not
                // animating, so the wait does not depend on a curtain being there.
                player.Until(() => (MenuModeFloor.instance?.IsShown ?? false) && !(Rolvex.Fx.Curtain.current?.IsAnimating() ?? false), 600, "the mode floor");
                player.Until(() => State() == scenes.MenuFlow.MODE, 600, "the menu graph opening the selected mode");
                // Visibility and selection are read as soon as the graph enters its mode state,
                // before more frames can change them.
                bool massiveHidden = !marble.visible;
                // Back at MENU the selection has been used up, so returning to the map cannot open
                // the same mode a second time.
                bool spent = Selected() == Track.LevelType.MENU;
                // the station's close-up
                player.Frames(20);
                bool massiveShot = window.SaveScreenshot(ShotPath("mode-massive.png"));
                // offline, the massive race needs the server: the player stays on the menu, which is set up again on the carousel
                player.Until(() => State() == scenes.MenuFlow.MAP && FrScrollerCarousel.instance != null && FrScrollerCarousel.instance.GameObject.ActiveInHierarchy
                    && !Popups.isThereAnyPopupShown && !(Rolvex.Fx.Curtain.current?.IsAnimating() ?? false), 2400, "the carousel again");
                player.Frames(30);

                // the tower page of a new player: the tutorial station, then the tutorial
                FrScrollerCarousel.instance.OnArrowClick(false);
                // Two steps lead from the massive page, Page0, to the tower page, Page2. The
                // handlers are called directly here, as the pointer's way through the carousel is
                // played in the first test.
                FrScrollerCarousel.instance.OnArrowClick(false);
                player.Frames(90);
                FrScrollerCarousel.instance.OnOptionClick(FrScrollerCarousel.PAGE_TOWER);
                player.Until(() => (MenuModeFloor.instance?.IsShown ?? false) && !(Rolvex.Fx.Curtain.current?.IsAnimating() ?? false), 600, "the mode floor");
                player.Until(() => State() == scenes.MenuFlow.MODE, 600, "the menu graph opening the tutorial");
                player.Frames(20);
                bool tutorialShot = window.SaveScreenshot(ShotPath("mode-tutorial.png"));
                // The tutorial is level 0, so the race scene has to be up with that level active.
                player.Until(() => RolvexGame.instance != null && Levels.ActiveLevel == 0, 1200, "the tutorial");
                var lines = player.Log.ToList();
                EngineLoop.Reset();
                return (massiveShot, tutorialShot, massiveHidden, spent, lines);
            }
            finally { Log.LineWritten -= Trace; }
        });
        Assert.True(result.massiveShot && result.tutorialShot);
        Assert.True(result.massiveHidden, "the station hides the marble");
        Assert.True(result.spent, "the selection is spent when the mode opens");
        int Index(string s) => result.lines.FindIndex(l => l.Contains(s, StringComparison.Ordinal));
        // These checks form a chain: dropped, selected and opened for the massive race, then
        // selected and opened for the tutorial. Each must come later in the log than the one
        // before, which also proves that it was logged.
        Assert.True(Index("Mode station selects MASSIVE") > Index("Marble dropped into the MASSIVE station"));
        Assert.True(Index("Menu opens the mode MASSIVE") > Index("Mode station selects MASSIVE"));
        Assert.True(Index("Mode station selects TUTORIAL") > Index("Menu opens the mode MASSIVE"));
        Assert.True(Index("Menu opens the mode TUTORIAL") > Index("Mode station selects TUTORIAL"));
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
