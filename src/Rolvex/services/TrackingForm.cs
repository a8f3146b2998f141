namespace Rolvex.Online;

/// <summary>One telemetry event, as queued, sent and kept in the backup file (one JSON line each).</summary>
public sealed class TrackingForm
{
    public string pass, did, type, levelType, v1, v2, extra, version, createDate, platform, env, fps;
    /// <summary>Unique per event: the server stores an event once however often it arrives.</summary>
    public string id;
}
