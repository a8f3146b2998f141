using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using SQLitePCL;

namespace Rolvex.Server;

/// <summary>
/// The store in one SQLite file (WAL). Writes go through one connection, one at a time (SQLite's own model), and
/// those arriving together are committed together, many to a transaction (<see cref="GroupCommit"/>), each in a
/// savepoint of its own; reads run synchronously on connections of their own, side by side, each seeing the last
/// committed write. Every statement is prepared once per connection, its values bound by position. A write is
/// committed to the WAL before its task completes (synchronous=NORMAL, the WAL synced at checkpoints): it
/// survives the end of the process, a kill -9 too, though not necessarily a power cut.
/// </summary>
public sealed class SqliteGameStore : SqlGameStore
{
    readonly string connectionString;
    readonly Connection writer;
    readonly object gate = new();
    readonly ConcurrentBag<Connection> readers = new();
    readonly ILogger log;
    bool disposed;

    const int MAX_BATCH = 512;

    public SqliteGameStore(string path, ILogger log = null) : this(path, Migrations, log) { }

    /// <summary>A store whose schema is made by <paramref name="migrations"/> (tests add one to the schema's).</summary>
    internal SqliteGameStore(string path, IReadOnlyList<string> migrations, ILogger log = null) : base(MAX_BATCH, 1, log)
    {
        this.log = log;
        connectionString = new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString();
        writer = new Connection(connectionString);
        try
        {
            writer.Exec("PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA wal_autocheckpoint=0; PRAGMA journal_size_limit=67108864;");
            // another process opening the same file waits for the first to finish
            writer.Exec("BEGIN IMMEDIATE");
            Migrate(migrations, () => writer.Scalar(SCHEMA_VERSION), writer.Exec, Dialect);
            writer.Exec("COMMIT");
        }
        catch
        {
            writer.Dispose();
            throw;
        }
        checkpoints = new Thread(Checkpoints) { IsBackground = true, Name = "sqlite checkpoints" };
        checkpoints.Start();
    }

    static string Dialect(string sql) => sql.Replace("{uid}", "INTEGER PRIMARY KEY AUTOINCREMENT").Replace("{id}", "INTEGER PRIMARY KEY")
        .Replace("{long}", "INTEGER").Replace("{bytes}", "TEXT");

    /// <summary>
    /// The batch in one transaction, each write in a savepoint: a write that fails is undone alone and the others go
    /// on. Some failures (disk full, I/O, out of memory, a trigger's ROLLBACK) end the whole transaction instead: then
    /// nothing more runs in it (a statement would run on its own and be stored), and the batch is reported ended.
    /// </summary>
    private protected override ValueTask<BatchEnd> CommitAsync(IReadOnlyList<StoreWrite> batch)
    {
        lock (gate)
        {
            try { writer.Run("BEGIN"); }
            catch (Exception e) { return new(new BatchEnd(e, -1, false)); }
            // a write alone needs no savepoint: the transaction is its own
            bool alone = batch.Count == 1;
            for (int i = 0; i < batch.Count; i++)
            {
                var w = batch[i];
                try
                {
                    if (!alone) writer.Run("SAVEPOINT w");
                    foreach (var (sql, args) in w.Statements)
                    {
                        var statement = writer.Statement(sql);
                        if (w.ReadsRows) statement.Rows(args, w.Row);
                        else w.Changed += statement.Execute(args);
                    }
                    if (!alone) writer.Run("RELEASE w");
                }
                catch (Exception e)
                {
                    if (alone)
                    {
                        bool ended = !InTransaction;
                        Rollback();
                        return new(new BatchEnd(e, 0, Alone: !ended));
                    }
                    if (InTransaction)
                        try
                        {
                            writer.Run("ROLLBACK TO w");
                            writer.Run("RELEASE w");
                            w.Error = e;
                            continue;
                        }
                        catch (Exception undo) { e = undo; }
                    Rollback();
                    return new(new BatchEnd(e, i, false));
                }
            }
            try
            {
                writer.Run("COMMIT");
                return new(BatchEnd.Committed);
            }
            catch (Exception e)
            {
                Rollback();
                return new(new BatchEnd(e, -1, false));
            }
        }
    }

    bool InTransaction => raw.sqlite3_get_autocommit(writer.Db.Handle) == 0;

    /// <summary>Undoes a transaction still open; what cannot be undone is left to SQLite, which undoes it itself.</summary>
    void Rollback()
    {
        if (!InTransaction) return;
        try { writer.Run("ROLLBACK"); }
        catch (SqliteException e) { log?.LogError("a transaction could not be rolled back: {Error}", e.Message); }
    }

    readonly Thread checkpoints;
    readonly ManualResetEventSlim stopping = new();
    readonly LogLimit failures = new(1, TimeSpan.FromMinutes(1));

    /// <summary>WAL frames (4 KB pages) past which a checkpoint also waits for the writes to pause, so the WAL starts over.</summary>
    const int WAL_RESTART_FRAMES = 4096;

    /// <summary>
    /// Copies the WAL back into the database file on a connection of its own, off the writes' path: once a second,
    /// and at the end. Under steady writes a passive checkpoint never lets the WAL start over, so past
    /// <see cref="WAL_RESTART_FRAMES"/> a restarting checkpoint follows it, once; only then do writes wait for a
    /// checkpoint's sync. (A restart still reports the old WAL's frames until the next write starts the WAL over:
    /// repeating it at once would only hold the writes up again.)
    /// </summary>
    void Checkpoints()
    {
        using var c = new Connection(connectionString);
        // the frames in the WAL; 0 when the checkpoint could not run
        long Checkpoint(string mode)
        {
            try
            {
                using var cmd = c.Db.CreateCommand();
                cmd.CommandText = $"PRAGMA wal_checkpoint({mode});";
                using var r = cmd.ExecuteReader();
                return r.Read() ? r.GetInt64(1) : 0;
            }
            catch (SqliteException e)
            {
                if (failures.Take(out long held)) log?.LogError("a {Mode} checkpoint failed{Held}: {Error}", mode, LogLimit.Held(held), e.Message);
                return 0;
            }
        }
        do
        {
            if (Checkpoint("PASSIVE") > WAL_RESTART_FRAMES) Checkpoint("RESTART");
        } while (!stopping.Wait(1000));
        try { c.Exec("PRAGMA wal_checkpoint(TRUNCATE);"); }
        catch (SqliteException e) { log?.LogError("the last checkpoint failed: {Error}", e.Message); }
    }

    /// <summary>One connection and its prepared statements, used by one thread at a time.</summary>
    sealed class Connection : IDisposable
    {
        public readonly SqliteConnection Db;
        readonly Dictionary<string, SqliteStatement> prepared = new();
        static readonly (string, object)[] None = Array.Empty<(string, object)>();

        public Connection(string connectionString)
        {
            Db = new SqliteConnection(connectionString);
            Db.Open();
            Exec("PRAGMA busy_timeout=5000;");
        }

        public void Exec(string sql)
        {
            using var c = Db.CreateCommand();
            c.CommandText = sql;
            c.ExecuteNonQuery();
        }

        /// <summary>The first column of the first row; null for none or NULL.</summary>
        public long? Scalar(string sql)
        {
            using var c = Db.CreateCommand();
            c.CommandText = sql;
            return c.ExecuteScalar() is long v ? v : null;
        }

        /// <summary>Runs a statement without values, prepared once (BEGIN, COMMIT, savepoints).</summary>
        public void Run(string sql) => Statement(sql).Execute(None);

        public SqliteStatement Statement(string sql)
        {
            if (!prepared.TryGetValue(sql, out var s)) prepared[sql] = s = new SqliteStatement(Db.Handle, sql);
            return s;
        }

        public void Dispose()
        {
            foreach (var s in prepared.Values) s.Dispose();
            Db.Dispose();
        }
    }

    /// <summary>Rows of a read, on a reader connection of its own: synchronous (a local file), answered as a completed task.</summary>
    protected override Task<List<T>> QueryAsync<T>(string sql, Func<DbDataReader, T> read, params (string, object)[] args)
    {
        if (!readers.TryTake(out var c))
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            c = new Connection(connectionString);
            c.Exec("PRAGMA query_only=1;");
        }
        try { return Task.FromResult(c.Statement(sql).Rows(args, read)); }
        catch (Exception e) { return Task.FromException<List<T>>(e); }
        finally
        {
            if (disposed) c.Dispose();
            else readers.Add(c);
        }
    }

    protected override string IgnoringDuplicates(string insert) => "INSERT OR IGNORE" + insert["INSERT".Length..];

    public override void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            while (readers.TryTake(out var c)) c.Dispose();
        }
        // the writes queued are committed first
        CloseWrites();
        stopping.Set();
        checkpoints.Join();
        lock (gate) writer.Dispose();
    }
}
