namespace Rolvex.Race;

/// <summary>A checkpoint of a time-trial track: a marble passing its trigger animates its rings and shows a split.</summary>
public sealed class TimeTrialCheckPoint : Engine.Component, IShuffler
{
    public void ballCollisionFromTrigger(Ball ball)
    {
        foreach (var ring in GameObject.GetComponentsInChildren<TeleportRingView>(true)) ring.animate();
        TimeTrialReportTime.Report(TimeManager.instance != null ? TimeManager.instance.raceTime : 0f);
    }

    public void blockInitialise(Block block) { }
    public void register() { }
    public void unregister() { }
    public void setColour(Block.BlockColour colour) { }
    public void setColour(int col, int row) { }
    public void fastForwardPhysics(float fixedDeltaTime) { }
    public float GetCurrentRecordingPosition() => 0f;
    public void SetCurrentPlaybackPosition(float time) { }
}
