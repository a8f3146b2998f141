using Microsoft.Extensions.Logging;

namespace Rolvex.Server;

/// <summary>
/// How the transaction of a batch ended: committed (<see cref="Failure"/> null), or not, and then nothing of the
/// batch is stored. <see cref="At"/> is the write whose statement ended it (−1 when none did: BEGIN or COMMIT
/// failed); <see cref="Alone"/> when that write alone is at fault (a rule it broke), so that the others are not.
/// </summary>
readonly record struct BatchEnd(Exception Failure, int At, bool Alone)
{
    public static BatchEnd Committed => default;
}

/// <summary>
/// Group commit: the writes arriving together are committed together, many to a transaction, each answered only
/// once the transaction it ran in is committed. A write that finds a lane free (of the transactions that may be
/// committing at once) commits what is queued at once, on its own thread (waking a thread costs more than a
/// write); a store that commits synchronously hands what arrived meanwhile to a work item of the thread pool, which
/// goes on while writes keep coming. No request resumes on a thread while it commits, so code after a write may
/// wait for another synchronously.
/// <para>
/// A write that fails alone (the store undid it and went on) fails its request. A failure that ends the transaction
/// leaves nothing of the batch stored: its write is told it failed and the others run again in a new transaction;
/// once the store itself has failed a batch <see cref="STORE_FAILURES"/> times (a full disk, an I/O error), the rest
/// are told they failed. A write told it failed is never run again, so a client retrying it never doubles it.
/// </para>
/// </summary>
sealed class GroupCommit
{
    /// <summary>Runs the writes in one transaction and commits it; a write's own failure is left on the write.</summary>
    public delegate ValueTask<BatchEnd> Runner(IReadOnlyList<StoreWrite> writes);

    readonly Runner run;
    readonly int maxBatch, lanes;
    readonly ILogger log;
    readonly LogLimit failures = new(10, TimeSpan.FromMinutes(1));
    readonly Queue<StoreWrite> queue = new();
    int active;
    bool closed;

    /// <param name="lanes">transactions committing at once</param>
    public GroupCommit(Runner run, int maxBatch, int lanes, ILogger log)
    {
        this.run = run;
        this.maxBatch = maxBatch;
        this.lanes = lanes;
        this.log = log;
    }

    /// <summary>Queues a write, which completes once committed; refused once the store is closing.</summary>
    public void Add(StoreWrite write)
    {
        bool lead;
        lock (queue)
        {
            if (closed) throw new ObjectDisposedException("the store is closed");
            queue.Enqueue(write);
            lead = active < lanes;
            if (lead) active++;
        }
        if (lead) _ = Drain(onCaller: true);
    }

    /// <summary>
    /// Commits what is queued, batch after batch, until the queue is empty; never throws. A batch's requests resume
    /// in the thread pool, but for its first, which resumes on this thread once it has let the queue go (one thread
    /// fewer to wake): code resumed there may wait for another write, which another commit takes.
    /// </summary>
    async Task Drain(bool onCaller)
    {
        var batch = new List<StoreWrite>();
        while (true)
        {
            lock (queue)
            {
                while (batch.Count < maxBatch && queue.TryDequeue(out var w)) batch.Add(w);
                if (batch.Count == 0)
                {
                    active--;
                    Monitor.PulseAll(queue);
                    return;
                }
            }
            var commit = Commit(batch);
            onCaller &= commit.IsCompleted;
            await commit.ConfigureAwait(false);
            for (int i = 1; i < batch.Count; i++) batch[i].Resume(here: false);
            var first = batch[0];
            batch.Clear();
            bool done;
            lock (queue)
            {
                done = queue.Count == 0;
                if (done)
                {
                    active--;
                    Monitor.PulseAll(queue);
                }
            }
            // the writer's own request goes on; the writes queued meanwhile are the pool's
            if (!done && onCaller) ThreadPool.UnsafeQueueUserWorkItem(static g => _ = g.Drain(onCaller: false), this, preferLocal: true);
            if (done || onCaller)
            {
                first.Resume(here: true);
                return;
            }
            first.Resume(here: false);
        }
    }

    /// <summary>Failures of the store (not of a write alone) a batch meets before the rest of it is refused.</summary>
    const int STORE_FAILURES = 3;

    /// <summary>Commits a batch, again without the write that ended its transaction; a write it could not store is marked failed.</summary>
    async ValueTask Commit(List<StoreWrite> batch)
    {
        var live = new List<StoreWrite>(batch);
        int storeFailures = 0;
        while (live.Count > 0)
        {
            BatchEnd end;
            try { end = await run(live).ConfigureAwait(false); }
            catch (Exception e) { end = new BatchEnd(e, -1, false); }
            if (end.Failure == null) return;
            if (!end.Alone && failures.Take(out long held))
                log?.LogWarning("a transaction of {Count} writes was not committed{Held}: {Error}", live.Count, LogLimit.Held(held), end.Failure.Message);
            if (end.At >= 0)
            {
                live[end.At].Fail(end.Failure);
                live.RemoveAt(end.At);
            }
            if (end.At < 0 || (!end.Alone && ++storeFailures == STORE_FAILURES))
            {
                foreach (var w in live) w.Fail(end.Failure);
                return;
            }
            foreach (var w in live) w.Reset();
        }
    }

    /// <summary>Refuses new writes, then waits until the queued ones are committed.</summary>
    public void Close()
    {
        lock (queue)
        {
            closed = true;
            while (active > 0) Monitor.Wait(queue);
        }
    }
}
