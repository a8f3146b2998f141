using Rolvex.Engine;

namespace Rolvex.Race;

/// <summary>
/// The first race of a process would run its physics on code not yet optimised, and a catch-up frame of many steps
/// then takes longer than a frame. The first race level set up starts a physics warm-up (its own world and objects,
/// nothing shared with the race), then binds the code that only a catch-up runs (<see cref="CatchUpBinding"/>); the
/// frames before the start (the countdown) advance them a few milliseconds each, and the start finishes what is left.
/// Later levels skip it.
/// </summary>
public static class RaceWarmUp
{
    /// <summary>Steps of the warm-up, then the bursts while the background compiler works: until it is quiet this long, at most the limit.</summary>
    const int Steps = 600;
    static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(150), SettleLimit = TimeSpan.FromMilliseconds(1000);
    /// <summary>A countdown frame's share.</summary>
    static readonly TimeSpan FrameBudget = TimeSpan.FromMilliseconds(4);

    static PhysicsWarmUp running;
    static CatchUpBinding binding;
    [ProcessWide("the code it warms is compiled once a process: later sessions race on it warmed")]
    static bool ran;
    [ProcessWide("times the process's one warm-up, for its log lines")]
    static System.Diagnostics.Stopwatch clock;

    // an engine reset drops a warm-up under way with the scene it was set up for
    static RaceWarmUp() => EngineLoop.Resetting += Reset;

    /// <summary>Off, no level starts a warm-up (tests compare races with and without one).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Whether this process has warmed up (or is warming up) already.</summary>
    public static bool Started => ran;

    /// <summary>Starts the warm-up when a race level of the process is set up for the first time.</summary>
    public static void Begin(Track.LevelType type)
    {
        if (!Enabled || ran || type == Track.LevelType.MENU) return;
        ran = true;
        clock = System.Diagnostics.Stopwatch.StartNew();
        Guarded(() => running = new PhysicsWarmUp(Steps, Quiet, SettleLimit));
    }

    /// <summary>A frame's share of the warm-up.</summary>
    public static void Advance()
    {
        bool done = false;
        if (running != null)
        {
            Guarded(() => done = running.Advance(FrameBudget));
            if (done) Ended();
        }
        else if (binding != null)
        {
            Guarded(() => done = binding.Advance(FrameBudget));
            if (done) Bound();
        }
    }

    /// <summary>The race starts: what is left of the warm-up runs now.</summary>
    public static void Finish()
    {
        if (running == null && binding == null) return;
        var finishing = System.Diagnostics.Stopwatch.StartNew();
        if (running != null)
        {
            Guarded(() => running.Finish());
            if (running != null) Ended(finishing.Elapsed);
        }
        if (binding == null) return;
        Guarded(() => binding.Finish());
        if (binding != null) Bound(finishing.Elapsed);
    }

    /// <summary>
    /// The menu starts (a level was left during its countdown): the warm-up is dropped rather than finished, so
    /// that the menu does not wait for it; the next race level starts one again.
    /// </summary>
    public static void Drop() => Reset();

    /// <summary>A warm-up that fails is dropped with its objects (and the binding after it); the race around it goes on as without one.</summary>
    static void Guarded(Action body)
    {
        try { body(); }
        catch (Exception e)
        {
            Log.Error($"race warm-up failed and was dropped: {e}");
            try { running?.Dispose(); } catch (Exception) { }
            running = null;
            binding = null;
        }
    }

    static void Ended(TimeSpan atStart = default)
    {
        Log.Info(FormattableString.Invariant(
            $"physics warm-up: {running.Steps} steps, done {clock.Elapsed.TotalMilliseconds:0} ms after the level's set-up, {atStart.TotalMilliseconds:0} ms of it at the start"));
        running = null;
        Guarded(() => binding = new CatchUpBinding());
    }

    static void Bound(TimeSpan atStart = default)
    {
        Log.Info(FormattableString.Invariant(
            $"catch-up code bound: {binding.Bound} methods ({binding.Refused} refused), done {clock.Elapsed.TotalMilliseconds:0} ms after the level's set-up, {atStart.TotalMilliseconds:0} ms of the warm-up at the start"));
        binding = null;
    }

    /// <summary>The next race level set up warms up again, as the first of a process does.</summary>
    internal static void Rearm()
    {
        Reset();
        ran = false;
    }

    /// <summary>Drops a warm-up under way without finishing it; the next race level starts one again.</summary>
    public static void Reset()
    {
        running?.Dispose();
        if (running != null || binding != null) ran = false;
        running = null;
        binding = null;
    }
}
