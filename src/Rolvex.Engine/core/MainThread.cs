using System.Collections.Concurrent;

namespace Rolvex.Engine;

/// <summary>Work handed to the main thread; drained once a frame before the fixed steps.</summary>
public static class MainThread
{
    static readonly ConcurrentQueue<Action> queue = new();
    static int mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Queues an action to run on the main thread in the next frame. Safe from any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
    }

    public static int Pending => queue.Count;

    /// <summary>Runs every queued action; an action that throws is logged and the rest still run.</summary>
    public static void Drain()
    {
        while (queue.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    internal static void Reset()
    {
        while (queue.TryDequeue(out _)) { }
        mainThreadId = Environment.CurrentManagedThreadId;
    }
}
