/*
 * Exercises the trigger boxes that steer the camera, and the blinking LED, without rolling marbles
 * through colliders: the tests call Enter or Tick themselves. The tests call RaceTestWorld.Init
 * before they make any object, and the box tests then make two marbles, a race and a camera. The
 * boxes differ in whom they obey: the priority box answers to the player's marble, the other two
 * to the marble in cam.ball.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;
using Rolvex.Tests.Race;
using Xunit;

namespace Rolvex.Tests.Obstacles;

/// <summary>The camera and turn boxes of the segments, and the zoom-out lights.</summary>
public class CameraBoxTests
{
    static CameraFollow Camera()
    {
        var go = new GameObject("Main Camera") { Tag = Engine.Camera.MainCameraTag };
        go.AddComponent<Engine.Camera>();
        return go.AddComponent<CameraFollow>();
    }

    static T Box<T>() where T : Component, new()
    {
        var box = new GameObject(typeof(T).Name).AddComponent<T>();
        return box;
    }

    [Fact]
    public void The_priority_box_aims_the_camera_for_the_players_marble_only_and_a_reset_box_clears_it_and_sets_the_lock()
    {
        RaceTestWorld.Init();
        var player = RaceTestWorld.MakeBall(0);
        var bot = RaceTestWorld.MakeBall(1);
        var race = RaceTestWorld.MakeRace(Track.LevelType.ELIMINATION, player, bot);
        var cam = Camera();
        // The camera follows the bot here, so the test can tell the player's marble from the
        // followed one: the bot's entry must leave the position invalid.
        cam.ball = bot;
        var box = Box<SetCameraPositionPriority>();
        box.position = new Vector3(3, 4, 5);
        EngineLoop.Frame(1f / 60f);
        // Set after the first frame, because a frame may clear such an option, as it does for the
        // from-ball box in the next test.
        box.onlyOnce = true;

        box.Enter(bot);
        Assert.Equal(CameraFollow.INVALID_POSITION, cam.priority_position);
        box.Enter(player);
        Assert.Equal(new Vector3(3, 4, 5), cam.priority_position);
        Assert.True(box.hit);

        var reset = Box<SetCameraPositionPriority>();
        reset.reset = true;
        reset.locked = true;
        reset.Enter(player);
        Assert.Equal(CameraFollow.INVALID_POSITION, cam.priority_position);
        Assert.True(cam.locked);
        _ = race;
    }

    [Fact]
    public void The_from_ball_box_moves_the_camera_only_for_the_followed_marble_and_starting_clears_its_once_only_option()
    {
        RaceTestWorld.Init();
        var player = RaceTestWorld.MakeBall(0);
        var bot = RaceTestWorld.MakeBall(1);
        RaceTestWorld.MakeRace(Track.LevelType.ELIMINATION, player, bot);
        var cam = Camera();
        cam.ball = bot;
        var box = Box<SetCameraPositionFromBall>();
        box.FromRecord(new JsonDtos.TriggerCameraPosFromBallDto { positionFromBall = new Vector3(1, 2, 3), onlyOnce = true });
        EngineLoop.Frame(1f / 60f);
        // The record asked for once only, but the first frame has cleared it.
        Assert.False(box.onlyOnce);
        var before = cam.getPositionFromBall();
        box.Enter(player);
        Assert.Equal(before, cam.getPositionFromBall());
        box.Enter(bot);
        box.Enter(bot);
        // The camera keeps the direction, not the length: (1, 2, 3) divided by its length of about
        // 3.742 gives roughly (0.267, 0.535, 0.802).
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(1, 2, 3)), cam.getPositionFromBall()) < 1e-5f);
    }

    [Fact]
    public void The_turn_box_turns_the_camera_once_for_the_followed_marble()
    {
        RaceTestWorld.Init();
        var player = RaceTestWorld.MakeBall(0);
        var bot = RaceTestWorld.MakeBall(1);
        RaceTestWorld.MakeRace(Track.LevelType.ELIMINATION, player, bot);
        var cam = Camera();
        cam.ball = player;
        var box = Box<SetSegmentEndingOrientation>();
        box.orientation = 90f;
        EngineLoop.Frame(1f / 60f);
        box.Enter(bot);
        Assert.False(box.hit);
        box.Enter(player);
        Assert.True(box.hit);
    }

    [Fact]
    public void A_zoom_out_light_waits_its_delay_then_is_on_a_quarter_second_and_off_three_quarters()
    {
        RaceTestWorld.Init();
        var led = new GameObject("LED").AddComponent<LedLight>();
        led.led = new GameObject("glow", led.Transform);
        led.led.SetActive(false);
        led.Setup(Block.BlockColour.Yellow, 0.2f);
        var on = new List<bool>();
        // Entry i holds the state after i + 1 ticks, and 120 ticks cover two seconds, enough for
        // the second flash at about 1.45 s. The ranges below leave little room: the flash must
        // last 15 ticks and the gap 45.
        for (int i = 0; i < 120; i++) { led.Tick(1f / 60f); on.Add(led.lightON); }
        int first = on.IndexOf(true);
        Assert.InRange(first / 60f, 0.44f, 0.47f);
        int off = on.IndexOf(false, first);
        Assert.InRange((off - first) / 60f, 0.24f, 0.26f);
        int again = on.IndexOf(true, off);
        Assert.InRange((again - off) / 60f, 0.74f, 0.76f);
    }
}
