using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Rolvex.Server;

/// <summary>
/// The ghost runs of each day's time-trial challenge, so that a player always finds a run close to their time.
/// The game makes them: its time-trial authoring command plays the challenge headless with a seed per run (the
/// date's and the run's number) and writes the recording. Each run joins the day's records once; a marker file
/// in the data directory remembers a day whose runs are all in. Without a game command nothing is made. Stopping
/// (the server's end, or the process's) ends the runs being made, so no game process outlives the server.
/// </summary>
public sealed partial class GhostRuns : IDisposable
{
    /// <summary>Runs a day is given.</summary>
    public const int RUNS_PER_DAY = 16;
    /// <summary>Runs made at the same time.</summary>
    const int PARALLEL = 2;
    const int RUN_TIMEOUT_MS = 60_000;
    /// <summary>A player's request waits at most this long for the day's runs.</summary>
    public const int WAIT_MS = 8_000;
    public const string GHOST_DID = "ghost";

    static readonly string[] Names =
    {
        "Nova", "Pip Rollins", "Marblo", "Kit Spinner", "Ava Quill", "Rook", "Jun Park", "Lea Brandt",
        "Otto", "Mira Sol", "Tomas R.", "Zed", "Ines Calder", "Bo", "Yuki Hara", "Sam Okafor",
    };
    static readonly string[] Countries = { "GB", "US", "ES", "DE", "FR", "BR", "CA", "IT", "NL", "SE", "JP", "PT" };

    readonly IGameStore store;
    readonly ServerOptions options;
    readonly ConcurrentDictionary<string, Lazy<Task>> days = new();
    readonly ConcurrentDictionary<Process, bool> running = new();
    readonly CancellationTokenSource stop = new();

    public GhostRuns(IGameStore store, ServerOptions options)
    {
        this.store = store;
        this.options = options;
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    void OnProcessExit(object sender, EventArgs e) => Dispose();

    /// <summary>Ends the runs being made; no more are started.</summary>
    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        if (!stop.IsCancellationRequested) stop.Cancel();
        foreach (var p in running.Keys)
        {
            try { p.Kill(true); }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        }
    }

    string Folder => Path.Combine(options.DataDir, "timetrial");

    /// <summary>Starts making the day's runs unless they are made or being made; the task ends when they are in.</summary>
    public Task Prepare(TimeTrialChallenge challenge)
    {
        if (challenge == null || options.GameCommand == null || options.GameCommand.Count == 0) return Task.CompletedTask;
        return days.GetOrAdd(challenge.Date, _ => new Lazy<Task>(() => Task.Run(() => Make(challenge)))).Value;
    }

    /// <summary>Waits a little for the day's runs; a request goes on with what is stored when they take longer.</summary>
    public void WaitFor(TimeTrialChallenge challenge)
    {
        try { Prepare(challenge).Wait(WAIT_MS); }
        catch (AggregateException e) { options.Log?.Invoke("time-trial ghosts of " + challenge.Date + " failed: " + e.InnerException?.Message); }
    }

    string Marker(string date) => Path.Combine(Folder, date.Replace("/", "-") + ".done");

    void Make(TimeTrialChallenge c)
    {
        if (File.Exists(Marker(c.Date))) return;
        Directory.CreateDirectory(Folder);
        var watch = Stopwatch.StartNew();
        int made = 0;
        try
        {
            Parallel.For(1, RUNS_PER_DAY + 1, new ParallelOptions { MaxDegreeOfParallelism = PARALLEL, CancellationToken = stop.Token }, k =>
            {
                var run = MakeRun(c, k);
                if (run == null || stop.IsCancellationRequested) return;
                store.SaveRecord(run);
                Interlocked.Increment(ref made);
            });
        }
        catch (OperationCanceledException)
        {
            options.Log?.Invoke($"time-trial ghosts of {c.Date}: stopped after {made} runs");
            return;
        }
        options.Log?.Invoke(string.Format(CultureInfo.InvariantCulture, "time-trial ghosts of {0} ({1}): {2} of {3} runs in {4:0.0} s",
            c.Date, c.Name, made, RUNS_PER_DAY, watch.Elapsed.TotalSeconds));
        if (made == RUNS_PER_DAY) File.WriteAllText(Marker(c.Date), c.Signature);
    }

    [GeneratedRegex(@"^run duration=(\d{1,6}) powers=([0-9|]{0,32})$", RegexOptions.Multiline)]
    private static partial Regex RunLine();

    /// <summary>One run made by the game, read back as a record; null (logged) when the game could not make it.</summary>
    TimeTrialRecord MakeRun(TimeTrialChallenge c, int k)
    {
        int seed = c.Seed(k);
        string file = Path.Combine(Folder, string.Format(CultureInfo.InvariantCulture, "{0}-{1}.bytes", c.Date.Replace("/", "-"), k));
        var psi = new ProcessStartInfo(options.GameCommand[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in options.GameCommand.Skip(1)) psi.ArgumentList.Add(a);
        foreach (var a in new[] { "--record-time-trial", file, "--signature", c.Signature, "--seed", seed.ToString(CultureInfo.InvariantCulture),
                     "--data-dir", Path.Combine(Folder, "authoring-" + k.ToString(CultureInfo.InvariantCulture)) })
            psi.ArgumentList.Add(a);
        try
        {
            if (stop.IsCancellationRequested) return null;
            using var p = Process.Start(psi) ?? throw new InvalidOperationException("no process");
            running[p] = true;
            try { return ReadRun(p, c, k, seed, file); }
            finally { running.TryRemove(p, out _); }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            options.Log?.Invoke($"time-trial ghost {k} of {c.Date} not made: {e.Message}");
            return null;
        }
    }

    /// <summary>The run a finished game process reports: its time, power-ups and recording file.</summary>
    TimeTrialRecord ReadRun(Process p, TimeTrialChallenge c, int k, int seed, string file)
    {
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(RUN_TIMEOUT_MS))
        {
            p.Kill(true);
            options.Log?.Invoke($"time-trial ghost {k} of {c.Date} took too long");
            return null;
        }
        var m = RunLine().Match(output.Result);
        if (p.ExitCode != 0 || !m.Success || !File.Exists(file))
        {
            options.Log?.Invoke($"time-trial ghost {k} of {c.Date} not made (exit {p.ExitCode}): {errors.Result.Trim()}");
            return null;
        }
        string payload = Convert.ToBase64String(File.ReadAllBytes(file));
        return new TimeTrialRecord(0, GHOST_DID, Names[(k - 1) % Names.Length], Countries[(seed / 7) % Countries.Length], c.Date, c.Signature,
            int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), payload, m.Groups[2].Value, seed % 5,
            c.Date.Replace("/", "") + string.Format(CultureInfo.InvariantCulture, "{0:00}{1:00}00000000", k, (seed * 7) % 60));
    }
}
