/*
 * Checks which events a massive race writes for obstacles that have more state than a playback
 * position. The test places a piano, a pinball piece and a turbine in a race level, gives the
 * piano and the turbine a known state, records briefly and decodes the bytes with
 * RaceRecorder.Read. Marble events are filtered out, so the order and contents of the obstacle
 * events can be compared exactly.
 */
using Rolvex.Engine;
using Rolvex.Race;
using Rolvex.Tests.Race;
using Xunit;
using T = Rolvex.Race.RaceRecorder.FrameEventType;

namespace Rolvex.Tests.Obstacles;

/// <summary>The piano, the pinball piece and the turbine add records of their own after their position in a massive race.</summary>
public class ObstacleRecordTests
{
    [Fact]
    public void A_massive_frame_carries_changed_piano_keys_every_flipper_and_the_turbines_angles()
    {
        using var w = new ObstacleWorld();
        var m = RaceTestWorld.MakeBall(0);
        var state = RaceTestWorld.MakeRace(Track.LevelType.MASSIVE, m);
        LevelsManager.ResetInstance();
        LevelsManager.instance.track_signature = "5";
        var piano = w.Block("SHUFFLER_PIANO");
        var pinball = w.Block("SHUFFLER_PINBALL");
        var turbine = w.Block("SHUFFLER_TURBINE");
        // The parent of each block is moved under the level, not the block itself. The order of
        // this array matches the indices expected below: piano 0, pinball 1, turbine 2.
        foreach (var b in new[] { piano, pinball, turbine }) b.Transform.Parent.SetParent(state.current_level.Transform);
        turbine.GetComponent<Shuffler05>().SetRotations(12f, -3f);
        var keys = piano.GetComponent<Shuffler06>().keys;
        // The key is pressed before recording starts, so its change belongs to frame 0 and must be
        // absent from frame 1.
        keys[2].GameObject.GetComponent<PianoKey>().Press(m);

        var r = new RaceRecorder();
        r.StartRecording();
        r.EnterFrame(0.1f);
        r.StopRecording(false);
        var d = RaceRecorder.Read(r.bytes, out string error);
        Assert.Null(error);
        List<RaceRecorder.RaceData.Event> Obstacles(RaceRecorder.RaceData.Frame f)
        {
            var events = new List<RaceRecorder.RaceData.Event>();
            // Events form a linked list, and the walk starts at the node after f.events.
            for (var e = f.events.next; e != null; e = e.next) events.Add(e);
            return events.Where(e => e.type != T.BALL_VISIBILITY && e.type != T.BALL_RACE_POSITION && e.type != T.BALL_POSITION_AND_ROTATION).ToList();
        }
        var obstacleEvents = Obstacles(d.frames[0]);
        // a key is written in the frame it changed only
        Assert.DoesNotContain(Obstacles(d.frames[1]), e => e.type == T.PIANO_KEY);
        Assert.Equal(new[] { T.SHUFFLER_PLAYBACK_TIME, T.PIANO_KEY, T.SHUFFLER_PLAYBACK_TIME, T.PINBALL_FLIPPER, T.PINBALL_FLIPPER, T.SHUFFLER_PLAYBACK_TIME, T.TURBINE },
            obstacleEvents.Select(e => e.type));
        var key = obstacleEvents[1];
        // Index names the obstacle and Index2 the part within it: key 2 of obstacle 0, pressed.
        Assert.Equal((0, 2, true), (key.Index, (int)key.Index2, key.boolValue));
        Assert.Equal(new[] { 0, 1 }, obstacleEvents.Where(e => e.type == T.PINBALL_FLIPPER).Select(e => (int)e.Index2));
        var t = obstacleEvents[^1];
        Assert.Equal((2, 12f, -3f), (t.Index, t.singleValue, t.singleValue2));
    }
}
