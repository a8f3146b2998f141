using System.Data.Common;

namespace Rolvex.Server;

/// <summary>
/// One write of a store waiting for its commit: its statements, run all or none, and what it answers once
/// committed: the rows its one statement returns (RETURNING), or the rows its statements changed. Its request
/// resumes where <see cref="Resume"/> says: in the thread pool, or on a thread that commits nothing any more.
/// </summary>
abstract class StoreWrite : IThreadPoolWorkItem
{
    public readonly IReadOnlyList<(string sql, (string, object)[] args)> Statements;

    protected StoreWrite(IReadOnlyList<(string, (string, object)[])> statements) => Statements = statements;

    /// <summary>Whether the rows of its statement are read (<see cref="Row"/>), else only the rows changed are counted.</summary>
    public abstract bool ReadsRows { get; }
    /// <summary>Reads one row its statement returned.</summary>
    public abstract void Row(DbDataReader row);
    /// <summary>Rows its statements changed.</summary>
    public int Changed;
    /// <summary>Its own failure, undone alone in a transaction that went on and committed the others.</summary>
    public Exception Error;
    /// <summary>The failure of the transaction it was to be stored in; nothing of it is stored.</summary>
    Exception failure;

    /// <summary>Forgets a run in a transaction that was not committed, before the write runs again in another.</summary>
    public virtual void Reset()
    {
        Changed = 0;
        Error = null;
    }

    /// <summary>Marks the write failed with its transaction: it is not run again.</summary>
    public void Fail(Exception e) => failure = e;

    /// <summary>Answers the request on this thread when <paramref name="here"/>, else in the thread pool.</summary>
    public void Resume(bool here)
    {
        if (here) Answer(failure ?? Error);
        else ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: true);
    }

    void IThreadPoolWorkItem.Execute() => Answer(failure ?? Error);

    /// <summary>Completes the request's task: what the committed write gave, else the failure.</summary>
    protected abstract void Answer(Exception failure);
}

/// <summary>A write whose answer is the rows its statement returns.</summary>
sealed class RowsWrite<T>(string sql, (string, object)[] args, Func<DbDataReader, T> read) : StoreWrite(new[] { (sql, args) })
{
    readonly TaskCompletionSource<List<T>> done = new();
    List<T> rows = new();

    public Task<List<T>> Task => done.Task;
    public override bool ReadsRows => true;
    public override void Row(DbDataReader row) => rows.Add(read(row));

    public override void Reset()
    {
        base.Reset();
        rows = new List<T>();
    }

    protected override void Answer(Exception failure)
    {
        if (failure != null) done.TrySetException(failure);
        else done.TrySetResult(rows);
    }
}

/// <summary>A write whose answer is the rows its statements changed.</summary>
sealed class CountWrite(IReadOnlyList<(string, (string, object)[])> statements) : StoreWrite(statements)
{
    readonly TaskCompletionSource<int> done = new();

    public Task<int> Task => done.Task;
    public override bool ReadsRows => false;
    public override void Row(DbDataReader row) { }

    protected override void Answer(Exception failure)
    {
        if (failure != null) done.TrySetException(failure);
        else done.TrySetResult(Changed);
    }
}
