namespace Rolvex.Race;

/// <summary>
/// Writer of race recordings. The race calls a record operation at every event that must replay; each writes
/// only while the recorder is recording. The race state and the marbles rely only on the calls below, which
/// record nothing until the recording format is written by <see cref="StartRecording"/>'s owner.
/// </summary>
public class RaceRecorder
{
    bool _recording;
    bool _paused;

    /// <summary>The finished recording kept in memory for upload.</summary>
    public byte[] bytes = Array.Empty<byte>();

    public bool isRecording => _recording;

    public virtual void StartRecording() { _recording = true; _paused = false; }

    public virtual void StopRecording(bool saveToFile, string fname = null) { _recording = false; }

    public void pauseRecording() { _paused = _recording; _recording = false; }

    public void resumeFromPaused() { _recording = _paused; _paused = false; }

    public virtual void RecordRemoveFromRace(Ball ball) { }
    public virtual void RecordRespawn(Ball ball) { }
    public virtual void RecordFinishlineReached(Ball ball) { }
    public virtual void RecordPathSegment(Ball ball, PathSegment pathSegment) { }
    public virtual void RecordGetAudioSource(Ball ball) { }
    public virtual void RecordZoomOut(Ball ball, System.Numerics.Vector3 positionFromBall) { }
    /// <summary>An extra byte of information, such as the level type.</summary>
    public virtual void RecordExtraInfo(byte info) { }
    /// <summary>Advances the recorder by a rendered frame.</summary>
    public virtual void EnterFrame(float deltaTime) { }
    public virtual void RecordPlaySound(ushort soundId, float volume) { }
    public virtual void RecordSoundPitch(float pitch) { }
}
