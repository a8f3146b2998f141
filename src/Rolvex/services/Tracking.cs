using Rolvex.Engine;

namespace Rolvex.Online;

/// <summary>One queued telemetry record.</summary>
public readonly record struct TrackingRecord(string type, int levelType, string v1, string v2, string extra);

/// <summary>The telemetry sender: records are queued for the batches that the sender of a later issue posts.</summary>
public class Tracking : Component
{
    public static bool LastHTTPRequestFailedByConnectionError;

    public static Tracking instance => Core.Singletons.instance?.tracking;

    readonly List<TrackingRecord> queue = new();
    public IReadOnlyList<TrackingRecord> Queue => queue;

    public Action onResynchSuccess, onResynchFail;
    public bool lastResynchFail, lastResynchDidnotComplete;

    /// <summary>Queues one record for the next batch.</summary>
    public void track(string type, int levelType, string v1, string v2, string extra)
    {
        queue.Add(new TrackingRecord(type, levelType, v1, v2, extra));
    }

    /// <summary>Asks the game server to re-synchronise the running race; without a server this fails in the next frame.</summary>
    public void sendResynch(string kind)
    {
        lastResynchFail = false;
        lastResynchDidnotComplete = true;
        MainThread.Post(() =>
        {
            lastResynchDidnotComplete = false;
            lastResynchFail = true;
            onResynchFail?.Invoke();
        });
    }
}
