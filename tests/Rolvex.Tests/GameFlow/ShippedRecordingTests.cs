using Rolvex.Dialogs;
using Rolvex.Race;
using Rolvex.Tests.Race;
using Xunit;
using static Rolvex.scenes.MainGameFlow;

namespace Rolvex.Tests.GameFlow;

/// <summary>A race of a level that ships a recording: the race scene loads it at set-up and plays it from the start.</summary>
public class ShippedRecordingTests
{
    /// <summary>Level 7's second race: master line 31, plain segment numbers as a recording's header needs.</summary>
    const int Level = 7;

    /// <summary>Two seconds of that race with five marbles, recorded headless.</summary>
    static byte[] RecordSecondRace()
    {
        var h = new RaceHarness(5, (Level - 1) * 5 + 1, seed: 3);
        h.Start();
        var recorder = SimulationControl.recorder;
        recorder.StartRecording();
        Assert.True(recorder.recording);
        for (int i = 0; i < 120; i++) h.Step();
        recorder.StopRecording(false);
        return recorder.bytes;
    }

    [Fact]
    public void TheSecondRaceOfALevelPlaysItsShippedRecordingFrameByFrame()
    {
        byte[] bytes = RecordSecondRace();
        using var f = new LevelFixture(level: Level);
        Assert.False(SimulationControl.fileLoaded); // the first race has none
        f.FinishRace(playerFirst: true);
        string file = ShippedRecordings.Write(Level, 1, bytes);
        try
        {
            f.Press<PopupNextRace>("Next");
            f.WaitState(RACE);
        }
        finally { File.Delete(file); }

        Assert.True(SimulationControl.fileLoaded);
        Assert.True(SimulationControl.playback);
        Assert.False(SimulationControl.autoSimulation);
        float head = SimulationControl.playbackHead;
        f.Game.Frames(30);
        Assert.InRange(SimulationControl.playbackHead - head, 29f / 60f, 31f / 60f);
    }
}
