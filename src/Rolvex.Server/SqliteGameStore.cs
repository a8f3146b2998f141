using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Rolvex.Server;

/// <summary>
/// The store in one SQLite file (WAL). Writes go through one connection, one at a time (SQLite's own model),
/// and those arriving together are committed together, many to a transaction; reads run synchronously on
/// connections of their own, side by side, each seeing the last committed write. Every statement is prepared once
/// per connection, its values bound by position. A write is committed to the WAL before its task completes (synchronous=NORMAL, the WAL synced
/// at checkpoints): it survives the end of the process, a kill -9 too, though not necessarily a power cut.
/// </summary>
public sealed class SqliteGameStore : SqlGameStore
{
    readonly string connectionString;
    readonly Connection writer;
    readonly object gate = new();
    readonly ConcurrentBag<Connection> readers = new();
    bool disposed;

    public SqliteGameStore(string path)
    {
        connectionString = new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString();
        writer = new Connection(connectionString);
        writer.Exec("PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA wal_autocheckpoint=0; PRAGMA journal_size_limit=67108864;");
        writer.Exec(Schema);
        checkpoints = new Thread(Checkpoints) { IsBackground = true, Name = "sqlite checkpoints" };
        checkpoints.Start();
    }

    /// <summary>A write waiting for its turn in a batch.</summary>
    abstract class Pending
    {
        public abstract void Run(Connection c);
        /// <summary>Completes the write: its request resumes on this thread when <paramref name="here"/>, else in the thread pool.</summary>
        public abstract void Complete(Exception failure, bool here);
    }

    sealed class Pending<T>(Func<Connection, T> work) : Pending, IThreadPoolWorkItem
    {
        public readonly TaskCompletionSource<T> Done = new(TaskCreationOptions.None);
        T result;
        Exception error;

        public override void Run(Connection c)
        {
            // one write failing fails only its request: the batch goes on
            try { result = work(c); }
            catch (Exception e) { error = e; }
        }

        public override void Complete(Exception failure, bool here)
        {
            error = failure ?? error;
            if (here) Execute();
            else ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: true);
        }

        public void Execute()
        {
            if (error is { } e) Done.TrySetException(e);
            else Done.TrySetResult(result);
        }
    }

    const int MAX_BATCH = 512;
    readonly Queue<Pending> queue = new();
    /// <summary>A commit is running, on a request's thread or on a pool thread that goes on with the queue.</summary>
    bool committing, closed;

    /// <summary>
    /// Queues a write; it completes once the transaction it ran in is committed. A write that finds no commit
    /// running commits what is queued on its own thread (waking a thread costs more than a write); writes that
    /// arrive meanwhile are left to a work item of the thread pool, queued on this thread: the first pool thread free,
    /// at the latest this one once its request is answered, goes on with the queue while writes keep coming, with
    /// no thread of its own to wake.
    /// </summary>
    Task<T> Queue<T>(Func<Connection, T> work)
    {
        var p = new Pending<T>(work);
        bool lead;
        lock (queue)
        {
            ObjectDisposedException.ThrowIf(closed, this);
            queue.Enqueue(p);
            lead = !committing;
            committing = true;
        }
        if (lead)
        {
            CommitQueued(new List<Pending>());
            lock (queue)
            {
                if (queue.Count == 0) Idle();
                else ThreadPool.UnsafeQueueUserWorkItem(static store => store.Drain(), this, preferLocal: true);
            }
        }
        return p.Done.Task;
    }

    /// <summary>No commit is running any more; under the queue's lock.</summary>
    void Idle()
    {
        committing = false;
        Monitor.PulseAll(queue);
    }

    /// <summary>
    /// Group commit once writes come faster than one commit: the moment a transaction is committed, everything
    /// queued meanwhile goes into the next one, until the queue is empty. The requests of a batch resume in the
    /// thread pool, but for its first, which resumes on this thread (one thread fewer to wake) before the next batch:
    /// the writes queued meanwhile join that batch. Code resumed after a write must therefore never wait for the store
    /// (another write's result, its closing): the commit that resumed it waits for it.
    /// </summary>
    void Drain()
    {
        var batch = new List<Pending>(MAX_BATCH);
        while (true)
        {
            CommitQueued(batch);
            lock (queue)
                if (queue.Count == 0)
                {
                    Idle();
                    return;
                }
        }
    }

    /// <summary>Commits what is queued (up to <see cref="MAX_BATCH"/>) in one transaction, then answers each write.</summary>
    void CommitQueued(List<Pending> batch)
    {
        lock (queue)
            while (batch.Count < MAX_BATCH && queue.TryDequeue(out var p)) batch.Add(p);
        Exception failure = null;
        lock (gate)
        {
            try
            {
                writer.Run("BEGIN");
                foreach (var p in batch) p.Run(writer);
                writer.Run("COMMIT");
            }
            // whatever fails, the batch's requests are answered and the next batch is committed
            catch (Exception e) { failure = e; }
            finally
            {
                // a transaction left open (a statement or the COMMIT failed) is undone
                if (raw.sqlite3_get_autocommit(writer.Db.Handle) == 0)
                    try { writer.Run("ROLLBACK"); }
                    catch (SqliteException e) { failure ??= e; }
            }
        }
        // the rest go to the pool first; then the first resumes here (the leader's own write, which nothing awaits yet, simply completes)
        for (int i = 1; i < batch.Count; i++) batch[i].Complete(failure, false);
        if (batch.Count > 0)
        {
            resuming = true;
            try { batch[0].Complete(failure, here: true); }
            finally { resuming = false; }
        }
        batch.Clear();
    }

    // set while a request resumes on the committing thread: it must not wait for the store, which waits for it
    [ThreadStatic] static bool resuming;

    readonly Thread checkpoints;
    readonly ManualResetEventSlim stopping = new();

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
            catch (SqliteException) { return 0; }
        }
        do
        {
            if (Checkpoint("PASSIVE") > WAL_RESTART_FRAMES) Checkpoint("RESTART");
        } while (!stopping.Wait(1000));
        try { c.Exec("PRAGMA wal_checkpoint(TRUNCATE);"); }
        catch (SqliteException) { }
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

    const string Schema = """
        CREATE TABLE IF NOT EXISTS players (
            uid INTEGER PRIMARY KEY AUTOINCREMENT,
            first_did TEXT NOT NULL UNIQUE, device_id TEXT NOT NULL UNIQUE, create_date TEXT NOT NULL,
            last_update TEXT NOT NULL DEFAULT '', nickname TEXT NOT NULL DEFAULT '', country_code TEXT NOT NULL DEFAULT '',
            skin INTEGER NOT NULL DEFAULT 0, coins INTEGER NOT NULL DEFAULT 0, races_completed INTEGER NOT NULL DEFAULT 0,
            races_won INTEGER NOT NULL DEFAULT 0, races_started INTEGER NOT NULL DEFAULT 0, mouse_door INTEGER NOT NULL DEFAULT -1,
            last_save TEXT, tcounter INTEGER, local_data TEXT,
            social_id TEXT NOT NULL DEFAULT '', social_email TEXT NOT NULL DEFAULT '', login_type TEXT NOT NULL DEFAULT '',
            picture TEXT NOT NULL DEFAULT '', token TEXT NOT NULL DEFAULT '', chest_end TEXT, energy_end TEXT,
            startups INTEGER NOT NULL DEFAULT 0);
        CREATE INDEX IF NOT EXISTS players_coins ON players (coins DESC, uid);
        CREATE INDEX IF NOT EXISTS players_sign_in ON players (social_id, login_type);
        CREATE TABLE IF NOT EXISTS transactions (
            id INTEGER PRIMARY KEY, did TEXT, kind TEXT, signature TEXT, total INTEGER, tag TEXT,
            length TEXT, acc_length TEXT, version TEXT, received TEXT);
        CREATE INDEX IF NOT EXISTS transactions_step ON transactions (kind, signature);
        CREATE TABLE IF NOT EXISTS records (
            id INTEGER PRIMARY KEY, uid INTEGER, did TEXT, name TEXT, country_code TEXT, date TEXT, level_signature TEXT,
            duration INTEGER, payload TEXT, powers TEXT, retries INTEGER, timestamp TEXT);
        CREATE INDEX IF NOT EXISTS records_day ON records (date, duration);
        CREATE TABLE IF NOT EXISTS telemetry (
            id TEXT PRIMARY KEY, did TEXT, type TEXT, level_type TEXT, v1 TEXT, v2 TEXT, extra TEXT, version TEXT,
            create_date TEXT, platform TEXT, fps TEXT, env TEXT, received TEXT);
        CREATE TABLE IF NOT EXISTS purchases (
            id INTEGER PRIMARY KEY, did TEXT, version TEXT, platform TEXT, product_id TEXT, currency TEXT, price TEXT,
            amount TEXT, receipt TEXT, received TEXT, UNIQUE (product_id, receipt));
        """;

    protected override Task<int> ExecuteAsync(string sql, params (string, object)[] args) =>
        Queue(c => c.Statement(sql).Execute(args));

    protected override Task<List<T>> WriteAsync<T>(string sql, Func<DbDataReader, T> read, params (string, object)[] args) =>
        Queue(c => c.Statement(sql).Rows(args, read));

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

    /// <summary>The statements in a savepoint of their batch's transaction: a failing one undoes the others, not the batch.</summary>
    protected override Task<int> BatchAsync(IReadOnlyList<(string sql, (string, object)[] args)> statements) => Queue(c =>
    {
        c.Run("SAVEPOINT batch");
        try
        {
            int n = 0;
            foreach (var (sql, args) in statements) n += c.Statement(sql).Execute(args);
            c.Run("RELEASE batch");
            return n;
        }
        catch
        {
            c.Run("ROLLBACK TO batch");
            c.Run("RELEASE batch");
            throw;
        }
    });

    public override void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            while (readers.TryTake(out var c)) c.Dispose();
        }
        // a request resumed by the commit closing the store would wait for its own commit to end
        if (resuming) throw new InvalidOperationException("the store cannot be closed from a request its own commit resumed");
        // the writes queued are committed first
        lock (queue)
        {
            closed = true;
            while (committing) Monitor.Wait(queue);
        }
        stopping.Set();
        checkpoints.Join();
        lock (gate) writer.Dispose();
    }
}
