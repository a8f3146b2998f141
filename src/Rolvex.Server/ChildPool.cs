using System.Diagnostics;

namespace Rolvex.Server;

/// <summary>
/// The game processes the server starts (ghost runs, massive recordings) share this pool: at most
/// <see cref="ServerOptions.Children"/> run at once, whoever asks. Disposing it ends those running and starts no more.
/// </summary>
public sealed class ChildPool : IDisposable
{
    readonly SemaphoreSlim slots;
    readonly CancellationTokenSource stopping = new();
    readonly System.Collections.Concurrent.ConcurrentDictionary<Process, bool> running = new();
    int peak, now;

    public ChildPool(int size)
    {
        slots = new SemaphoreSlim(Math.Max(1, size));
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    void OnProcessExit(object sender, EventArgs e) => Dispose();

    /// <summary>The most children that ran at once.</summary>
    public int Peak => Volatile.Read(ref peak);

    public CancellationToken Stopping => stopping.Token;

    /// <summary>What a finished child left: its exit code and output; null when it was stopped or ran past its limit.</summary>
    public sealed record Outcome(int ExitCode, string Output, string Errors);

    /// <summary>
    /// The option that gives every child the server's process id: the child ends when it is no longer that process's
    /// child, also when the server was killed before the child began to watch.
    /// </summary>
    public const string PARENT_OPTION = "--parent";

    /// <summary>Runs one child when a slot is free; the slot is held until it ends.</summary>
    public async Task<Outcome> RunAsync(ProcessStartInfo start, TimeSpan limit)
    {
        start.ArgumentList.Add(PARENT_OPTION);
        start.ArgumentList.Add(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        start.RedirectStandardOutput = start.RedirectStandardError = true;
        start.UseShellExecute = false;
        await slots.WaitAsync(stopping.Token).ConfigureAwait(false);
        int count = Interlocked.Increment(ref now);
        for (int p = peak; count > p; p = peak) Interlocked.CompareExchange(ref peak, count, p);
        try
        {
            stopping.Token.ThrowIfCancellationRequested();
            using var child = Process.Start(start) ?? throw new InvalidOperationException("the child did not start");
            running[child] = true;
            try
            {
                var output = child.StandardOutput.ReadToEndAsync();
                var errors = child.StandardError.ReadToEndAsync();
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token);
                timeout.CancelAfter(limit);
                try { await child.WaitForExitAsync(timeout.Token).ConfigureAwait(false); }
                catch (OperationCanceledException)
                {
                    Kill(child);
                    return null;
                }
                return new Outcome(child.ExitCode, await output.ConfigureAwait(false), await errors.ConfigureAwait(false));
            }
            finally { running.TryRemove(child, out _); }
        }
        finally
        {
            Interlocked.Decrement(ref now);
            slots.Release();
        }
    }

    static void Kill(Process p)
    {
        try { p.Kill(true); }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        if (stopping.IsCancellationRequested) return;
        stopping.Cancel();
        foreach (var p in running.Keys) Kill(p);
    }
}
