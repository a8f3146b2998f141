/*
 * Checks the race HUD's widgets without booting the full game: Hud builds them through
 * RaceHud.Build, and the tests drive them by calling their methods and advancing frames.
 * AssetsManager is the registry through which most widgets are reached; the clock and the RaceHud
 * are looked up in the scene instead. A GameFixture has to be open before objects are created, and
 * it also supplies the log that some tests search. Tests that need race, level or name data set
 * that static state themselves before using the widget.
 */
using Rolvex.Core;
using Rolvex.Tests.Support;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Race;
using Rolvex.Tests.Startup;
using Xunit;

namespace Rolvex.Tests.Menu;

/// <summary>The HUD's widgets as the race HUD builds them: finish-line board, progress panel, clock, objectives stars, pin and registry.</summary>
public class RaceHudWidgetTests
{
    /// <summary>
    /// The manager starts bare and RaceHud.Build fills in its references, so its rows, buttons and
    /// panels are usable only after that call.
    /// </summary>
    static AssetsManager Hud()
    {
        var assets = new GameObject("AssetsManager").AddComponent<AssetsManager>();
        RaceHud.Build(assets);
        return assets;
    }

    /// <summary>
    /// Grey is the manager's red field: the tint of the player's own row at places 6 and 8, and of
    /// eliminated marbles.
    /// </summary>
    static readonly ColorF Green = FinishLineManager.green, Grey = FinishLineManager.red, White = FinishLineManager.white;

    /// <summary>
    /// The board has six rows, and the sixth is held back for the player. At place 8 it shows #8
    /// after #1 to #5; at place 3 the player is already listed, so it stays hidden; at place 6 it
    /// is simply the next row.
    /// </summary>
    public static TheoryData<int, string[], ColorF[]> Boards => new()
    {
        // the player's place among 8 finishers -> rows' positions and tints (hidden rows left out)
        { 8, new[] { "#1", "#2", "#3", "#4", "#5", "#8" }, new[] { White, White, White, White, White, Grey } },
        { 3, new[] { "#1", "#2", "#3", "#4", "#5" }, new[] { White, White, Green, White, White } },
        { 6, new[] { "#1", "#2", "#3", "#4", "#5", "#6" }, new[] { White, White, White, White, White, Grey } },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void TheBoardKeepsItsLastRowForThePlayer(int playerPlace, string[] positions, ColorF[] tints)
    {
        using var game = new GameFixture();
        var assets = Hud();
        var board = new FinishLineManager { rows = assets.playersFinishLineRows };
        board.reset();
        for (int place = 1; place <= 8; place++)
            board.showNext(place == playerPlace, null, null, "P" + place, (byte)(10 + place), Track.LevelType.ELIMINATION);

        var shown = board.rows.Where(r => r.GameObject.ActiveSelf).ToList();
        Assert.Equal(positions, shown.Select(r => r.position.Text));
        Assert.Equal(tints, shown.Select(r => r.tint.Color));
        // Only the winner's row carries the star.
        Assert.Equal(new[] { true }.Concat(Enumerable.Repeat(false, shown.Count - 1)), shown.Select(r => r.star.GameObject.ActiveSelf));
        Assert.Equal("P" + playerPlace, board.localPlayerRow?.playerName.Text);
        // Mesh ids are 10 plus the place, so a row that took its id from the wrong finisher would
        // be noticed.
        Assert.Equal((byte)(10 + playerPlace), board.localPlayerRow.meshID);
        // The finish order holds all eight ids, 11 to 18, including finishers who got no row.
        Assert.Equal(Enumerable.Range(11, 8).Select(i => (byte)i), board.finishOrder);
    }

    [Fact]
    public void EliminatedMarblesAreListedNewestFirstWithASkullUntilTheBoardIsFull()
    {
        using var game = new GameFixture();
        RaceState.Clear();
        var board = new FinishLineManager { rows = Hud().playersFinishLineRows };
        board.reset();
        Names.CPUNames.Clear();
        // Only ids 3 and 4 get a name; id 1 is left without one to reach the fallback text.
        Names.CPUNames[3] = "CPU 3";
        Names.CPUNames[4] = "CPU 4";
        GameData.instance.offlineModeActive = true;
        // Ids 1 to 4 are added and 2 is taken out again, which leaves 4, 3, 1 when read newest
        // first. Id 1 has no name and is listed as ELIMINATED.
        for (byte id = 1; id <= 4; id++) board.addToRemoved(id);
        board.deleteFromRemoved(2);
        board.showEliminatedList();
        var shown = board.rows.Where(r => r.GameObject.ActiveSelf).ToList();
        Assert.Equal(new[] { "CPU 4", "CPU 3", "ELIMINATED" }, shown.Select(r => r.playerName.Text));
        Assert.All(shown, r => Assert.True(r.skull.ActiveSelf && !r.seconds.GameObject.ActiveSelf && r.tint.Color == Grey));
        // Three rows are in use, so five more calls overrun the six rows. The extra ones show
        // nothing, yet position still counts them: 3 + 5 = 8.
        for (int i = 0; i < 5; i++) board.showEliminatedNext("X", 9);
        Assert.Equal(6, board.rows.Count(r => r.GameObject.ActiveSelf));
        Assert.Equal(8, board.position);
    }

    [Fact]
    public void TheProgressPanelShowsStationsCrownsAndTheRacesShareOfTheBar()
    {
        using var game = new GameFixture();
        var panel = Hud().trackProgressPanel;
        panel.stationOn = panel.stationOnLast = new Sprite(new Texture("on", 2, 2));
        panel.stationOff = new Sprite(new Texture("off", 2, 2));
        panel.stationOffLast = new Sprite(new Texture("offLast", 2, 2));
        // The index is zero-based, so index 2 of 5 means two races are done: two stations are lit
        // and the bar stands at 2/5 = 0.4. The last station in use has its own sprite, and slot 0
        // is skipped in the checks.
        panel.setRaceIndex(2, 5);
        Assert.Equal(new[] { "on", "on", "off", "off", "offLast" }, panel.stations.Skip(1).Select(s => s.Sprite.Texture.Name));
        Assert.Equal(0.4f, panel.bar.FillAmount, 3);
        // Progress within the race adds up to one race's share of the bar: 2/5 + 1/5 = 0.6.
        panel.updateProgress(1f);
        Assert.Equal(0.6f, panel.bar.FillAmount, 3);
        // With three races only stations 1 to 3 stay active, so the panel must also hide stations
        // left over from a longer series.
        panel.setRaceIndex(1, 3);
        Assert.Equal(new[] { true, true, true, false, false }, panel.stations.Skip(1).Select(s => s.GameObject.ActiveSelf));

        // Afterwards slot 1 alone is lit: the call with -1 lights nothing more, and slot 0 stays
        // dark.
        panel.setCrown(0);
        panel.setCrown(-1);
        Assert.Equal(new[] { false, true, false, false, false, false }, panel.crowns.Select(c => c.ActiveSelf));
        // A second HUD gives a panel with its own objects, so matching values can only have come
        // through copyFrom.
        var copy = Hud().trackProgressPanel;
        copy.copyFrom(panel);
        Assert.Equal(panel.crowns.Select(c => c.ActiveSelf), copy.crowns.Select(c => c.ActiveSelf));
        Assert.Equal(panel.bar.FillAmount, copy.bar.FillAmount);
        panel.resetAll();
        Assert.All(panel.crowns, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void TheClockSlowsTheGameForOneSweepAndAPressDuringItStartsAgain()
    {
        using var game = new GameFixture();
        Hud();
        var clock = SceneManager.FindFirst<ClockUI>();
        clock.timerButtonPressed();
        Assert.Equal(0.1f, TimeManager.timeScale, 3);
        game.Frames(60); // one real second: 0.1 s of game time
        Assert.True(clock.animating);
        // The handle turns backwards by a full circle per 0.3 s of game time, so rotation and
        // elapsed angle must add up to a multiple of 360. The remainder removes whole turns; at
        // 0.1 s the handle is near -120 degrees.
        Assert.Equal(0f, MathF.IEEERemainder(clock.handle.Rotation + 360f * clock.timer / 0.3f, 360f), 1);
        clock.timerButtonPressed();
        Assert.Equal(0f, clock.timer);
        // A full sweep of 0.3 s at a tenth of the speed takes 3 real seconds, or 180 frames, so
        // 200 frames see it through.
        game.Frames(200);
        Assert.False(clock.animating);
        Assert.Equal(1f, TimeManager.timeScale);
        Assert.Equal(1f, clock.fill.FillAmount);
    }

    [Fact]
    public void TheRegistryShowsTheConfirmButtonsAndPressesButtonsByType()
    {
        using var game = new GameFixture();
        var assets = Hud();
        assets.setUIConfirmButtonsVisibility(true);
        Assert.True(assets.acceptBtn.GameObject.ActiveSelf && assets.cancelBtn.GameObject.ActiveSelf);
        assets.setUIConfirmButtonsVisibility(false);
        Assert.False(assets.acceptBtn.GameObject.ActiveSelf || assets.cancelBtn.GameObject.ActiveSelf);

        assets.powerupButtons[2].SetAsType(PowerupType.BOMB);
        int clicks = 0;
        assets.powerupButtons[2].btn.onClick += () => clicks++;
        Assert.Same(assets.powerupButtons[2], assets.getPowerupButtonByType(PowerupType.BOMB));
        Assert.True(assets.pressPowerupButtonByType(PowerupType.BOMB));
        // No button has this type, so the press reports false and the click count stays at 1.
        Assert.False(assets.pressPowerupButtonByType(PowerupType.EMP));
        Assert.Equal(1, clicks);

        // Both names start with the same country code, so the lookup has to match the whole name,
        // suffix included.
        assets.flags_atlas = new[] { new Sprite(new Texture("f", 2, 2), new RectF(0, 0, 2, 2), "es_flag"), new Sprite(new Texture("g", 2, 2), new RectF(0, 0, 2, 2), "es_other") };
        Assert.Equal("es_flag", assets.GetCountryFlag("ES")?.Name);
        // The registry expects an upper-case code: "ES" finds es_flag, while "es" finds nothing
        // and is logged as not found.
        Assert.Null(assets.GetCountryFlag("es"));
        Assert.True(game.IndexOf("existing country code flag ES") >= 0 && game.IndexOf("COUNTRY FLAG NOT FOUND [es]") >= 0);
    }

    [Fact]
    public void AnEmptySlotIsChargedAndATypeSetOnItStaysFireable()
    {
        using var game = new GameFixture();
        var button = Hud().powerupButtons[0];
        // An empty slot counts as charged although its button is hidden, so a type set on it later
        // can be fired at once.
        button.SetAsDotted(false);
        Assert.True(button.IsDotted && button.charged && !button.btn.GameObject.ActiveSelf);
        button.SetAsType(PowerupType.GHOST);
        Assert.True(button.charged && !button.IsDotted && button.btn.GameObject.ActiveSelf);
        // Below full opacity the sparkles take the place of the charge image, whose alpha drops to
        // 0; at 1 the sparkles go away.
        button.setTransparency(0.4f);
        Assert.True(button.sparkles.ActiveSelf);
        Assert.Equal(0f, button.chargeUpImage.Color.A);
        button.setTransparency(1f);
        Assert.False(button.sparkles.ActiveSelf);

        var pin = PlacePowerupPin.Create();
        Assert.False(pin.visible);
        pin.visible = true;
        pin.show(PowerupType.SPEED);
        Assert.True(pin.speed.ActiveSelf && pin.speed.GetComponentsInChildren<MeshRenderer>().All(r => r.IsVisible));
        // BOMB has none of the four models, so showing it must also hide the SPEED model left from
        // the call before.
        pin.show(PowerupType.BOMB);
        Assert.False(pin.jump.ActiveSelf || pin.shrink.ActiveSelf || pin.speed.ActiveSelf || pin.time.ActiveSelf);
        pin.show(PowerupType.SHRINK);
        Assert.True(pin.shrink.ActiveSelf && !pin.jump.ActiveSelf);
    }

    [ExpectsLoggedError("doesn't have 3 objectives", "a level without three objectives is the case")]
    [Fact]
    public void ACompletedObjectivesStarBlinksTenStepsAndEndsLitALevelWithoutThreeObjectivesKeepsItsStars()
    {
        using var game = new GameFixture();
        Rolvex.Tests.Dialogs.PopupScenes.Content();
        var button = Hud().objectivesBtn;
        button.RefreshAllStars();
        Assert.All(button.stars, s => Assert.Same(button.startOff, s.Sprite));

        // Objectives are numbered from 1 here, so number 3 is the star and the objective at index
        // 2.
        button.showObjectiveNotification(3);
        var seen = new List<bool>();
        for (int i = 0; i < 80 && button.counter > 0; i++)
        {
            game.Frames(1);
            // Takes one reading per blink step, however many frames a step lasts. 10 - counter is
            // the number of steps done: at counter 8 with one reading taken, 1 < 2 adds the
            // second. The last is added when the counter reaches 0, because the loop tests it
            // before running the frame.
            if (seen.Count == 0 || seen.Count < 10 - button.counter) seen.Add(button.stars[2].Sprite == button.startOn);
        }
        Assert.Equal(new[] { false, true, false, true, false, true, false, true, false, true }, seen);
        Assert.Equal(Objectives.GetObjectivesForLevel(3)[2].description, button.description.Text);

        // Level 3 now has only two objectives. The refresh logs this and leaves the stars alone,
        // so the third keeps its lit sprite.
        Objectives.Init(Rolvex.Tests.Progression.EconomyKit.ObjectivesFile(
            Rolvex.Tests.Progression.EconomyKit.Objective(3, 1, "template_complete", Rolvex.Tests.Progression.EconomyKit.Target("complete")),
            Rolvex.Tests.Progression.EconomyKit.Objective(3, 2, "template_complete", Rolvex.Tests.Progression.EconomyKit.Target("complete"))));
        button.RefreshAllStars();
        Assert.True(game.IndexOf(" Level 3 doesn't have 3 objectives") >= 0);
        Assert.Same(button.startOn, button.stars[2].Sprite);

        Rolvex.Economy.Progression.ActiveLevel = 0;
        // A null sprite serves as a marker: had the refresh at level 0 touched this star, it would
        // no longer be null.
        button.stars[0].Sprite = null;
        button.RefreshAllStars();
        Assert.Null(button.stars[0].Sprite);
    }

    [Fact]
    public void TheMiniClockFliesOneSecondEasingInThenFlashesTheBonusPanel()
    {
        using var game = new GameFixture();
        var target = ScorePanel.Create(Ui.Canvas("c"), "Clair", 2, 20f, 30f);
        var clock = new GameObject("MiniClock").AddComponent<MiniclockUI>();
        clock.target = target;
        // The clock starts at the given x and y but takes its depth from the end point, so z is 30
        // and not 7.
        clock.setup(new System.Numerics.Vector3(100f, 50f, 7f), new System.Numerics.Vector3(0f, 0f, 30f));
        Assert.Equal(new System.Numerics.Vector3(100f, 50f, 30f), clock.Transform.Position);
        game.Frames(30);
        // The flight eases in with the cube of the time: 0.5 cubed is 0.125, so x has gone from
        // 100 to about 87.5.
        Assert.InRange(clock.Transform.Position.X, 87f, 88f); // half the time: an eighth of the way
        // Together with the first 30 this makes 61 frames, just past the one second of flight,
        // after which the clock destroys itself.
        game.Frames(31);
        Assert.True(clock.GameObject.IsDestroyed);
    }

    /// <summary>
    /// The points tell apart parts of one flag: ES is read in the middle band and in the top one,
    /// JP on the disc and near a corner, and SE on the upright arm of its cross, above the
    /// horizontal one.
    /// </summary>
    public static TheoryData<string, float, float, string> Flags => new()
    {
        // country code, a point of the flag (0..1, y down) -> its colour as hex
        { "ES", 0.5f, 0.5f, "F1BF00" },
        { "ES", 0.5f, 0.1f, "AA151B" },
        { "DE", 0.5f, 0.1f, "000000" },
        { "FR", 0.1f, 0.5f, "002395" },
        { "JP", 0.5f, 0.5f, "BC002D" },
        { "JP", 0.05f, 0.05f, "FFFFFF" },
        { "SE", 0.36f, 0.1f, "FECC00" },
        { "GB", 0.5f, 0.5f, "C8102E" },
    };

    [Theory]
    [MemberData(nameof(Flags))]
    public void TheRegistryFlagsAreDrawnInCodeOnePerCountry(string code, float x, float y, string hex)
    {
        using var game = new GameFixture();
        var assets = new GameObject("AssetsManager").AddComponent<AssetsManager>();
        var flag = assets.GetCountryFlag(code);
        Assert.Equal(code.ToLowerInvariant() + "_flag", flag?.Name);
        // Scaling by size minus one keeps a fraction of 1 on the last pixel instead of one past
        // it.
        var c = flag.Texture.GetPixel((int)(x * (flag.Texture.Width - 1)), (int)(y * (flag.Texture.Height - 1)));
        Assert.Equal(hex, $"{c.R:X2}{c.G:X2}{c.B:X2}");
        // The registry logs this text when it finds a flag in its atlas, so its absence shows that
        // the flag was drawn.
        Assert.Equal(-1, game.IndexOf("existing country code flag"));
        Assert.Null(assets.GetCountryFlag("XK"));
    }

    [Theory]
    [InlineData("es", true)]
    [InlineData("XK", false)]
    public void TheProfileCardShowsTheFlagOrElseTheCode(string code, bool flagShown)
    {
        using var game = new GameFixture();
        // The card is not handed the registry, but one has to exist for the flag lookup.
        new GameObject("AssetsManager").AddComponent<AssetsManager>();
        var card = Rolvex.Dialogs.ProfileCard.Build(Ui.Node(Ui.Canvas("c"), "Face"), new[] { "playing since", "last update", "races completed", "races won" });
        card.SetCountry(code);
        Assert.Equal(flagShown, card.flagImage.GameObject.ActiveSelf);
        // Flag and code exclude each other: the text is emptied when a flag is shown, and holds
        // the code as given when there is none.
        Assert.Equal(flagShown ? "" : code, card.countryFlag.Text);
    }

    /// <summary>
    /// Visibility and look are separate. MASSIVE hides all four buttons yet leaves them enabled,
    /// and TUTORIAL at race index 2 shows the first two with the disabled look while the hidden two
    /// keep the enabled one.
    /// </summary>
    public static TheoryData<Track.LevelType, int, bool[], bool[]> Visibility => new()
    {
        // level type, race index -> buttons shown, shown with the enabled look
        { Track.LevelType.ELIMINATION, 0, new[] { true, true, true, true }, new[] { true, true, true, true } },
        { Track.LevelType.MASSIVE, 3, new[] { false, false, false, false }, new[] { true, true, true, true } },
        { Track.LevelType.TUTORIAL, 2, new[] { true, true, false, false }, new[] { false, false, true, true } },
    };

    [Theory]
    [MemberData(nameof(Visibility))]
    public void TheButtonsShowByLevelTypeAndTheTutorialRevealsOnePerFinishedRace(Track.LevelType type, int raceIndex, bool[] shown, bool[] enabled)
    {
        using var game = new GameFixture();
        var assets = Hud();
        foreach (var b in assets.powerupButtons) b.SetAsType(PowerupType.SPEED);
        // The level type and race index must be in place before setUIButtonsVisibility is called,
        // since the expected buttons depend on both.
        var race = RaceState.Create(new Rolvex.Tests.Race.TestRaceGame());
        race.current_level = new GameObject("track").AddComponent<Track>();
        race.current_level.type = type;
        Rolvex.Economy.Progression.RaceIndex = raceIndex;
        // Switched on first, so that finding it inactive afterwards proves the call hid it.
        assets.objectivesBtn.GameObject.SetActive(true);
        assets.setUIButtonsVisibility(true);
        Assert.Equal(shown, assets.powerupButtons.Select(b => b.visible));
        Assert.Equal(enabled, assets.powerupButtons.Select(b => b.isEnabled));
        Assert.False(assets.objectivesBtn.GameObject.ActiveSelf || assets.acceptBtn.GameObject.ActiveSelf);
        RaceState.Clear();
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void EveryHudPieceSitsInsideTheWindowAndOffTheTracksCentre(int width, int height)
    {
        using var game = new GameFixture();
        // The window size is set before the HUD is built, so the pieces are laid out for it.
        Screen.Width = width;
        Screen.Height = height;
        var assets = Hud();
        // Confirm buttons and finish rows are not always on screen, so they are switched on here
        // to be measured in their places as well.
        assets.setUIConfirmButtonsVisibility(true);
        foreach (var row in assets.playersFinishLineRows) row.GameObject.SetActive(true);
        var hud = SceneManager.FindFirst<RaceHud>();
        var pieces = assets.powerupButtons.Select(b => (Component)b).Concat(new Component[]
        {
            assets.acceptBtn, assets.cancelBtn, assets.trackProgressPanel, assets.objectivesBtn, SceneManager.FindFirst<ClockUI>(),
            hud.positionBox.GetComponent<RectTransform>(), hud.timePanel.GetComponent<RectTransform>(),
            assets.backToMainMenuBtn, hud.restart, assets.settingsBtn, hud.profile, assets.clairvoyanceBtn, assets.skipTutorialButton,
            hud.clairPanel.GetComponent<RectTransform>(),
        }).Concat(assets.playersFinishLineRows);
        // The area to keep clear is the middle 40 percent each way: at 1280 by 720 it starts at
        // 384, 216 and measures 512 by 288.
        var centre = new RectF(width * 0.3f, height * 0.3f, width * 0.4f, height * 0.4f);
        foreach (var piece in pieces)
        {
            var r = piece.GetComponent<RectTransform>().ScreenRect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height, $"{piece.GameObject.Name} at {r} leaves the window");
            var overlap = r.Intersect(centre);
            // An intersection without positive width and height is no overlap, so a piece that
            // only touches the edge of the centre passes.
            Assert.True(overlap.Width <= 0 || overlap.Height <= 0, $"{piece.GameObject.Name} at {r} covers the centre");
        }
    }
}
