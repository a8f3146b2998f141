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
    public T Take()
    {
        var task = Interlocked.Exchange(ref making, null);
        if (task == null) return null;
        try { return task.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            Log.Warning($"Made ahead in vain ({typeof(T).Name}): {e.Message}");
            return null;
        }
    }
}
