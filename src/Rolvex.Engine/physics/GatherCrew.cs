using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Rolvex.Engine;

/// <summary>
/// Threads kept for gathering the spheres' contacts, shared by the process's worlds, one step at a time. Waking a
/// sleeping thread costs the waker tens of microseconds and the thread comes later still, so a step calls the crew as
/// it begins, and when steps come at a steady pace each helper naps after its gathering until shortly before the next
/// step is due and looks for its call from then on: it is awake when the spheres are listed, and nothing spins through
/// the rest of the step, unless the nap would be shorter than half a millisecond (steps back to back). Whole
/// milliseconds of a nap are slept on the helper's gate, so that a step coming early wakes it. A helper that finds no
/// call in time, or whose steps are too far apart to foresee, sleeps until woken. They are background threads, so they
/// never keep the process alive, and their number is fixed, so the many worlds a process makes share them.
/// </summary>
internal sealed class GatherCrew
{
    /// <summary>
    /// The work of one step; a new one each step, as a late helper may still look at the last one. Each taker (the
    /// stepping thread first, then the helpers by index) has a home range of the items, contiguous and the same each step
    /// for the same count, and takes from its front one at a time; through with it, it takes from the backs of the
    /// others' ranges, so the items of an absent or late taker are still done. Bodies follow the track, so a thread
    /// keeps finding much the same meshes and work lists in its caches from step to step.
    /// </summary>
    internal sealed class Call : IThreadPoolWorkItem
    {
        public const int Waiting = 0, Posted = 1, Dropped = 2;

        const int Line = 64, PerLine = Line / sizeof(long);

        /// <summary>Each taker's range as its front in the low half and its end in the high, on a cache line of its own
        /// (the first line left out, next to the array's header); then the items done, on one more.</summary>
        readonly long[] ranges = new long[(MaxSize + 3) * PerLine];
        int takers;
        /// <summary>Takers that came from the thread pool, which gives them no index.</summary>
        int pooled;
        public int State;
        /// <summary>Helpers called for it: the first this many of the crew.</summary>
        public int Helpers;
        int count;
        Action<int> body;
        Exception error;

        ref long Range(int taker) => ref ranges[(taker + 1) * PerLine];
        ref long Done => ref ranges[(MaxSize + 2) * PerLine];

        /// <summary>Gives the call its work, shared among takers (at most the crew's size and the stepping thread): from
        /// now on any thread may take it.</summary>
        public void Open(int count, Action<int> body, int takers)
        {
            this.count = count;
            this.body = body;
            this.takers = takers = Math.Clamp(takers, 1, MaxSize + 1);
            for (int t = 0; t < takers; t++)
                Range(t) = (long)(t + 1) * count / takers << 32 | (uint)(t * count / takers);
            Volatile.Write(ref State, Posted);
        }

        /// <summary>Works with the other threads until all is done; the items done on this thread, the first taker.</summary>
        public int Join()
        {
            int here = Run(0);
            var wait = new SpinWait();
            // a helper is inside an item for some microseconds at most: never sleep a whole millisecond
            while (Volatile.Read(ref Done) < count) wait.SpinOnce(-1);
            // every item was taken: no thread calls the body again, and the crew's last call keeps no world alive
            body = null;
            if (error != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(error);
            return here;
        }

        void IThreadPoolWorkItem.Execute() => Run(Interlocked.Increment(ref pooled));

        /// <summary>Takes items of the posted work, its own range's first, until none is left; the items taken.</summary>
        public int Run(int taker)
        {
            if (Volatile.Read(ref State) != Posted) return 0;
            int taken = 0, i;
            if (taker < takers)
                while ((i = Take(ref Range(taker), false)) >= 0) Do(i, ref taken);
            for (int k = 1; k <= takers; k++)
            {
                ref long other = ref Range((taker + k) % takers);
                while ((i = Take(ref other, true)) >= 0) Do(i, ref taken);
            }
            // added once all it took is done, so that the count is whole only when every item is
            if (taken > 0) Interlocked.Add(ref Done, taken);
            return taken;
        }

        void Do(int i, ref int taken)
        {
            try { body(i); }
            catch (Exception e) { Interlocked.CompareExchange(ref error, e, null); }
            taken++;
        }

        /// <summary>The item at the range's front (its owner's way) or back (another's), -1 when it is empty.</summary>
        static int Take(ref long range, bool back)
        {
            while (true)
            {
                long seen = Volatile.Read(ref range);
                int front = (int)seen, end = (int)(seen >> 32);
                if (front >= end) return -1;
                long taken = back ? seen - (1L << 32) : seen + 1;
                if (Interlocked.CompareExchange(ref range, taken, seen) == seen) return back ? end - 1 : front;
            }
        }
    }

    /// <summary>Helpers at most: on a loaded machine more cost the stepping thread more than they save.</summary>
    const int MaxSize = 6;

    internal static readonly GatherCrew Shared = new(Math.Clamp(Environment.ProcessorCount - 1, 0, MaxSize));

    /// <summary>How long a helper looks for work after it woke, and for its call around the time it is due.</summary>
    static readonly long SpinLimit = Stopwatch.Frequency / 2000, Lead = Stopwatch.Frequency / 8000;
    /// <summary>
    /// A shorter nap is spun through instead, as when steps run back to back: a timed sleep wakes some tens of
    /// microseconds late, and on a virtual machine the core it gave up may have run other work meanwhile, so the
    /// helper would come late and to cold caches (with 100 spheres a step, gathering took about 100 µs napping
    /// and 67 spinning).
    /// </summary>
    static readonly long ShortestNap = Stopwatch.Frequency / 2000;
    /// <summary>Steps further apart than this (a frame's time at 25 frames a second) are not foreseen: the helpers
    /// sleep until called.</summary>
    static readonly long Foreseen = Stopwatch.Frequency / 25;
    /// <summary>Naps are taken through the C library of 64-bit Linux, whose structures <see cref="Native"/> declares.</summary>
    static bool canNap = OperatingSystem.IsLinux() && Environment.Is64BitProcess;

    sealed class Helper
    {
        public readonly object Gate = new();
        public bool Woken;
        public int Asleep;
        public Thread Thread;
    }

    readonly Helper[] helpers;
    Call current;
    int held;
    /// <summary>When the next call's work is due (0: not foreseen), a step's time after the last was posted.</summary>
    long nextDue;

    GatherCrew(int size)
    {
        helpers = new Helper[size];
        for (int i = 0; i < size; i++) helpers[i] = new Helper();
    }

    /// <summary>Helpers at most.</summary>
    internal int Size => helpers.Length;

    /// <summary>Calls count helpers for a new step, waking those asleep; null when another world's step holds the crew.</summary>
    internal Call Wake(int count)
    {
        if (count <= 0 || helpers.Length == 0 || Interlocked.CompareExchange(ref held, 1, 0) != 0) return null;
        var call = new Call { Helpers = Math.Min(count, helpers.Length) };
        // a full fence: a helper marking itself asleep sees the call, or its mark is seen below
        Interlocked.Exchange(ref current, call);
        try
        {
            for (int i = 0; i < call.Helpers; i++)
            {
                var h = helpers[i];
                h.Thread ??= Start(i);
                if (Volatile.Read(ref h.Asleep) == 0 || Interlocked.Exchange(ref h.Asleep, 0) == 0) continue;
                lock (h.Gate)
                {
                    h.Woken = true;
                    Monitor.Pulse(h.Gate);
                }
            }
        }
        catch
        {
            // a helper that could not be started: the call is given up, and the crew is not kept held by it
            Release(call);
            throw;
        }
        return call;
    }

    /// <summary>
    /// Gives the call its work and works on it with the helpers until all is done; the items done here. period is the
    /// time since the calling world's last step began, which the next is foreseen to follow by.
    /// </summary>
    internal int Post(Call call, int count, Action<int> body, long period)
    {
        call.Open(count, body, call.Helpers + 1);
        // set once the work is open: a helper through with it before then reads the last due time, past, and sleeps until
        // called, which steps run back to back measured no slower than napping on through the rest of the step
        Volatile.Write(ref nextDue, Volatile.Read(ref canNap) && period > 0 && period < Foreseen ? Stopwatch.GetTimestamp() + period : 0);
        return call.Join();
    }

    /// <summary>Ends the step's hold on the crew; helpers still looking for an unposted call go back to sleep.</summary>
    internal void Release(Call call)
    {
        Interlocked.CompareExchange(ref call.State, Call.Dropped, Call.Waiting);
        if (Volatile.Read(ref current) == call) Volatile.Write(ref held, 0);
    }

    Thread Start(int index)
    {
        var thread = new Thread(() => Serve(index)) { IsBackground = true, Name = "Contact gathering " + index };
        thread.Start();
        return thread;
    }

    void Serve(int index)
    {
        var self = helpers[index];
        if (canNap)
        {
            try { Native.FineTimers(); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { Volatile.Write(ref canNap, false); }
        }
        Call seen = null;
        while (true)
        {
            var call = Next(self, seen != null && index < seen.Helpers, seen);
            seen = call;
            // a call for fewer helpers than this one is not waited for
            if (index >= call.Helpers) continue;
            long until = Stopwatch.GetTimestamp() + SpinLimit;
            int state;
            while ((state = Volatile.Read(ref call.State)) == Call.Waiting && Stopwatch.GetTimestamp() < until) Thread.SpinWait(16);
            if (state == Call.Posted) call.Run(index + 1);
        }
    }

    /// <summary>The call after seen: a helper of the last one naps until shortly before the next is due, when one is
    /// foreseen, and then looks for it; otherwise, or when none comes in time, it sleeps until woken.</summary>
    Call Next(Helper self, bool helped, Call seen)
    {
        Call call;
        long due = helped ? Volatile.Read(ref nextDue) : 0;
        if (due != 0)
        {
            long wake = due - Lead, now = Stopwatch.GetTimestamp();
            // most of a long nap is slept on the gate, so that a step coming early wakes the helper
            int ms = (int)((wake - now) * 1000 / Stopwatch.Frequency) - 1;
            if (ms > 0 && Sleep(self, seen, ms)) return Volatile.Read(ref current);
            now = Stopwatch.GetTimestamp();
            if (wake - now > ShortestNap && Volatile.Read(ref canNap))
            {
                try { Native.Nap(wake - now); }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { Volatile.Write(ref canNap, false); }
            }
            while ((call = Volatile.Read(ref current)) == seen && Stopwatch.GetTimestamp() < due + Lead) Thread.SpinWait(16);
            if (call != seen) return call;
        }
        Sleep(self, seen, Timeout.Infinite);
        return Volatile.Read(ref current);
    }

    /// <summary>Sleeps until woken for a call after seen, or for ms at most; false when the time ran out first.</summary>
    bool Sleep(Helper self, Call seen, int ms)
    {
        Interlocked.Exchange(ref self.Asleep, 1);
        // a call made between the last look and the mark above finds the mark, or is seen here
        if (Volatile.Read(ref current) != seen && Interlocked.Exchange(ref self.Asleep, 0) == 1) return true;
        lock (self.Gate)
        {
            if (!self.Woken) Monitor.Wait(self.Gate, ms);
            if (!self.Woken && Interlocked.Exchange(ref self.Asleep, 0) == 1) return false;
            // the waker took the mark: its pulse is on its way
            while (!self.Woken) Monitor.Wait(self.Gate);
            self.Woken = false;
            return true;
        }
    }

    /// <summary>Sleeps shorter than a millisecond, which the runtime's own sleeps do not give (Linux only).</summary>
    static class Native
    {
        struct Timespec { public long Seconds, Nanoseconds; }

        [DllImport("libc", SetLastError = true)]
        static extern unsafe int nanosleep(Timespec* request, Timespec* remaining);

        const int Interrupted = 4;

        [DllImport("libc")]
        static extern int prctl(int option, ulong a2, ulong a3, ulong a4, ulong a5);

        const int SetTimerSlack = 29;

        /// <summary>This thread's timed sleeps end within a microsecond of their time, not the default 50.</summary>
        public static void FineTimers() => prctl(SetTimerSlack, 1000, 0, 0, 0);

        public static unsafe void Nap(long ticks)
        {
            var t = new Timespec { Nanoseconds = ticks * 1_000_000_000 / Stopwatch.Frequency };
            // a signal ends the sleep early: the rest is slept
            while (nanosleep(&t, &t) != 0 && Marshal.GetLastPInvokeError() == Interrupted) { }
        }
    }
}
