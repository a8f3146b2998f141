using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Rolvex.Server;

/// <summary>
/// The massive-race recordings of the storage bucket, "massive/m (N).bytes" for N from 1 to <see cref="COUNT"/>.
/// With a <see cref="ServerOptions.MassiveCommand"/> a missing one is produced on its first request by a child
/// process of that command (its number is the seed) and cached in the data directory; one child runs at a time
/// and a number is produced once, however many requests ask for it.
/// </summary>
public sealed class MassiveRecordings : IDisposable
{
    public const int COUNT = 1056;
    public const string FOLDER = "massive";
    public const string FILE = "m ({0}).bytes";
    /// <summary>A child that runs longer than this is stopped and its number may be asked for again.</summary>
    public static readonly TimeSpan ProductionLimit = TimeSpan.FromMinutes(10);

    readonly ServerOptions options;
    readonly ConcurrentDictionary<int, Task<bool>> producing = new();
    readonly SemaphoreSlim oneAtATime = new(1, 1);
    readonly CancellationTokenSource stopping = new();

    public MassiveRecordings(ServerOptions options)
    {
        this.options = options;
        // work folders of children a killed server left behind
        if (!Directory.Exists(Folder)) return;
        foreach (var work in Directory.EnumerateDirectories(Folder, "work-*"))
        {
            try { Directory.Delete(work, true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { options.Log?.Invoke("massive: " + work + " not removed: " + e.Message); }
        }
    }

    public string Folder => Path.Combine(options.DataDir, FOLDER);

    public bool CanProduce => options.MassiveCommand is { Count: > 0 };

    /// <summary>How many numbers the bucket serves: all of them when it can produce, else the files it holds.</summary>
    public int Total => CanProduce ? COUNT
        : Directory.Exists(Folder) ? Directory.EnumerateFiles(Folder).Count(p => RaceEndpoints.MassiveFile().IsMatch(Path.GetFileName(p))) : 0;

    public string PathOf(int number) => Path.Combine(Folder, string.Format(CultureInfo.InvariantCulture, FILE, number));

    /// <summary>
    /// True once recording <paramref name="number"/> is on disk: at once when it is, else after producing it
    /// (waiting at most <paramref name="wait"/>; production goes on after a wait that gave up).
    /// </summary>
    public async Task<bool> EnsureAsync(int number, TimeSpan wait, CancellationToken cancel)
    {
        if (File.Exists(PathOf(number))) return true;
        if (!CanProduce || number < 1 || number > COUNT) return false;
        var task = producing.GetOrAdd(number, n => Task.Run(() => ProduceAsync(n)));
        try { await task.WaitAsync(wait, cancel).ConfigureAwait(false); }
        catch (TimeoutException) { return false; }
        catch (OperationCanceledException) { return false; }
        return task.Result && File.Exists(PathOf(number));
    }

    async Task<bool> ProduceAsync(int number)
    {
        try
        {
            await oneAtATime.WaitAsync(stopping.Token).ConfigureAwait(false);
            try { return File.Exists(PathOf(number)) || await RunChildAsync(number).ConfigureAwait(false); }
            finally { oneAtATime.Release(); }
        }
        catch (OperationCanceledException) { return false; }
        finally { producing.TryRemove(number, out _); }
    }

    async Task<bool> RunChildAsync(int number)
    {
        string seed = number.ToString(CultureInfo.InvariantCulture);
        string work = Path.Combine(Folder, "work-" + seed);
        string output = Path.Combine(work, "out");
        Directory.CreateDirectory(output);
        var command = options.MassiveCommand;
        var start = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in command.Skip(1)) start.ArgumentList.Add(a);
        // "--scratch": a child whose server was killed removes its work folder itself
        foreach (var a in new[] { "--record-race", output, "--massive", "--seed", seed, "--data-dir", Path.Combine(work, "data"), "--scratch", work })
            start.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        options.Log?.Invoke("massive recording " + seed + ": producing");
        try
        {
            using var child = Process.Start(start) ?? throw new InvalidOperationException("the child did not start");
            var stdout = child.StandardOutput.ReadToEndAsync();
            var stderr = child.StandardError.ReadToEndAsync();
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token);
            limit.CancelAfter(ProductionLimit);
            try { await child.WaitForExitAsync(limit.Token).ConfigureAwait(false); }
            catch (OperationCanceledException)
            {
                child.Kill(true);
                options.Log?.Invoke("massive recording " + seed + ": stopped after " + clock.Elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture) + " s");
                return false;
            }
            await Task.WhenAll(stdout, stderr).ConfigureAwait(false);
            string made = Path.Combine(output, string.Format(CultureInfo.InvariantCulture, FILE, number));
            if (child.ExitCode != 0 || !File.Exists(made))
            {
                options.Log?.Invoke("massive recording " + seed + ": the child failed with " + child.ExitCode.ToString(CultureInfo.InvariantCulture)
                                    + ": " + LastLine(stderr.Result));
                return false;
            }
            File.Move(made, PathOf(number), true);
            options.Log?.Invoke("massive recording " + seed + ": " + new FileInfo(PathOf(number)).Length.ToString(CultureInfo.InvariantCulture)
                                + " bytes in " + clock.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture) + " s");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            options.Log?.Invoke("massive recording " + seed + ": " + e.Message);
            return false;
        }
        finally
        {
            try { Directory.Delete(work, true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    static string LastLine(string text) => text.TrimEnd().Split('\n').LastOrDefault()?.Trim() ?? "";

    /// <summary>Stops the children still producing and waits (a few seconds at most) until they are gone with their work folders.</summary>
    public void Dispose()
    {
        stopping.Cancel();
        try { Task.WaitAll(producing.Values.ToArray(), TimeSpan.FromSeconds(3)); }
        catch (AggregateException) { }
        stopping.Dispose();
    }
}
