/*
 * Follows the menu marble from one episode's tower to the next by way of the elevator, and checks
 * the turning of the elevator's spiral by itself. The first test feeds the marble to the cannon
 * and waits for a second menu instance, because the shot replaces the tower; elevator, lift and
 * marble are then fetched from the new one. It records the marble's height in each frame until
 * station 11 holds it, and judges the ride by those heights, the spiral's state and the order of
 * the log lines.
 */
using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Race;
using Rolvex.Tests.Startup;
using Xunit;
using Levels = global::Rolvex.Economy.Progression;

namespace Rolvex.Tests.MenuTower;

public sealed class MenuElevatorTests
{
    [Fact]
    public void After_the_cannon_shot_the_marble_rides_the_elevator_up_from_the_new_towers_top_into_the_episodes_first_station()
    {
        using var game = new GameFixture(boot: true);
        game.FramesUntil(() => RolvexMenu.instance != null);
        // level 10 beaten: the tower of episode 0 with its cannon leading to episode 1
        Levels.LastUnlockedLevel = Levels.ActiveLevel = 11;
        User.SaveCurrentProgressionLevel(11);
        var first = RolvexMenu.instance;
        RolvexMenu.ShowCarousel = false;
        StaticSceneLoader.LoadScene(RolvexMenu.SCENE);
        game.FramesUntil(() => RolvexMenu.instance != null && RolvexMenu.instance != first && RaceState.instance?.current_level != null);
        var cannon = RaceState.instance.current_level.GameObject.GetComponentInChildren<MenuShufflerCannon>();
        var oldTower = RolvexMenu.instance;
        cannon.ballGoesIn(RaceState.instance.selectedBall);
        game.FramesUntil(() => RolvexMenu.instance != null && RolvexMenu.instance != oldTower && RaceState.instance?.current_level != null, 1200);
        Assert.Equal(1, Levels.CurrentEpisode);

        var tower = RaceState.instance.current_level.GameObject;
        var elevator = tower.GetComponentInChildren<ShufflerMenuElevator>();
        var lift = elevator.GetComponent<MenuElevatorLift>();
        var foot = lift.RestAt(MenuElevatorLift.CATCH_T);
        var top = lift.RestAt(1f);
        // The spiral is still off before the marble arrives; the same flag is checked again after
        // the ride, so the ride itself must have switched it on.
        Assert.False(elevator.spiral.Enabled);
        var heights = new List<float>();
        var ball = RaceState.instance.selectedBall;
        game.FramesUntil(() =>
        {
            heights.Add(ball.Transform.Position.Y);
            return ball.insideMenuStation?.number == 11;
        }, 1800);

        // it rose from the pipe's foot to its top, one rise higher, and rolled on from there into station 11
        Assert.True(top.Y - foot.Y > ShapeCatalogue.MENU_ELEVATOR_RISE * 0.9f);
        Assert.InRange(heights.Max(), top.Y - 0.1f, top.Y + 0.3f);
        // Compares the first frame at the peak with the first frame near the foot. With the foot
        // at 0, heights of 5, 0.1, 3 and 6 give 3 > 1: the marble dropped to the foot before it
        // rose.
        Assert.True(heights.IndexOf(heights.Max()) > heights.FindIndex(y => y < foot.Y + 0.2f), "the marble did not come from the foot");
        Assert.True(elevator.spiral.Enabled);
        // The marble joins the ride at CATCH_T and not at 0, so only the remaining share of a full
        // ride's degrees can be expected.
        Assert.True(elevator.spiral.turnedDegrees >= MenuElevatorLift.DEGREES_PER_RIDE * (1f - MenuElevatorLift.CATCH_T));
        Assert.Empty(lift.Rides);
        // FindIndex gives −1 for a line that was not logged. The first event is therefore checked
        // against 0, and each later one, having to exceed it, is proved present as well as in
        // order.
        int Index(string s) => game.Lines.FindIndex(l => l.Contains(s, StringComparison.Ordinal));
        Assert.True(Index("Episode cannon fired") >= 0);
        Assert.True(Index("Ball rides the menu elevator") > Index("Episode cannon fired"));
        Assert.True(Index("Ball leaves the menu elevator") > Index("Ball rides the menu elevator"));
        Assert.True(Index("Ball goes in the MenuStation 11") > Index("Ball leaves the menu elevator"));
    }

    [Fact]
    public void The_spiral_turns_about_its_own_y_axis_by_its_speed_and_frame_time()
    {
        using var w = new global::Rolvex.Tests.Obstacles.ObstacleWorld();
        var parent = new GameObject("tilted");
        parent.Transform.Rotation = MathUtil.Euler(new Vector3(90, 0, 0));
        var go = new GameObject("spiral", parent.Transform);
        var spiral = go.AddComponent<MenuElevatorSpiral>();
        spiral.Turn(0.09f);
        // A quarter turn in 0.09 s means a speed of 1000 degrees per second.
        Assert.Equal(90f, spiral.turnedDegrees, 3);
        // a quarter turn about its local y, which the tilted parent lays along the world's -z or +z
        var x = go.Transform.TransformDirection(Vector3.UnitX);
        // The parent's 90° about x lays the local y axis along the world's z, so a quarter turn
        // about it points the spiral's x straight up or down. A turn about the world's y would
        // leave x level, with a Y of 0.
        Assert.Equal(1f, MathF.Abs(x.Y), 3);
    }
}
