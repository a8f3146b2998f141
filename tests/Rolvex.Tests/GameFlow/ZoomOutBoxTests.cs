/*
 * Checks that BoxTriggerManager.BoxTriggerEvent reaches RecordZoomOut just when the box is a
 * zoom-out box and a recording is running. Each case plants a logging recorder in
 * SimulationControl, raises the event directly without running a frame, and counts what was
 * logged. The recorder is static state, so SimulationControl is reset both before and after each
 * case.
 */
using System.Numerics;
using System.Reflection;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Race;
using Rolvex.Tests.Support;
using Xunit;

namespace Rolvex.Tests.GameFlow;

/// <summary>A marble entering a zoom-out box is written into a recording that runs.</summary>
public class ZoomOutBoxTests : IDisposable
{
    sealed class ZoomLog : RaceRecorder
    {
        public readonly List<(Ball ball, Vector3 from)> ZoomOuts = new();
        /// <summary>
        /// Keeps the arguments and does not call the base, so a case can count the calls and
        /// compare the offset it was given.
        /// </summary>
        public override void RecordZoomOut(Ball ball, Vector3 positionFromBall) => ZoomOuts.Add((ball, positionFromBall));
    }

    public ZoomOutBoxTests()
    {
        TestEngine.Init();
        SimulationControl.Reset();
    }

    public void Dispose()
    {
        SimulationControl.Reset();
        EngineLoop.Reset();
    }

    [Theory]
    [InlineData(BoxTriggerType.ZOOM_OUT, true, 1)]
    [InlineData(BoxTriggerType.ZOOM_OUT, false, 0)]
    [InlineData(BoxTriggerType.HIT_FLOOR, true, 0)]
    public void ZoomOutBoxIsRecordedWhileRecording(BoxTriggerType type, bool recording, int expected)
    {
        var log = new ZoomLog();
        // The field is private and static, and the event call takes just the ball and the box, so
        // reflection is how the log gets in.
        typeof(SimulationControl).GetField("_recorder", BindingFlags.NonPublic | BindingFlags.Static)!.SetValue(null, log);
        // a recording starts only on a level whose signature its header can carry
        LevelsManager.ResetInstance();
        LevelsManager.instance.track_signature = "17.39.190";
        if (recording) log.StartRecording();
        Assert.Equal(recording, log.isRecording);
        var ball = Rolvex.Tests.Dialogs.PopupHarness.Marble("marble");
        var box = new GameObject("box").AddComponent<BoxTrigger>();
        box.triggerType = type;
        box.positionFromBall = new Vector3(-1, 2, 0);

        BoxTriggerManager.BoxTriggerEvent(ball, box);

        Assert.Equal(expected, log.ZoomOuts.Count);
        if (expected > 0) Assert.Equal((ball, new Vector3(-1, 2, 0)), log.ZoomOuts[0]);
    }
}
