using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

using Microsoft.Extensions.Logging;

namespace Rolvex.Server;

/// <summary>
/// The massive-race recordings of the storage bucket, "massive/m (N).bytes". With a
/// <see cref="ServerOptions.MassiveCommand"/> a checked massive query asks for the next number, which a child of
/// that command (its number is the seed) produces in the server's <see cref="ChildPool"/> and caches in the data
/// directory, until <see cref="ServerOptions.MassiveLimit"/> are on disk; one is produced at a time. A bucket
/// request never starts a production.
/// </summary>
public sealed class MassiveRecordings
{
    public const int COUNT = 1056;
    public const string FOLDER = "massive";
    public const string FILE = "m ({0}).bytes";
    /// <summary>A child that runs longer than this is stopped and its number may be asked for again.</summary>
    public static readonly TimeSpan ProductionLimit = TimeSpan.FromMinutes(10);

    readonly ServerOptions options;
    readonly ChildPool pool;
    readonly ConcurrentDictionary<int, Task<bool>> producing = new();
    readonly object gate = new();
    int made = -1;

    readonly ILogger log;

    public MassiveRecordings(ServerOptions options, ChildPool pool, ILogger log = null)
    {
        this.options = options;
        this.pool = pool;
        this.log = log ?? Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
        // work folders of children a killed server left behind
        if (!Directory.Exists(Folder)) return;
        foreach (var work in Directory.EnumerateDirectories(Folder, "work-*"))
        {
            try { Directory.Delete(work, true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.LogWarning("massive: " + work + " not removed: " + e.Message); }
        }
    }

    public string Folder => Path.Combine(options.DataDir, FOLDER);

    public bool CanProduce => options.MassiveCommand is { Count: > 0 };

    /// <summary>The recordings 1 to N on disk without a gap.</summary>
    public int Made
    {
        get
        {
            lock (gate)
            {
                if (made < 0) { made = 0; while (made < COUNT && File.Exists(PathOf(made + 1))) made++; }
                return made;
            }
        }
    }

    /// <summary>
    /// How many numbers the bucket serves: with a command those made (at least 1, the first being produced when
    /// none is, unless the limit lets none be made), else the files it holds.
    /// </summary>
    public int Total => CanProduce ? (options.MassiveLimit > 0 ? Math.Max(1, Made) : Made)
        : Directory.Exists(Folder) ? Directory.EnumerateFiles(Folder).Count(p => RaceEndpoints.MassiveFile().IsMatch(Path.GetFileName(p))) : 0;

    public string PathOf(int number) => Path.Combine(Folder, string.Format(CultureInfo.InvariantCulture, FILE, number));

    /// <summary>True while recording <paramref name="number"/> is being produced.</summary>
    public bool IsProducing(int number) => producing.ContainsKey(number);

    /// <summary>
    /// A checked query's ask: produces the next number unless one is being produced or the folder holds
    /// <see cref="ServerOptions.MassiveLimit"/>. Returns the production, or null when none was started.
    /// </summary>
    public Task<bool> ProduceNext()
    {
        if (!CanProduce) return null;
        lock (gate)
        {
            int next = Made + 1;
            if (!producing.IsEmpty || next > Math.Min(COUNT, options.MassiveLimit)) return null;
            var start = new Task<Task<bool>>(() => ProduceAsync(next));
            var production = start.Unwrap();
            producing[next] = production;
            start.Start(TaskScheduler.Default);
            return production;
        }
    }

    async Task<bool> ProduceAsync(int number)
    {
        try
        {
            bool ok = await RunChildAsync(number).ConfigureAwait(false);
            lock (gate) made = -1;
            return ok;
        }
        finally { producing.TryRemove(number, out _); }
    }

    async Task<bool> RunChildAsync(int number)
    {
        string seed = number.ToString(CultureInfo.InvariantCulture);
        string work = Path.Combine(Folder, "work-" + seed);
        string output = Path.Combine(work, "out");
        Directory.CreateDirectory(output);
        var command = options.MassiveCommand;
        var start = new ProcessStartInfo(command[0]);
        foreach (var a in command.Skip(1)) start.ArgumentList.Add(a);
        // "--scratch": a child whose server was killed removes its work folder itself
        foreach (var a in new[] { "--record-race", output, "--massive", "--seed", seed, "--data-dir", Path.Combine(work, "data"), "--scratch", work })
            start.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        log.LogInformation("massive recording " + seed + ": producing");
        try
        {
            var outcome = await pool.RunAsync(start, ProductionLimit).ConfigureAwait(false);
            if (outcome == null)
            {
                log.LogWarning("massive recording " + seed + ": stopped after " + clock.Elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture) + " s");
                return false;
            }
            string result = Path.Combine(output, string.Format(CultureInfo.InvariantCulture, FILE, number));
            if (outcome.ExitCode != 0 || !File.Exists(result))
            {
                log.LogWarning("massive recording " + seed + ": the child failed with " + outcome.ExitCode.ToString(CultureInfo.InvariantCulture)
                                    + ": " + LastLine(outcome.Errors));
                return false;
            }
            File.Move(result, PathOf(number), true);
            log.LogInformation("massive recording " + seed + ": " + new FileInfo(PathOf(number)).Length.ToString(CultureInfo.InvariantCulture)
                                + " bytes in " + clock.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture) + " s");
            return true;
        }
        catch (OperationCanceledException) { return false; }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            log.LogWarning("massive recording " + seed + ": " + e.Message);
            return false;
        }
        finally
        {
            try { Directory.Delete(work, true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    static string LastLine(string text) => text.TrimEnd().Split('\n').LastOrDefault()?.Trim() ?? "";

    /// <summary>Waits (a few seconds at most) until the productions the pool stopped are gone with their work folders.</summary>
    public void WaitForStopped()
    {
        try { Task.WaitAll(producing.Values.ToArray(), TimeSpan.FromSeconds(3)); }
        catch (AggregateException) { }
    }
}
