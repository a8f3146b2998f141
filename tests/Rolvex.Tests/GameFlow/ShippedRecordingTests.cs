using Rolvex.Dialogs;
using Rolvex.Race;
using Rolvex.Tests.Race;
using Xunit;
using static Rolvex.scenes.MainGameFlow;

namespace Rolvex.Tests.GameFlow;

/// <summary>A race of a level that ships a recording: the race scene loads it at set-up and plays it from the start.</summary>
public class ShippedRecordingTests
{
    /// <summary>Two seconds of level 2's second race (master line 6) with five marbles, recorded headless.</summary>
    static byte[] RecordLevel2Race2()
    {
        var h = new RaceHarness(5, 6, seed: 3);
        h.Start();
        var recorder = SimulationControl.recorder;
        recorder.StartRecording();
        for (int i = 0; i < 120; i++) h.Step();
        recorder.StopRecording(false);
        return recorder.bytes;
    }

    [Fact]
    public void TheSecondRaceOfALevelPlaysItsShippedRecordingFrameByFrame()
    {
        byte[] bytes = RecordLevel2Race2();
        string file = Path.Combine(RaceRecorder.ShippedFolder, RaceRecorder.ShippedFileName(2, 1));
        Assert.False(File.Exists(file), "a shipped recording of level 2 race 2 would be overwritten");
        using var f = new LevelFixture(level: 2);
        Assert.False(SimulationControl.fileLoaded); // the first race has none
        f.FinishRace(playerFirst: true);
        File.WriteAllBytes(file, bytes);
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
