using System.Collections;

namespace Rolvex.Engine;

/// <summary>Something a routine can yield to wait on.</summary>
public abstract class YieldInstruction
{
    /// <summary>Called once when the routine yields this instruction.</summary>
    internal virtual void Begin() { }
    /// <summary>True while the routine must keep waiting.</summary>
    public abstract bool KeepWaiting { get; }
}

/// <summary>Waits for scaled seconds (counted from the frame time at which it is yielded).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    readonly float seconds; double until;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
    internal override void Begin() => until = Time.TimeSinceStart + seconds;
    public override bool KeepWaiting => Time.TimeSinceStart < until - 1e-9;
}

/// <summary>Waits for real (unscaled) seconds.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    readonly float seconds; double until;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
    internal override void Begin() => until = Time.UnscaledTime + seconds;
    public override bool KeepWaiting => Time.UnscaledTime < until - 1e-9;
}

public sealed class WaitUntil : YieldInstruction
{
    readonly Func<bool> predicate;
    public WaitUntil(Func<bool> predicate) { this.predicate = predicate ?? throw new ArgumentNullException(nameof(predicate)); }
    public override bool KeepWaiting => !predicate();
}

public sealed class WaitWhile : YieldInstruction
{
    readonly Func<bool> predicate;
    public WaitWhile(Func<bool> predicate) { this.predicate = predicate ?? throw new ArgumentNullException(nameof(predicate)); }
    public override bool KeepWaiting => predicate();
}

/// <summary>Waits a number of frames.</summary>
public sealed class WaitFrames : YieldInstruction
{
    readonly int frames; int until;
    public WaitFrames(int frames) { this.frames = frames; }
    internal override void Begin() => until = Time.FrameCount + frames;
    public override bool KeepWaiting => Time.FrameCount < until;
}

/// <summary>A running routine; yield it from another routine to wait for its end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Stack<IEnumerator> stack = new();
    internal YieldInstruction waiting;
    internal int resumeFrame;
    internal Component Owner;
    public bool IsRunning { get; internal set; } = true;
    public override bool KeepWaiting => IsRunning;
}

/// <summary>Scheduler of resumable routines; they continue once a frame after the per-frame callbacks.</summary>
public static class Coroutines
{
    static readonly List<Coroutine> running = new();

    internal static Coroutine Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine { Owner = owner };
        if (owner != null && (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy))
        {
            Log.Warning($"Coroutine couldn't be started because the object '{owner.Name}' is inactive or destroyed");
            co.IsRunning = false;
            return co;
        }
        co.stack.Push(routine);
        running.Add(co);
        Advance(co);
        return co;
    }

    /// <summary>Starts a routine owned by no component (it runs until it ends or is stopped).</summary>
    public static Coroutine StartGlobal(IEnumerator routine) => Start(null, routine);

    public static void Stop(Coroutine co)
    {
        if (co == null) return;
        co.IsRunning = false;
        co.stack.Clear();
    }

    internal static void StopAll(Component owner)
    {
        foreach (var co in running) if (co.Owner == owner) Stop(co);
    }

    internal static void StopAllOn(GameObject go)
    {
        foreach (var co in running) if (co.Owner != null && co.Owner.GameObject == go) Stop(co);
    }

    public static int RunningCount { get { int n = 0; foreach (var c in running) if (c.IsRunning) n++; return n; } }

    /// <summary>Resumes every routine whose wait is over; routines started now wait for the next frame.</summary>
    internal static void Tick()
    {
        ticking = true;
        try
        {
            int count = running.Count;
            for (int i = 0; i < count && i < running.Count; i++)
            {
                var co = running[i];
                if (!co.IsRunning) continue;
                if (co.resumeFrame > Time.FrameCount) continue;
                if (co.waiting != null && co.waiting.KeepWaiting) continue;
                co.waiting = null;
                Advance(co);
            }
        }
        finally { ticking = false; }
        running.RemoveAll(c => !c.IsRunning);
    }

    static bool ticking;

    /// <summary>Routines waiting on one that just ended go on in the same frame, whatever their order in the list.</summary>
    static void ResumeWaitersOf(Coroutine done)
    {
        if (!ticking) return;
        for (int i = 0; i < running.Count; i++)
        {
            var w = running[i];
            if (!w.IsRunning || w.waiting != done || w.resumeFrame > Time.FrameCount) continue;
            w.waiting = null;
            Advance(w);
        }
    }

    /// <summary>Runs the routine until it yields a wait that is not over, or ends.</summary>
    static void Advance(Coroutine co)
    {
        while (co.IsRunning && co.stack.Count > 0)
        {
            var top = co.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Coroutine of {co.Owner?.ToString() ?? "(global)"} failed: {e}");
                Stop(co);
                return;
            }
            if (!co.IsRunning) return;
            if (!moved) { co.stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    co.resumeFrame = Time.FrameCount + 1;
                    return;
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                case YieldInstruction wait:
                    wait.Begin();
                    co.waiting = wait;
                    co.resumeFrame = Time.FrameCount + 1;
                    if (!wait.KeepWaiting && wait is not Coroutine) { co.waiting = null; }
                    return;
                case SceneLoadOperation op:
                    co.waiting = new WaitUntil(() => op.IsDone);
                    co.resumeFrame = Time.FrameCount + 1;
                    return;
                default:
                    co.resumeFrame = Time.FrameCount + 1;
                    return;
            }
        }
        if (!co.IsRunning) return;
        co.IsRunning = false;
        ResumeWaitersOf(co);
    }

    /// <summary>Runs a routine to its end at once, treating every wait as over and nested routines inline.</summary>
    public static void RunToCompletion(IEnumerator routine, int maxSteps = 1_000_000)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        int steps = 0;
        while (stack.Count > 0)
        {
            if (++steps > maxSteps) throw new InvalidOperationException("routine did not end");
            var top = stack.Peek();
            if (!top.MoveNext()) { stack.Pop(); continue; }
            if (top.Current is IEnumerator nested) stack.Push(nested);
        }
    }

    internal static void Reset() => running.Clear();
}
