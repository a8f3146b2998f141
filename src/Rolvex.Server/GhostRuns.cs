using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

using Microsoft.Extensions.Logging;

namespace Rolvex.Server;

/// <summary>
/// The ghost runs of each day's time-trial challenge, so that a player always finds a run close to their time.
/// The game makes them: its time-trial authoring command plays the challenge headless with a seed per run (the
/// date's and the run's number) and writes the recording. Each run joins the day's records once; a marker file
/// in the data directory remembers a day whose runs are all in. Without a game command nothing is made. The runs
/// take their turn in the server's <see cref="ChildPool"/>, so no number of days asked for starts more processes.
/// </summary>
public sealed partial class GhostRuns
{
    /// <summary>Runs a day is given.</summary>
    public const int RUNS_PER_DAY = 16;
    static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(60);
    public const string GHOST_DID = "ghost";

    static readonly string[] Names =
    {
        "Nova", "Pip Rollins", "Marblo", "Kit Spinner", "Ava Quill", "Rook", "Jun Park", "Lea Brandt",
        "Otto", "Mira Sol", "Tomas R.", "Zed", "Ines Calder", "Bo", "Yuki Hara", "Sam Okafor",
    };
    static readonly string[] Countries = { "GB", "US", "ES", "DE", "FR", "BR", "CA", "IT", "NL", "SE", "JP", "PT" };

    readonly IGameStore store;
    readonly ServerOptions options;
    readonly ChildPool pool;
    readonly ConcurrentDictionary<string, Lazy<Task>> days = new();
    readonly ILogger log;
    /// <summary>A day whose making failed says so to every request that waits for it: logged only so often.</summary>
    readonly LogLimit failures = new(1, TimeSpan.FromMinutes(1));

    public GhostRuns(IGameStore store, ServerOptions options, ChildPool pool, ILogger log = null)
    {
        this.store = store;
        this.options = options;
        this.pool = pool;
        this.log = log ?? Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
    }

    string Folder => Path.Combine(options.DataDir, "timetrial");

    /// <summary>Starts making the day's runs unless they are made or being made; the task ends when they are in.</summary>
    public Task Prepare(TimeTrialChallenge challenge)
    {
        if (challenge == null || options.GameCommand == null || options.GameCommand.Count == 0) return Task.CompletedTask;
        return days.GetOrAdd(challenge.Date, _ => new Lazy<Task>(() => Task.Run(() => MakeAsync(challenge)))).Value;
    }

    /// <summary>
    /// Waits at most <paramref name="within"/> for the days' runs begun, once the pool is stopping: each day then says
    /// how many of its runs were made before the log is closed.
    /// </summary>
    public async Task WhenStoppedAsync(TimeSpan within)
    {
        var begun = days.Values.Where(d => d.IsValueCreated).Select(d => d.Value).ToArray();
        try { await Task.WhenAll(begun).WaitAsync(within).ConfigureAwait(false); }
        catch (Exception e) when (e is TimeoutException or OperationCanceledException) { }
        catch (Exception e) { log.LogWarning("time-trial ghosts failed: " + e.Message); }
    }

    /// <summary>Waits, without holding a thread, at most <paramref name="wait"/> for the day's runs; false while they are still being made.</summary>
    public async Task<bool> WaitAsync(TimeTrialChallenge challenge, TimeSpan wait, CancellationToken cancel)
    {
        var made = Prepare(challenge);
        try { await made.WaitAsync(wait, cancel).ConfigureAwait(false); }
        catch (TimeoutException) { return false; }
        catch (OperationCanceledException) { return false; }
        catch (Exception e)
        {
            if (failures.Take(out long held)) log.LogWarning("time-trial ghosts of " + challenge.Date + " failed" + LogLimit.Held(held) + ": " + e.Message);
        }
        return true;
    }

    string Marker(string date) => Path.Combine(Folder, date.Replace("/", "-") + ".done");

    async Task MakeAsync(TimeTrialChallenge c)
    {
        if (File.Exists(Marker(c.Date))) return;
        Directory.CreateDirectory(Folder);
        var watch = Stopwatch.StartNew();
        int made = 0;
        await Task.WhenAll(Enumerable.Range(1, RUNS_PER_DAY).Select(async k =>
        {
            var run = await MakeRunAsync(c, k).ConfigureAwait(false);
            if (run == null || pool.Stopping.IsCancellationRequested) return;
            await store.SaveRecordAsync(run).ConfigureAwait(false);
            Interlocked.Increment(ref made);
        })).ConfigureAwait(false);
        log.LogInformation(string.Format(CultureInfo.InvariantCulture, "time-trial ghosts of {0} ({1}): {2} of {3} runs in {4:0.0} s",
            c.Date, c.Name, made, RUNS_PER_DAY, watch.Elapsed.TotalSeconds));
        if (made == RUNS_PER_DAY) File.WriteAllText(Marker(c.Date), c.Signature);
    }

    [GeneratedRegex(@"^run duration=(\d{1,6}) powers=([0-9|]{0,32})$", RegexOptions.Multiline)]
    private static partial Regex RunLine();

    /// <summary>One run made by the game, read back as a record; null (logged) when the game could not make it.</summary>
    async Task<TimeTrialRecord> MakeRunAsync(TimeTrialChallenge c, int k)
    {
        int seed = c.Seed(k);
        string file = Path.Combine(Folder, string.Format(CultureInfo.InvariantCulture, "{0}-{1}.bytes", c.Date.Replace("/", "-"), k));
        var psi = new ProcessStartInfo(options.GameCommand[0]);
        foreach (var a in options.GameCommand.Skip(1)) psi.ArgumentList.Add(a);
        foreach (var a in new[] { "--record-time-trial", file, "--signature", c.Signature, "--seed", seed.ToString(CultureInfo.InvariantCulture),
                     "--data-dir", Path.Combine(Folder, "authoring-" + k.ToString(CultureInfo.InvariantCulture)) })
            psi.ArgumentList.Add(a);
        ChildPool.Outcome outcome;
        try { outcome = await pool.RunAsync(psi, RunLimit).ConfigureAwait(false); }
        catch (OperationCanceledException) { return null; }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.LogWarning($"time-trial ghost {k} of {c.Date} not made: {e.Message}");
            return null;
        }
        if (outcome == null)
        {
            log.LogWarning($"time-trial ghost {k} of {c.Date} stopped or took too long");
            return null;
        }
        var m = RunLine().Match(outcome.Output);
        if (outcome.ExitCode != 0 || !m.Success || !File.Exists(file))
        {
            log.LogWarning($"time-trial ghost {k} of {c.Date} not made (exit {outcome.ExitCode}): {outcome.Errors.Trim()}");
            return null;
        }
        string payload = Convert.ToBase64String(await File.ReadAllBytesAsync(file).ConfigureAwait(false));
        return new TimeTrialRecord(0, GHOST_DID, Names[(k - 1) % Names.Length], Countries[(seed / 7) % Countries.Length], c.Date, c.Signature,
            int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), payload, m.Groups[2].Value, seed % 5,
            c.Date.Replace("/", "") + string.Format(CultureInfo.InvariantCulture, "{0:00}{1:00}00000000", k, (seed * 7) % 60));
    }
}
