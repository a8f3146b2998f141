/*
 * Checks how SimulationControl makes up for the time an app spent in the background.
 * ReportAppCameFromBackground stores the missing seconds, then repeated calls to fastForward work
 * them off and return the progress, with 1 meaning done. This state is static, so each test first
 * sets up its race with Running and then reports its own time. The call that first returns 1 does
 * not yet restore automatic simulation; the one after it does.
 */
using System.Numerics;
using Rolvex.Tests.Support;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Race;
using Xunit;

namespace Rolvex.Tests.Race;

/// <summary>Catch-up stepping after the background, on marbles without physics.</summary>
public class CatchUpTests
{
    static RaceState Running(Track.LevelType type = Track.LevelType.ELIMINATION)
    {
        RaceTestWorld.Init();
        var state = RaceTestWorld.MakeRace(type, RaceTestWorld.MakeBall(0), RaceTestWorld.MakeBall(1));
        // The race flags are set by hand, so the tests need no countdown or start sequence.
        state.raceRunning = true;
        state.raceFinished = false;
        return state;
    }

    /// <summary>One synchronising frame: at most 60 catch-up steps, fewer when the catch-up ends; the steps taken.</summary>
    static int Frame(out float progress)
    {
        int steps = 0;
        progress = 0f;
        while (steps < SimulationControl.MAX_CATCH_UP_STEPS_PER_FRAME && (progress = SimulationControl.fastForward()) < 1f) steps++;
        // The call that returns 1 is not counted, so 0 steps with progress 1 means the catch-up
        // was already over.
        return steps;
    }

    /// <summary>
    /// The 20 s limit is inclusive, and true means the gap is too long. Both time fields take the
    /// reported seconds even then.
    /// </summary>
    [Theory]
    [InlineData(20.0f, false)]
    [InlineData(20.01f, true)]
    [InlineData(0.5f, false)]
    public void Only_a_race_that_stepped_within_20_s_is_caught_up(float seconds, bool tooLong)
    {
        Running();
        Assert.Equal(tooLong, SimulationControl.ReportAppCameFromBackground(seconds));
        Assert.Equal((seconds, seconds), (SimulationControl.fastForwardTimeDiff, SimulationControl.fastForwardTimeDiffStart));
    }

    [ExpectsLoggedError("Popups instance couldn't be found", "a bare scene, which makes its popup manager")]
    [Fact]
    public void Half_a_second_takes_30_steps_in_one_frame_and_the_next_frame_ends_the_catch_up()
    {
        var state = Running();
        SimulationControl.ReportAppCameFromBackground(0.5f);
        SimulationControl.DisableAutoSimulation();
        // The popup is shown in a scene without a popup manager, which causes the logged error the
        // attribute expects.
        PopupSynchronizingPhysics.show(null);
        var progress = new List<float>();
        int steps = 0;
        float p;
        // At 60 steps a second 0.5 s needs 30 calls: 29 return less than 1 and are collected, the
        // 30th ends the loop.
        while ((p = SimulationControl.fastForward()) < 1f) { progress.Add(p); steps++; }
        Assert.Equal(30, steps + 1);              // the 30th step is the one that reports 1
        Assert.Equal(progress.OrderBy(x => x), progress);
        Assert.All(progress, x => Assert.InRange(x, 0f, 1f));
        // Still shown although progress reached 1; closing it is left to the next call.
        Assert.True(Popups.IsPopupTypeShown<PopupSynchronizingPhysics>());

        Assert.Equal(0, Frame(out p));
        Assert.Equal(1f, p);
        Assert.True(SimulationControl.autoSimulation);
        Assert.False(Popups.IsPopupTypeShown<PopupSynchronizingPhysics>());
    }

    /// <summary>
    /// One value is shorter than a single step and the other negative; both must give a progress in
    /// range and be finished by the second call.
    /// </summary>
    [Theory]
    [InlineData(0.001f)]
    [InlineData(-3f)]
    public void Progress_stays_within_0_and_1(float seconds)
    {
        Running();
        SimulationControl.ReportAppCameFromBackground(seconds);
        float p = SimulationControl.fastForward();
        Assert.InRange(p, 0f, 1f);
        Assert.Equal(1f, SimulationControl.fastForward());
    }

    [Fact]
    public void A_race_that_finishes_during_the_catch_up_ends_it_at_the_next_call()
    {
        var state = Running();
        // 10 s would need about 600 steps, so the 1 after a single step can come only from the
        // race having ended.
        SimulationControl.ReportAppCameFromBackground(10f);
        SimulationControl.DisableAutoSimulation();
        Assert.True(SimulationControl.fastForward() < 1f);
        state.terminateRace();
        Assert.Equal(1f, SimulationControl.fastForward());
        Assert.True(SimulationControl.autoSimulation);
    }

    [Fact]
    public void During_playback_the_catch_up_advances_the_recording_instead_of_the_physics()
    {
        var state = Running(Track.LevelType.MASSIVE);
        Rolvex.Tests.Fx.SoundTestWorld.MakeManager();
        var frames = new RecordingBytes().Header(new byte[] { 1 }, new ushort[] { 5 }, 3, 1f, 2, 0, 0)
            .Frame(0f).Ball(0, Vector3.Zero, Vector3.Zero)
            .Frame(0.5f).Ball(0, new Vector3(0, 0, 10), Vector3.Zero).Type(Rolvex.Race.RaceRecorder.FrameEventType.PLAY_SOUND).U16(51).F(1f)
            .Frame(0.5f).ToArray();
        // The active level and the payload are set before LoadRecordingNow, and playback starts
        // only after loading has succeeded.
        Rolvex.Economy.Progression.ActiveLevel = Rolvex.Economy.Progression.MASSIVE_LEVEL_NUMBER;
        SimulationControl.payload = frames;
        Assert.True(SimulationControl.LoadRecordingNow());
        SimulationControl.PlayRecording();
        Assert.True(SimulationControl.playback);

        SimulationControl.ReportAppCameFromBackground(0.5f);
        // One call is enough, since 0.5 s takes 30 of the 60 steps allowed in a frame.
        Frame(out _);
        Assert.Equal(10f, state.balls[0].Body().Position.Z, 3);
        // The recorded frame that moves the marble to z = 10 also holds a sound event, which must
        // stay silent while catching up.
        Assert.Empty(Engine.Audio.Recorder.Played);
    }
}
