using System.Collections.Concurrent;

namespace Rolvex.Engine;

/// <summary>
/// A value made on a worker ahead of its first use (while the window opens): the first <see cref="Take"/> waits for
/// it and hands it over once; later takes give none, so the owner makes its own again after a reset. The maker must
/// only compute data (no GPU, no scene). A maker that failed hands over none: the owner's own making then reports why.
/// </summary>
public sealed class Ahead<T> where T : class
{
    Task<T> making;

    /// <summary>Starts making the value on a worker, unless one is already being made or waits to be taken.</summary>
    public void Start(Func<T> make)
    {
        var task = new Task<T>(make);
        if (Interlocked.CompareExchange(ref making, task, null) == null) task.Start(TaskScheduler.Default);
    }

    /// <summary>The value made ahead (waiting for it), or none when none was started, it was taken already or its making failed.</summary>
    public T Take() => TryTake(out var value) ? value : null;

    /// <summary>Whether a value was made ahead and is handed over now (waiting for it); the value may be none when its maker made none.</summary>
    public bool TryTake(out T value)
    {
        value = null;
        var task = Interlocked.Exchange(ref making, null);
        if (task == null) return false;
        try
        {
            value = task.GetAwaiter().GetResult();
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"Made ahead in vain ({typeof(T).Name}): {e.Message}");
            return false;
        }
    }
}

/// <summary>Work done ahead of its first use on workers, for caches and mappings that the start-up then finds made.</summary>
public static class Ahead
{
    /// <summary>
    /// Runs the jobs on up to <paramref name="workers"/> threads, taken one at a time in their order (the first ones
    /// first), from a worker of its own; the task ends when all have run.
    /// </summary>
    public static Task Run(IReadOnlyList<Action> jobs, int workers) => Task.Run(() =>
        Parallel.ForEach(Partitioner.Create(jobs, EnumerablePartitionerOptions.NoBuffering),
            new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, workers) }, job => job()));
}
