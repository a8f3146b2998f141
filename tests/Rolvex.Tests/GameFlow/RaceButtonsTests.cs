/*
 * Drives the race screen's buttons with a scripted pointer and checks both which buttons a level
 * shows and what each tap does. The theory takes a level, a button name and the expected buttons
 * from Taps, compares them once the race runs, then installs the scripted input and branches on
 * the name. Names are turned into live buttons by Button, which Shown and Tap share. Two further
 * tests cover the buttons after the player's finish and the clock that flies to the bonus panel.
 */
using System.Numerics;
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Online;
using Rolvex.Race;
using Rolvex.scenes;
using Xunit;

namespace Rolvex.Tests.GameFlow;

/// <summary>The race screen's buttons in a level started from the menu, tapped through the input layer.</summary>
public class RaceButtonsTests
{
    /// <summary>
    /// Assets and Hud are looked up anew at each use, so no test holds on to objects of an earlier
    /// fixture.
    /// </summary>
    static AssetsManager Assets => AssetsManager.instance;
    static RaceHud Hud => SceneManager.FindFirst<RaceHud>();

    static UIOptionButton Button(string name) => name switch
    {
        "BackToMenu" => Assets.backToMainMenuBtn,
        "Restart" => Hud.restart,
        "Clairvoyance" => Assets.clairvoyanceBtn,
        "Accept" => Assets.acceptBtn,
        "Cancel" => Assets.cancelBtn,
        "SkipTutorial" => Assets.skipTutorialButton,
        "Profile" => Hud.profile,
        "Settings" => Assets.settingsBtn,
        "Debug" => Hud.debug,
        "Objectives" => Assets.objectivesBtn.button,
        _ => throw new ArgumentException(name),
    };

    static readonly string[] RaceButtons = { "BackToMenu", "Restart", "Clairvoyance", "SkipTutorial", "Profile", "Settings", "Debug" };

    /// <summary>
    /// The result keeps the order of RaceButtons, and the theory compares it in order, so the
    /// arrays in Taps must list their names in that order too. Objectives, Accept and Cancel are
    /// not in RaceButtons and so do not appear here.
    /// </summary>
    static string[] Shown() => RaceButtons.Where(n => Button(n).GameObject.ActiveInHierarchy).ToArray();

    /// <summary>Presses and releases the pointer over the button's centre, then lets its click arrive.</summary>
    static void Tap(LevelFixture level, ScriptedInputSource input, string name)
    {
        // The pointer goes to the middle of the rectangle: X 100 with width 40 gives 120. The
        // button must already be laid out on screen, as its place is read once, before the frames
        // run.
        var r = Button(name).GetComponent<RectTransform>().ScreenRect;
        input.PointerPosition = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        // Moving, pressing and releasing each get a frame of their own, so the input layer sees
        // the pointer arrive before it goes down and sees it down before it is let go.
        level.Game.Frames(1);
        input.PointerDown = true;
        level.Game.Frames(1);
        input.PointerDown = false;
        level.Game.Frames(12);
    }

    /// <summary>
    /// Each row runs with a fixture of its own. The seven rows of level 1 expect the same four
    /// buttons, whichever one is tapped; the tutorial, level 0, expects SkipTutorial alone.
    /// </summary>
    public static TheoryData<int, string, string[]> Taps => new()
    {
        // level, the button tapped, the race screen's buttons shown when the race runs
        { 1, "BackToMenu", new[] { "BackToMenu", "Restart", "Clairvoyance", "Debug" } },
        { 1, "Restart", new[] { "BackToMenu", "Restart", "Clairvoyance", "Debug" } },
        { 1, "Clairvoyance", new[] { "BackToMenu", "Restart", "Clairvoyance", "Debug" } },
        { 1, "Settings", new[] { "BackToMenu", "Restart", "Clairvoyance", "Debug" } },
        { 1, "Profile", new[] { "BackToMenu", "Restart", "Clairvoyance", "Debug" } },
        { 1, "Debug", new[] { "BackToMenu", "Restart", "Clairvoyance", "Debug" } },
        { 1, "Objectives", new[] { "BackToMenu", "Restart", "Clairvoyance", "Debug" } },
        { 0, "SkipTutorial", new[] { "SkipTutorial" } },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void EachRaceScreenButtonShowsByTheLevelAndATapThroughTheInputDoesItsAction(int levelNumber, string name, string[] shown)
    {
        using var level = new LevelFixture(level: levelNumber);
        // Waits out any popup as well as the count-down, so that the tap below reaches the button
        // and not a popup over it.
        level.Game.FramesUntil(() => LevelFixture.Race.raceRunning && !Popups.isThereAnyPopupShown, 600);
        Assert.Equal(shown, Shown());
        var input = new ScriptedInputSource();
        Input.Source = input;
        var game = RolvexGame.instance;
        switch (name)
        {
            case "BackToMenu":
                Tap(level, input, name);
                // Assert.Single also returns the task it finds, so a tap that queued the popup
                // twice would fail here before the title is read.
                Assert.Equal("QUIT RACE", Assert.Single(Popups.Queue, t => t.Type == typeof(PopupQuit)).GetParam("title", ""));
                break;
            case "Restart":
                // The track is kept before the tap because current_level is replaced by the
                // restart; the old reference then shows that the track was really destroyed and
                // not reused.
                var track = LevelFixture.Race.current_level;
                Tap(level, input, name);
                // the flow's restart builds the level's track afresh and counts down again
                level.Game.FramesUntil(() => level.Graph.CurrentStateName == MainGameFlow.COUNT_DOWN, 600);
                Assert.True(track.IsDestroyed);
                Assert.NotNull(LevelFixture.Race.current_level);
                Assert.Equal(1, Rolvex.Economy.Progression.ActiveLevel);
                break;
            case "Clairvoyance":
                Tap(level, input, name);
                // Placing the pin swaps the controls: accept and cancel appear while the power-ups
                // and the clairvoyance button go. Cancel has to undo each of these changes.
                Assert.True(game.powerupsManager.placingPinActive);
                Assert.True(Assets.acceptBtn.GameObject.ActiveSelf && Assets.cancelBtn.GameObject.ActiveSelf);
                Assert.All(Assets.powerupButtons, b => Assert.False(b.visible));
                Assert.DoesNotContain("Clairvoyance", Shown());
                level.Game.Frames(20); // the tap guard of the last touch
                Tap(level, input, "Cancel");
                Assert.False(game.powerupsManager.placingPinActive);
                Assert.False(Assets.acceptBtn.GameObject.ActiveSelf || Assets.cancelBtn.GameObject.ActiveSelf);
                Assert.All(Assets.powerupButtons, b => Assert.True(b.visible));
                Assert.Contains("Clairvoyance", Shown());
                break;
            case "Settings" or "Profile":
                // the two show on the menu level only; shown by hand here as that level shows them
                Assets.settingsBtn.GameObject.SetActive(true);
                level.Game.Frames(1);
                Tap(level, input, name);
                level.Game.Frames(30);
                Assert.True(name == "Settings" ? Popups.IsPopupTypeShown<PopupSettings>() : Popups.IsPopupTypeShown<PopupProfile>());
                // Profile ends here: the checks below concern the settings button, which the
                // settings popup hides and restores.
                if (name == "Profile") break;
                // the open settings hide their button; it comes back when they have gone
                Assert.False(Assets.settingsBtn.GameObject.ActiveSelf);
                Popups.Get<PopupSettings>().dismiss();
                // The popup leaves over several frames, so its departure is awaited, and one more
                // frame runs before the button is checked.
                level.Game.FramesUntil(() => !Popups.IsPopupTypeShown<PopupSettings>(), 120);
                level.Game.Frames(1);
                Assert.True(Assets.settingsBtn.GameObject.ActiveSelf);
                break;
            case "Debug":
                Tap(level, input, name);
                // opened directly, outside the queue
                Assert.True(Popups.Get<PopupDebug>().IsVisible());
                // Because the debug popup bypasses the queue, it is checked through its own
                // visibility, and the queue must hold no task for it.
                Assert.DoesNotContain(Popups.Queue, t => t.Type == typeof(PopupDebug));
                break;
            case "Objectives":
                Tap(level, input, name);
                level.Game.Frames(20);
                Assert.True(Popups.IsPopupTypeShown<PopupObjectives>());
                // queued (its batch may already be on its way to the server, so the log is read rather than the queue)
                Assert.Contains(level.Game.Lines, l => l.Contains("queue tracking event... type:obj_popup_s, ", StringComparison.Ordinal) && l.Contains(", v1:1, ", StringComparison.Ordinal));
                break;
            case "SkipTutorial":
                Tap(level, input, name);
                // Asking to quit the tutorial must also pause the simulation, so the race does not
                // run on behind the question.
                Assert.True(SimulationControl.paused);
                Assert.Equal("QUIT TUTORIAL", Assert.Single(Popups.Queue, t => t.Type == typeof(PopupGenericConfirm)).GetParam("title", ""));
                break;
        }
    }

    [Fact]
    public void ThePlayersFinishHidesTheLeavingButtonsAndTheClairvoyance()
    {
        using var level = new LevelFixture();
        level.FinishRace(playerFirst: true);
        level.Game.Frames(1);
        // None of the seven names in RaceButtons may remain, Debug included, so a button added to
        // that list must be hidden at the finish as well.
        Assert.Empty(Shown());
        Assert.All(Assets.powerupButtons, b => Assert.False(b.visible));
    }

    [Fact]
    public void TheMiniClockFliesFromTheWorldPointToTheBonusPanelWhichShowsTheCollectedTime()
    {
        using var level = new LevelFixture();
        level.Game.FramesUntil(() => LevelFixture.Race.raceRunning, 600);
        var player = LevelFixture.Race.selectedBall;
        TimeManager.instance.clairTimeCollected = 3f;
        RolvexGame.instance.createMiniClock(player.getRigibody().Position);
        var clock = SceneManager.FindFirst<MiniclockUI>();
        var canvas = Assets.canvas;
        var screen = Assets.mainCamera.WorldToScreenPoint(player.getRigibody().Position);
        // The expected start is worked out separately from the clock: world point to screen
        // pixels, then to canvas units, the space in which clock.from is held.
        var start = canvas.ScreenToCanvasPoint(new Vector2(screen.X, screen.Y));
        // The last argument is the number of decimals compared: 120.42 and 120.38 both round to
        // 120.4 and agree.
        Assert.Equal(start.X, clock.from.X, 1);
        Assert.Equal(start.Y, clock.from.Y, 1);
        var panel = Hud.clairSeconds.GetComponent<RectTransform>().ScreenRect;
        var dial = clock.GameObject.FindInChildren("Dial").GetComponent<RectTransform>();
        level.Game.Frames(30);
        var drawn = dial.ScreenRect;
        // A canvas position times ScaleFactor gives screen pixels: 200 at a factor of 1.5 is 300.
        // The dial must be drawn centred there during the flight, to the nearest pixel.
        var at = new Vector2(clock.Transform.Position.X, clock.Transform.Position.Y) * canvas.ScaleFactor;
        Assert.Equal(at.X, drawn.X + drawn.Width / 2, 0);
        Assert.Equal(at.Y, drawn.Y + drawn.Height / 2, 0);
        // The clock destroys its GameObject when the flight is over, and the panel is checked only
        // after that.
        level.Game.FramesUntil(() => clock.GameObject.IsDestroyed, 90);
        Assert.True(Hud.clairPanel.ActiveSelf);
        Assert.Equal((50, 0), (Hud.clairSeconds.amount, Hud.clairCentiseconds.amount));
        // The target is in canvas units, so it is scaled before being tested against the panel's
        // screen rectangle. The clock variable still gives its fields after the GameObject is
        // destroyed.
        Assert.True(panel.Contains(new Vector2(clock.to.X, clock.to.Y) * canvas.ScaleFactor));
    }
}
