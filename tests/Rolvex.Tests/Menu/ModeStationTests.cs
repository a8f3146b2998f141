/*
 * Runs the menu's mode stations inside a booted game: a marble is put on a station's trigger,
 * frames are advanced until the station reacts, and the result is read from the menu's track type,
 * the race flags and the marble itself. DropInto does the shared setup and must come after the
 * fixture has booted. Levels, RaceState, Popups and LevelsManager are reached through static
 * members, so a scenario sets the values it depends on just before it acts. The digit, random
 * level and next mode checks call the station code directly and boot no game.
 */
using System.Numerics;
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.fsm;
using Rolvex.Menu;
using Rolvex.Race;
using Rolvex.Tests.Dialogs;
using Rolvex.Tests.Startup;
using Xunit;
using Levels = Rolvex.Economy.Progression;

namespace Rolvex.Tests.Menu;

public class ModeStationTests
{
    static RaceState Race => RaceState.instance;

    static Track.LevelType MenuTrackType => RolvexMenu.instance.blackboard.Get<Track.LevelType>(FlowVariables.MENU_TRACK_TYPE);

    /// <summary>The booted menu with a station of <paramref name="type"/>; the player's marble touches its trigger.</summary>
    static (T station, Ball marble) DropInto<T>(GameFixture game, string type) where T : Component
    {
        // Both conditions matter: the graph is switched off through the menu instance, and the
        // marble is taken from the race state, which can still be null in the first frames.
        game.FramesUntil(() => RolvexMenu.instance != null && Race?.selectedBall != null);
        // the stations alone: the menu's graph does not open the modes they select
        RolvexMenu.instance.state_machine.Enabled = false;
        var go = Templates.Instantiate(type);
        go.Transform.SetParent(null, false);
        go.SetActive(true);
        // on a track the path gives the block its heading
        go.GetComponent<Block>().orientation = -Vector3.UnitZ;
        // Places the station at a fixed spot before the trigger position is read, because the
        // marble is moved to wherever the trigger ends up.
        go.Transform.Position = new Vector3(40, -20, 0);
        var marble = Race.selectedBall;
        // Clears any station the marble was in and makes it visible and movable, so a marble found
        // hidden later was hidden by this station.
        marble.insideMenuStation = null;
        marble.setKinematic(false);
        marble.visible = true;
        var trigger = go.Transform.Find(MenuStation.BOX_TRIGGER);
        marble.getRigibody().Position = trigger.Position;
        // The callback is invoked directly, so entering the station does not depend on the physics
        // step reporting a contact.
        trigger.GameObject.GetComponent<ModeStationTrigger>().OnTriggerEnter(marble);
        return (go.GetComponent<T>(), marble);
    }

    /// <summary>
    /// Starts at index 1 because index 0 is the selector, which carries a Shuffler15 instead of a
    /// OneModeStation.
    /// </summary>
    public static TheoryData<string, Track.LevelType> OneMode => new()
    {
        { ShapeCatalogue.MODE_STATIONS[1], Track.LevelType.ELIMINATION },
        { ShapeCatalogue.MODE_STATIONS[2], Track.LevelType.MASSIVE },
        { ShapeCatalogue.MODE_STATIONS[3], Track.LevelType.TUTORIAL },
    };

    [Theory]
    [MemberData(nameof(OneMode))]
    public void A_marble_falling_into_a_one_mode_station_is_hidden_and_selects_the_stations_mode(string type, Track.LevelType mode)
    {
        using var game = new GameFixture(boot: true, server: "none");
        var (station, marble) = DropInto<OneModeStation>(game, type);
        game.FramesUntil(() => MenuTrackType == mode, 120);
        Assert.False(marble.visible);
        Assert.Equal(mode, station.Mode);
    }

    public static TheoryData<string, int, bool> Releases => new()
    {
        // station, frames of the push until the marble shows, whether the race ends a second later
        { ShapeCatalogue.MODE_STATIONS[1], 2, false },
        { ShapeCatalogue.MODE_STATIONS[2], 2, true },
        { ShapeCatalogue.MODE_STATIONS[3], 0, false },
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void A_released_marble_is_pushed_out_of_the_station_and_the_massive_station_then_ends_the_race(string type, int hiddenFrames, bool endsRace)
    {
        using var game = new GameFixture(boot: true, server: "none");
        var (station, marble) = DropInto<OneModeStation>(game, type);
        game.FramesUntil(() => !marble.visible, 120);
        // the next race starts with the marble racing again
        marble.racing = true;
        Race.raceRunning = true;
        Race.raceFinished = false;
        station.releaseBall(marble);
        // A wait of 0 frames means the marble shows within the releaseBall call itself; with 2 it
        // must still be hidden here.
        Assert.Equal(hiddenFrames == 0, marble.visible);
        // held still until the push
        Assert.True(marble.getRigibody().IsKinematic);
        // One frame more than the wait, so the push has happened: 3 frames for a wait of 2, and 1
        // frame for a wait of 0.
        game.Frames(hiddenFrames + 1);
        Assert.True(marble.visible);
        Assert.False(station.pushBallOut);
        Assert.False(marble.getRigibody().IsKinematic);
        Assert.True(marble.getRigibody().Velocity.Length() > 1f, "pushed out");
        game.Frames(70);
        // Either flag counts as an ended race, so the check holds whether the race was stopped or
        // marked finished.
        Assert.Equal(endsRace, !Race.raceRunning || Race.raceFinished);
        if (endsRace) Assert.Equal(Track.LevelType.ELIMINATION, MenuTrackType);
    }

    [Fact]
    public void The_level_number_boxes_turn_a_tenth_of_a_turn_per_digit_and_show_at_most_9999()
    {
        // Digits come most significant first and padded to four. A number above the limit is
        // capped, so 12345 gives 9999 and not its last four digits, 2345.
        Assert.Equal(new[] { 0, 0, 4, 2 }, Shuffler16_Box.Digits(42));
        Assert.Equal(new[] { 9, 9, 9, 9 }, Shuffler16_Box.Digits(12345));
        using var engine = new HeadlessEngine();
        var box = new GameObject("Box").AddComponent<Shuffler16_Box>();
        box.digits = Enumerable.Range(0, 4).Select(i => new GameObject("d" + i, box.Transform).Transform).ToArray();
        box.setNumber(305);
        // One digit is 36 degrees, turned backwards about X: 305 is shown as 0, 3, 0, 5, which
        // gives 0, -108, 0 and -180.
        var turns = new[] { 0f, -108f, 0f, -180f };
        // A quaternion and its negation are the same rotation, hence the absolute value of the dot
        // product. Above 0.9999 the two differ by less than about 1.7 degrees.
        for (int i = 0; i < 4; i++)
            Assert.True(MathF.Abs(Quaternion.Dot(MathUtil.Euler(new Vector3(turns[i], 0, 0)), box.digits[i].LocalRotation)) > 0.9999f, "digit " + i);
    }

    [Fact]
    public void The_selector_holds_the_marble_opens_and_offers_the_choice_then_a_normal_exit_selects_the_next_mode_and_ends_the_race()
    {
        using var game = new GameFixture(boot: true, server: "none");
        var (selector, marble) = DropInto<Shuffler15>(game, ShapeCatalogue.MODE_STATIONS[0]);
        game.FramesUntil(() => selector.ball == marble, 120);
        Assert.True(selector.isBusy());
        game.FramesUntil(() => Popups.IsPopupTypeShown<PopupChooseMarble>(), 60);
        Assert.True(selector.isOpen);

        // With no level unlocked the next mode is the tutorial, which is the track type expected
        // after the exit.
        Levels.LastUnlockedLevel = 0;
        Levels.ActiveLevel = 0;
        Race.raceRunning = true;
        Race.raceFinished = false;
        selector.playNextLevel(false);
        Assert.True(marble.visible);
        // a choice while the selector is about to trigger is ignored
        selector.selectBall(false);
        game.Frames(20);
        Assert.Equal(Track.LevelType.TUTORIAL, MenuTrackType);
        Assert.True(!Race.raceRunning || Race.raceFinished);
        Assert.False(selector.isBusy());
    }

    [Fact]
    public void Play_random_picks_levels_2_to_38_only()
    {
        // With 37 possible values, 2000 draws leave practically no chance of missing one, so the
        // test can demand the exact set. Range takes a start and a count, so 2 and 37 end at 38.
        var drawn = Enumerable.Range(0, 2000).Select(_ => Shuffler15.RandomLevel()).ToHashSet();
        Assert.Equal(Enumerable.Range(2, 37), drawn.Order());
    }

    [Theory]
    [InlineData(0, Track.LevelType.TUTORIAL)]
    [InlineData(1, Track.LevelType.ELIMINATION)]
    [InlineData(17, Track.LevelType.ELIMINATION)]
    public void The_selectors_next_mode_is_the_tutorial_only_without_an_unlocked_level(int lastUnlocked, Track.LevelType mode)
    {
        Levels.LastUnlockedLevel = lastUnlocked;
        Assert.Equal(mode, Shuffler15.NextMode());
    }

    [Fact]
    public void In_random_mode_every_choice_at_the_selector_says_coming_soon_and_play_random_keeps_random_mode()
    {
        using var game = new GameFixture(boot: true, server: "none");
        var (selector, marble) = DropInto<Shuffler15>(game, ShapeCatalogue.MODE_STATIONS[0]);
        game.FramesUntil(() => Popups.IsPopupTypeShown<PopupChooseMarble>(), 120);
        // Random mode is switched on only once the choice popup is up, so the selectBall call
        // below is the first choice made under it.
        LevelsManager.instance.playAnyAtRandom = true;
        selector.selectBall(false);
        game.FramesUntil(() => Popups.IsPopupTypeShown<PopupGenericInfo>() && !Popups.Get<PopupGenericInfo>().animating, 120);
        Assert.False(selector.isBusy());
        Popups.Get<PopupGenericInfo>().GameObject.GetComponentsInChildren<UIOptionButton>().First(b => b.Transform.Parent.GameObject.Name == "Ok").ExecuteClick();
        game.FramesUntil(() => !Popups.IsPopupTypeShown<PopupGenericInfo>(), 120);
        game.Frames(2);
        // The level is drawn at random, so only its range can be checked; it is the range
        // RandomLevel covers.
        Assert.InRange(Levels.ActiveLevel, 2, 38);
        Assert.True(LevelsManager.instance.playAnyAtRandom);
        Assert.True(selector._triggerNextLevel > 0f, "the marble is on its way to the random level");
        // The flag sits on the LevelsManager singleton, so it is switched off before the test
        // ends.
        LevelsManager.instance.playAnyAtRandom = false;
    }

    /// <summary>
    /// At 60 frames a second, 3 frames are 0.05 s and count as a tap, while 20 frames are 0.33 s
    /// and exceed the 0.2 s limit.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(20, false)]
    public void A_tap_on_a_wheel_icon_scrolls_the_wheel_to_it_but_a_press_held_longer_than_a_fifth_of_a_second_does_nothing(int heldFrames, bool scrolls)
    {
        using var game = new GameFixture(boot: true, server: "none");
        var (selector, marble) = DropInto<Shuffler15>(game, ShapeCatalogue.MODE_STATIONS[0]);
        var wheel = Ui.Node(Ui.Canvas(), "Wheel").GameObject.AddComponent<FrScrollerMarblesSelection>();
        for (int i = 0; i < 12; i++) MarbleIcons.Make(Ui.Node(wheel, "Item" + i), "Icon", 100, 0, 0);
        // The wheel and the selector refer to each other, and the asset registry must know the
        // wheel too; these links are made before initialise and getNewBalls fill its twelve slots.
        selector.scroller = wheel;
        wheel.shuffler = selector;
        AssetsManager.instance.ballsScrollerSelection = wheel;
        wheel.initialise();
        wheel.getNewBalls(true);
        game.FramesUntil(() => Popups.IsPopupTypeShown<PopupChooseMarble>() && !Popups.Get<PopupChooseMarble>().animating, 120);
        game.Frames(30);
        // The wheel rests on index 2, so the icon at index 3 is one step away and an ignored press
        // leaves the index at 2.
        Assert.Equal(2, wheel.getCurrentIndex());
        var input = new ScriptedInputSource();
        Input.Source = input;
        var icon = wheel.ballsObjs[3].GameObject.GetComponent<RectTransform>().ScreenRect;
        Assert.True(wheel.ballsObjs[3].GameObject.ActiveInHierarchy);
        input.PointerPosition = new Vector2(icon.X + icon.Width / 2, icon.Y + icon.Height / 2);
        // The pointer rests on the icon for one frame before it goes down, so the press begins
        // there.
        game.Frames(1);
        input.PointerDown = true;
        game.Frames(heldFrames);
        input.PointerDown = false;
        game.Frames(90);
        Assert.Equal(scrolls ? 3 : 2, wheel.getCurrentIndex());
    }
}
