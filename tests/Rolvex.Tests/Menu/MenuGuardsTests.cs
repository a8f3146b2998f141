/*
 * Drives the booted menu with scripted pointer and wheel input and checks which layer answers it:
 * the tower, the carousel of modes or the star road above them. TowerOf stores a progression,
 * reloads the menu scene and installs a ScriptedInputSource; tests change that source and then run
 * frames, in which the game reads it. Outcomes are taken from the camera's position, the
 * carousel's page, the popups shown and the log lines written after a mark. The last class boots
 * the game twice with one seed and compares the page each start stored.
 */
using System.Numerics;
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Race;
using Rolvex.Tests.Startup;
using Xunit;
using Levels = global::Rolvex.Economy.Progression;

namespace Rolvex.Tests.Menu;

/// <summary>The booted tower with the star road over it: nothing under the road answers the pointer or the wheel.</summary>
public class MenuGuardsTests
{
    /// <summary>
    /// The menu reloaded on the tower of a player on <paramref name="level"/>, the marble resting in its station; with
    /// <paramref name="carousel"/> the carousel of modes shows in the tower's place.
    /// </summary>
    internal static ScriptedInputSource TowerOf(GameFixture game, int level, bool carousel = false)
    {
        game.FramesUntil(() => RolvexMenu.instance != null && MenuTopBar.instance != null, 1200);
        // The progression has to be in place before the scene loads, because the new tower puts
        // the marble in the station that follows from it.
        Levels.LastUnlockedLevel = Levels.ActiveLevel = level;
        User.SaveCurrentProgressionLevel(level);
        RolvexMenu.ShowCarousel = carousel;
        var first = RolvexMenu.instance;
        StaticSceneLoader.LoadScene(RolvexMenu.SCENE);
        // Waiting for the marble to sit in station `level` of a new menu instance also guarantees
        // callers a built level and a selected ball, which they use without null checks.
        game.FramesUntil(() => RolvexMenu.instance != null && RolvexMenu.instance != first
            && RaceState.instance?.selectedBall?.insideMenuStation?.number == level, 1200);
        var input = new ScriptedInputSource();
        Input.Source = input;
        // Popups queued during start-up would take the pointer from the menu, so they go before a
        // test sends its first input.
        Popups.ClearAll();
        game.Frames(2);
        return input;
    }

    /// <summary>
    /// Looked up at each use, since a scene load replaces the menu instance and its camera.
    /// </summary>
    static Transform Camera => RolvexMenu.instance.cameraFollow.Transform;

    [Fact]
    public void On_the_tower_and_on_a_section_opened_from_it_the_map_tab_shows_and_a_tap_on_it_brings_the_carousel_back()
    {
        using var game = new GameFixture(boot: true, server: "none");
        var input = TowerOf(game, 3);
        var bar = MenuBottomBar.instance;
        var tower = RaceState.instance.current_level.GameObject;
        void TapTab(int tab) => game.Tap(input, GameFixture.Centre(bar.tabs[tab]), 12);
        // Both halves matter: the carousel takes the tower's place, so the tower must be inactive
        // as well as the carousel active.
        bool CarouselShown() => FrScrollerCarousel.instance.GameObject.ActiveInHierarchy && !tower.ActiveSelf;
        Assert.False(CarouselShown());

        // −1 taps the map tab straight from the tower; the other two rounds first open a section
        // through its own tab.
        foreach (int via in new[] { -1, MenuBottomBar.TAB_POWERS, MenuBottomBar.TAB_MARBLES })
        {
            if (via >= 0) TapTab(via);
            Assert.True(PopupStyle.IsShown(bar.tabs[MenuBottomBar.TAB_MAP]), $"map tab hidden (via {via})");
            TapTab(MenuBottomBar.TAB_MAP);
            Assert.True(CarouselShown(), $"no carousel (via {via})");
            Assert.Equal(MenuBottomBar.BottomBarOptions.MAP, bar.option);
            // back to the tower for the next round
            RolvexMenu.ShowCarousel = false;
            FrScrollerCarousel.instance.showTowerTrack();
            game.Frames(2);
        }
    }

    [Fact]
    public void The_menu_set_up_again_in_its_scene_changes_the_episode_once_when_the_tower_is_scrolled_past_its_top()
    {
        using var game = new GameFixture(boot: true, server: "none");
        TowerOf(game, 3);
        // The boot and the reload have already logged lines such as "Menu started", so only lines
        // from this count onwards are searched.
        int mark = game.Lines.Count;
        // RESTART runs the menu's set-up a second time without loading the scene, so the camera
        // that already has handlers from the first set-up stays in use.
        RolvexMenu.instance.state_machine.SendEvent(Rolvex.fsm.FlowVariables.APP_EVENT, Rolvex.fsm.FlowVariables.RESTART);
        game.FramesUntil(() => game.Lines.Skip(mark).Any(l => l.Contains("Menu started")), 600);
        Assert.Contains(game.Lines.Skip(mark), l => l.Contains("Menu started"));
        // The delegate behind the event is a private field of the same name, and reflection is how
        // a test can raise it from outside the class.
        var field = typeof(CameraFollowMenu).GetField(nameof(CameraFollowMenu.OnPreviousEpisodeScroll),
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);
        // Episode 1 has a previous episode to scroll to, which episode 0 has not.
        Levels.CurrentEpisode = 1;
        // what the camera does past the track's top: raise its previous-episode handlers and clear them
        ((Action)field.GetValue(RolvexMenu.instance.cameraFollow))?.Invoke();
        game.Frames(2);
        // A handler subscribed by both set-ups would change the episode twice and log two such
        // lines.
        Assert.Single(game.Lines.Skip(mark), l => l.Contains("Menu shows episode"));
    }

    [Fact]
    public void Under_the_star_road_a_wheel_notch_or_a_drag_moves_no_camera_and_the_station_opens_no_level_card()
    {
        using var game = new GameFixture(boot: true, server: "none");
        var input = TowerOf(game, 3);
        game.Tap(input, GameFixture.Centre(MenuTopBar.instance.StarRoadImage.Transform.Parent.GameObject.GetComponent<RectTransform>()), 30);
        Assert.True(StarRoadSection.IsShown);
        // The road and the camera get time to settle, so that the height taken next is a resting
        // one and later movement can only come from the input.
        game.Frames(90);
        float rest = Camera.Position.Y;

        input.Scroll(-1f);
        game.Frames(60);
        input.PointerPosition = new Vector2(640, 600);
        input.PointerDown = true;
        game.Frames(1);
        // From 600 to 200 in steps of 20 gives 21 pointer positions, one a frame, so the game sees
        // a continuous drag and not a jump.
        for (int y = 600; y >= 200; y -= 20)
        {
            input.PointerPosition = new Vector2(640, y);
            game.Frames(1);
        }
        input.PointerDown = false;
        game.Frames(60);
        // a step of the view is a floor of the tower (3.5)
        Assert.True(MathF.Abs(Camera.Position.Y - rest) < 0.5f, $"{rest} -> {Camera.Position.Y}");
        // well past the station's two seconds of auto-play
        game.Frames(120);
        Assert.False(Popups.IsPopupTypeShown<PopupStartLevel>());

        // the road closed, one notch walks down the tower
        StarRoadSection.instance.hide();
        game.Frames(5);
        // The counterpart to the first half: the same notch now moves the camera, which shows that
        // the road was holding the input back and that the input itself works.
        input.Scroll(-1f);
        game.Frames(60);
        Assert.True(Camera.Position.Y < rest - 1f, $"{rest} -> {Camera.Position.Y}");
    }
}

/// <summary>
/// Checks the carousel's two axes: vertical gestures must not reach the tower hidden behind it, and
/// a sideways swipe turns its page unless the star road lies on top.
/// </summary>
public class CarouselGuardTests
{
    /// <summary>A vertical drag of the pointer from <paramref name="fromY"/> to <paramref name="toY"/>, a frame a step.</summary>
    static void Drag(GameFixture game, ScriptedInputSource input, int fromY, int toY)
    {
        int step = toY < fromY ? -20 : 20;
        input.PointerPosition = new Vector2(640, fromY);
        input.PointerDown = true;
        game.Frames(1);
        // The sign of the step chooses the end test, so one loop serves both directions. The end
        // is reached only if the distance is a multiple of 20: 650 to 100 stops at 110, after 28
        // positions.
        for (int y = fromY; step < 0 ? y >= toY : y <= toY; y += step)
        {
            input.PointerPosition = new Vector2(640, y);
            game.Frames(1);
        }
        input.PointerDown = false;
        game.Frames(10);
    }

    [Fact]
    public void Under_the_carousel_of_modes_wheel_notches_and_vertical_drags_leave_the_hidden_tower_s_camera_and_the_episode_alone()
    {
        using var game = new GameFixture(boot: true, server: "none");
        var input = MenuGuardsTests.TowerOf(game, 3, carousel: true);
        var carousel = FrScrollerCarousel.instance;
        Assert.True(carousel.GameObject.ActiveInHierarchy && !RaceState.instance.current_level.GameObject.ActiveSelf);
        var camera = RolvexMenu.instance.cameraFollow.Transform;
        game.Frames(90);
        var rest = camera.Position;
        int mark = game.Lines.Count;
        // Page, camera position and log mark are all taken after the settling frames, as the state
        // that the gestures must leave unchanged.
        uint page = carousel.getCurrentIndex();

        // far more than the tower's floors, down and up, past either end of the track
        for (int i = 0; i < 40; i++)
        {
            input.Scroll(-1f);
            game.Frames(3);
        }
        for (int i = 0; i < 6; i++) Drag(game, input, 650, 100);
        for (int i = 0; i < 40; i++)
        {
            input.Scroll(1f);
            game.Frames(3);
        }
        for (int i = 0; i < 6; i++) Drag(game, input, 100, 650);
        game.Frames(150);

        Assert.True(Vector3.Distance(rest, camera.Position) < 0.5f, $"{rest} -> {camera.Position}");
        Assert.DoesNotContain(game.Lines.Skip(mark), l => l.Contains("Menu shows episode") || l.Contains("Menu started"));
        Assert.Equal(0, Levels.CurrentEpisode);
        // Comparing the instance as well catches a menu scene loaded again in the meantime, which
        // would bring a new carousel.
        Assert.True(FrScrollerCarousel.instance == carousel && carousel.GameObject.ActiveInHierarchy);
        Assert.Equal(page, carousel.getCurrentIndex());
    }

    /// <summary>
    /// Drags left from x = 900 to 300 at a fixed height, then runs 90 frames so that a turning page
    /// has come to rest before its index is read.
    /// </summary>
    static void Swipe(GameFixture game, ScriptedInputSource input)
    {
        input.PointerPosition = new Vector2(900, 360);
        input.PointerDown = true;
        game.Frames(1);
        for (int x = 900; x >= 300; x -= 30)
        {
            input.PointerPosition = new Vector2(x, 360);
            game.Frames(1);
        }
        input.PointerDown = false;
        game.Frames(90);
    }

    [Fact]
    public void A_swipe_under_the_star_road_leaves_the_carousel_on_its_page_and_without_the_road_turns_it()
    {
        using var game = new GameFixture(boot: true, server: "none");
        game.FramesUntil(() => RolvexMenu.instance != null && FrScrollerCarousel.instance is { initialized: true } && MenuTopBar.instance != null, 1200);
        var input = new ScriptedInputSource();
        Input.Source = input;
        Popups.ClearAll();
        var carousel = FrScrollerCarousel.instance;
        // The page a start opens on depends on the seed, so the test moves to a known one and
        // waits until the carousel stands still.
        carousel.moveToIndex(FrScrollerCarousel.PAGE_MASSIVE);
        game.FramesUntil(() => carousel.getCurrentIndex() == FrScrollerCarousel.PAGE_MASSIVE && !carousel.isMoving(), 300);

        StarRoadSection.instance.show();
        game.Frames(5);
        Swipe(game, input);
        Assert.Equal((uint)FrScrollerCarousel.PAGE_MASSIVE, carousel.getCurrentIndex());

        StarRoadSection.instance.hide();
        // a popup the menu queued meanwhile (its start-up offers) would take the swipe too
        Popups.ClearAll();
        // A popup or a touch still in use would swallow the swipe and make the carousel look
        // stuck.
        game.FramesUntil(() => !Popups.isThereAnyPopupShown && !UIOptionButton.TouchInUse, 300);
        Swipe(game, input);
        Assert.True(carousel.getCurrentIndex() != (uint)FrScrollerCarousel.PAGE_MASSIVE,
            $"page {carousel.getCurrentIndex()}, popup {Popups.GetCurrentTask()?.Type.Name ?? "none"}, road {StarRoadSection.IsShown}, touch {UIOptionButton.TouchInUse}");
    }
}

/// <summary>A new player's first carousel page: the massive race or the tower, drawn from the game's seeded source.</summary>
public class FirstCarouselPageTests
{
    /// <summary>
    /// Boots a game of its own and disposes it on return, so two calls with one seed are two
    /// separate starts. If no page was stored, the result is −1.
    /// </summary>
    static int FirstPage(int seed)
    {
        using var game = new GameFixture(boot: true, server: "none", seed: seed);
        game.FramesUntil(() => FrScrollerCarousel.instance is { initialized: true }, 1200);
        return Rolvex.Core.GamePrefs.GetInt(FrScrollerCarousel.CAROUSEL_INDEX_KEY, -1);
    }

    [Fact]
    public void Two_fresh_starts_with_one_seed_open_on_the_same_page_which_is_the_massive_race_or_the_tower()
    {
        foreach (int seed in new[] { 3, 11, 42 })
        {
            int page = FirstPage(seed);
            Assert.Contains(page, new[] { FrScrollerCarousel.PAGE_MASSIVE, FrScrollerCarousel.PAGE_TOWER });
            Assert.Equal(page, FirstPage(seed));
        }
    }
}
