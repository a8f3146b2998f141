using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Rolvex.Server;

/// <summary>
/// The store in one SQLite file (WAL). Writes go through one connection, one at a time (SQLite's own model);
/// the profile uploads queue for a writer thread that commits them together, many to a transaction; reads run on
/// connections of their own, side by side, each seeing the last committed write. Every statement is prepared once
/// per connection. A write is committed to the WAL before it returns (synchronous=NORMAL, checkpoints apart): it
/// survives the end of the process, a kill -9 too, though not necessarily a power cut.
/// </summary>
public sealed class SqliteGameStore : IGameStore
{
    readonly string connectionString;
    readonly Connection writer;
    readonly object gate = new();
    readonly ConcurrentBag<Connection> readers = new();
    bool disposed;
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public SqliteGameStore(string path)
    {
        connectionString = new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString();
        writer = new Connection(connectionString);
        writer.Exec("PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA wal_autocheckpoint=0; PRAGMA journal_size_limit=67108864;");
        writer.Exec(Schema);
        checkpoints = new Thread(Checkpoints) { IsBackground = true, Name = "sqlite checkpoints" };
        checkpoints.Start();
        committer = new Thread(Commit) { IsBackground = true, Name = "sqlite writes" };
        committer.Start();
    }

    /// <summary>A write waiting for its turn with the writer thread.</summary>
    abstract class Pending
    {
        public abstract void Run(Connection c);
        public abstract void Complete(Exception failure);
    }

    sealed class Pending<T>(Func<Connection, T> work) : Pending
    {
        public readonly TaskCompletionSource<T> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        T result;
        Exception error;

        public override void Run(Connection c)
        {
            try { result = work(c); }
            catch (SqliteException e) { error = e; }
        }

        public override void Complete(Exception failure)
        {
            if ((failure ?? error) is { } e) Done.TrySetException(e);
            else Done.TrySetResult(result);
        }
    }

    const int MAX_BATCH = 512;
    readonly Queue<Pending> queue = new();
    bool closed;
    readonly Thread committer;

    /// <summary>Queues a write; it completes once the transaction it ran in is committed.</summary>
    Task<T> Queue<T>(Func<Connection, T> work)
    {
        var p = new Pending<T>(work);
        lock (queue)
        {
            ObjectDisposedException.ThrowIf(closed, this);
            queue.Enqueue(p);
            if (queue.Count == 1) Monitor.Pulse(queue);
        }
        return p.Done.Task;
    }

    /// <summary>The writer thread: takes what is queued, runs it in one transaction, commits, then answers each.</summary>
    void Commit()
    {
        var batch = new List<Pending>(MAX_BATCH);
        while (true)
        {
            lock (queue)
            {
                while (queue.Count == 0 && !closed) Monitor.Wait(queue);
                if (queue.Count == 0) return;
                while (batch.Count < MAX_BATCH && queue.TryDequeue(out var p)) batch.Add(p);
            }
            Exception failure = null;
            lock (gate)
            {
                try
                {
                    writer.Transaction = writer.Db.BeginTransaction();
                    foreach (var p in batch) p.Run(writer);
                    writer.Transaction.Commit();
                }
                catch (Exception e) when (e is SqliteException or InvalidOperationException) { failure = e; }
                finally
                {
                    writer.Transaction?.Dispose();
                    writer.Transaction = null;
                }
            }
            foreach (var p in batch) p.Complete(failure);
            batch.Clear();
        }
    }

    readonly Thread checkpoints;
    readonly ManualResetEventSlim stopping = new();

    /// <summary>
    /// Copies the WAL back into the database file on a connection of its own, off the writes' path (a write never
    /// waits for a checkpoint's sync); once a second, and at the end.
    /// </summary>
    void Checkpoints()
    {
        using var c = new Connection(connectionString);
        do
        {
            try { c.Exec("PRAGMA wal_checkpoint(PASSIVE);"); }
            catch (SqliteException) { }
        } while (!stopping.Wait(1000));
        try { c.Exec("PRAGMA wal_checkpoint(TRUNCATE);"); }
        catch (SqliteException) { }
    }

    /// <summary>One connection and its prepared statements, used by one thread at a time.</summary>
    sealed class Connection : IDisposable
    {
        public readonly SqliteConnection Db;
        readonly Dictionary<string, SqliteCommand> prepared = new();
        public SqliteTransaction Transaction;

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

        public SqliteCommand Command(string sql, (string name, object value)[] args)
        {
            if (!prepared.TryGetValue(sql, out var c))
            {
                c = Db.CreateCommand();
                c.CommandText = sql;
                prepared[sql] = c;
            }
            c.Transaction = Transaction;
            c.Parameters.Clear();
            foreach (var (name, value) in args) c.Parameters.AddWithValue(name, value ?? DBNull.Value);
            return c;
        }

        public void Dispose()
        {
            foreach (var c in prepared.Values) c.Dispose();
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

    int NonQuery(string sql, params (string, object)[] args)
    {
        lock (gate) return writer.Command(sql, args).ExecuteNonQuery();
    }

    /// <summary>Rows of a write that returns some (RETURNING), on the writer.</summary>
    List<T> WriteQuery<T>(string sql, Func<SqliteDataReader, T> read, params (string, object)[] args)
    {
        lock (gate) return Rows(writer.Command(sql, args), read);
    }

    /// <summary>Rows of a read, on a reader connection of its own.</summary>
    List<T> Query<T>(string sql, Func<SqliteDataReader, T> read, params (string, object)[] args)
    {
        if (!readers.TryTake(out var c))
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            c = new Connection(connectionString);
            c.Exec("PRAGMA query_only=1;");
        }
        try { return Rows(c.Command(sql, args), read); }
        finally
        {
            if (disposed) c.Dispose();
            else readers.Add(c);
        }
    }

    static List<T> Rows<T>(SqliteCommand command, Func<SqliteDataReader, T> read)
    {
        using var r = command.ExecuteReader();
        var list = new List<T>();
        while (r.Read()) list.Add(read(r));
        return list;
    }

    const string PlayerColumns = "uid, first_did, device_id, create_date, last_update, nickname, country_code, skin, coins, " +
                                 "races_completed, races_won, races_started, mouse_door, local_data, social_id, login_type, picture";

    static Player ReadPlayer(SqliteDataReader r) => new()
    {
        Uid = r.GetInt64(0), FirstDid = r.GetString(1), DeviceId = r.GetString(2), CreateDate = r.GetString(3),
        LastUpdate = r.GetString(4), Nickname = r.GetString(5), CountryCode = r.GetString(6), Skin = r.GetInt32(7),
        Coins = r.GetInt64(8), RacesCompleted = r.GetInt32(9), RacesWon = r.GetInt32(10), RacesStarted = r.GetInt32(11),
        MouseDoor = r.GetInt32(12),
        Data = r.IsDBNull(13) ? null : new LocalData { Fields = JsonSerializer.Deserialize<Dictionary<string, string>>(r.GetString(13)) },
        SocialId = r.GetString(14), LoginType = r.GetString(15), Picture = r.GetString(16),
    };

    public Player FindByDid(string did) =>
        Query($"SELECT {PlayerColumns} FROM players WHERE first_did = $d OR device_id = $d LIMIT 1", ReadPlayer, ("$d", did)).FirstOrDefault();

    public Player FindByUid(long uid) =>
        Query($"SELECT {PlayerColumns} FROM players WHERE uid = $u", ReadPlayer, ("$u", uid)).FirstOrDefault();

    public Player FindBySignIn(string socialId, string loginType) =>
        Query($"SELECT {PlayerColumns} FROM players WHERE social_id = $s AND login_type = $l ORDER BY uid LIMIT 1", ReadPlayer,
            ("$s", socialId), ("$l", loginType)).FirstOrDefault();

    public Player Create(string deviceId, string createDate)
    {
        NonQuery("INSERT OR IGNORE INTO players (first_did, device_id, create_date) VALUES ($f, $d, $c)",
            ("$f", Guid.NewGuid().ToString("N")), ("$d", deviceId), ("$c", createDate));
        return FindByDid(deviceId);
    }

    const string SaveColumns = """
        local_data = $data, last_save = $ls, tcounter = $tc, nickname = $nick, coins = $coins, skin = $skin, country_code = $cc,
        races_completed = $rc, races_won = $rw, races_started = $rs, mouse_door = $md, last_update = $lu
        """;
    const string Newer = "(last_save IS NULL OR last_save < $ls OR (last_save = $ls AND tcounter < $tc))";

    /// <summary>The values of a local-data upload, made before the write takes its turn.</summary>
    static (string, object)[] SaveArgs(LocalData data, string keyName, object key)
    {
        int Int(string k) => int.TryParse(data[k], NumberStyles.AllowLeadingSign, Inv, out int v) ? v : 0;
        return new (string, object)[]
        {
            ("$data", JsonSerializer.Serialize(data.Fields)), ("$ls", data.LastSave), ("$tc", data.Counter),
            ("$nick", data["nickname"]), ("$coins", Math.Max(0, Int("coins"))), ("$skin", Int("skin")),
            ("$cc", data["country_code"]), ("$rc", Int("races_completed")), ("$rw", Int("races_won")),
            ("$rs", Int("races_started")), ("$md", Int("mouse_door")),
            ("$lu", DateTime.UtcNow.ToString("yyyy/MM/dd HH:mm:ss", Inv)), (keyName, key),
        };
    }

    public bool SaveLocalData(long uid, LocalData data) =>
        NonQuery($"UPDATE players SET {SaveColumns} WHERE uid = $u AND {Newer}", SaveArgs(data, "$u", uid)) == 1;

    public async Task<(bool stored, string lastUpdate)?> SaveDeviceDataAsync(string did, LocalData data)
    {
        var args = SaveArgs(data, "$d", did);
        var saved = await Queue(c => Rows(c.Command(
            $"UPDATE players SET {SaveColumns} WHERE uid = (SELECT uid FROM players WHERE first_did = $d OR device_id = $d LIMIT 1) " +
            $"AND {Newer} RETURNING last_update", args), r => r.GetString(0))).ConfigureAwait(false);
        if (saved.Count == 1) return (true, saved[0]);
        var kept = Query("SELECT last_update FROM players WHERE first_did = $d OR device_id = $d LIMIT 1", r => r.GetString(0), ("$d", did));
        return kept.Count == 1 ? (false, kept[0]) : null;
    }

    public int CountStartup(long uid) =>
        WriteQuery("UPDATE players SET startups = startups + 1 WHERE uid = $u RETURNING startups", r => r.GetInt32(0), ("$u", uid)).FirstOrDefault();

    public void SaveSignIn(long uid, string socialId, string socialEmail, string loginType) =>
        NonQuery("UPDATE players SET social_id = $s, social_email = $e, login_type = $l WHERE uid = $u",
            ("$s", socialId), ("$e", socialEmail), ("$l", loginType), ("$u", uid));

    public void SaveToken(long uid, string token) => NonQuery("UPDATE players SET token = $t WHERE uid = $u", ("$t", token), ("$u", uid));

    public void SavePicture(long uid, string socialId, string loginType, string picture) =>
        NonQuery("UPDATE players SET picture = $p, social_id = $s, login_type = $l WHERE uid = $u",
            ("$p", picture), ("$s", socialId), ("$l", loginType), ("$u", uid));

    public (DateTime chestEnd, DateTime energyEnd) Timers(long uid, bool resetChest, int chestSeconds, bool resetEnergy, int energySeconds, DateTime now)
    {
        string Stamp(DateTime t) => t.ToString("O", Inv);
        var row = WriteQuery("""
            UPDATE players SET chest_end = CASE WHEN $rc THEN $c ELSE chest_end END, energy_end = CASE WHEN $re THEN $e ELSE energy_end END
            WHERE uid = $u RETURNING chest_end, energy_end
            """,
            r => (r.IsDBNull(0) ? now : DateTime.Parse(r.GetString(0), Inv, DateTimeStyles.RoundtripKind),
                  r.IsDBNull(1) ? now : DateTime.Parse(r.GetString(1), Inv, DateTimeStyles.RoundtripKind)),
            ("$rc", resetChest), ("$c", Stamp(now.AddSeconds(chestSeconds))), ("$re", resetEnergy), ("$e", Stamp(now.AddSeconds(energySeconds))),
            ("$u", uid));
        return row.Count == 0 ? (now, now) : row[0];
    }

    public void AddTransaction(TransactionStep s) =>
        NonQuery("INSERT INTO transactions (did, kind, signature, total, tag, length, acc_length, version, received) " +
                 "VALUES ($d, $k, $s, $t, $g, $l, $a, $v, $r)",
            ("$d", s.Did), ("$k", s.Kind), ("$s", s.Step.ToString(Inv) + "|" + s.Date), ("$t", s.Total), ("$g", s.Tag),
            ("$l", s.Length), ("$a", s.AccLength), ("$v", s.Version), ("$r", DateTime.UtcNow.ToString("O", Inv)));

    public int CountTransactions(string kind, string signature) =>
        Query("SELECT COUNT(DISTINCT did) FROM transactions WHERE kind = $k AND ($s IS NULL OR signature = $s)",
            r => r.GetInt32(0), ("$k", kind), ("$s", signature)).Single();

    public void SaveRecord(TimeTrialRecord t) =>
        NonQuery("INSERT INTO records (uid, did, name, country_code, date, level_signature, duration, payload, powers, retries, timestamp) " +
                 "VALUES ($u, $d, $n, $c, $date, $sig, $dur, $p, $pw, $r, $ts)",
            ("$u", t.Uid), ("$d", t.Did), ("$n", t.Name), ("$c", t.CountryCode), ("$date", t.Date), ("$sig", t.LevelSignature),
            ("$dur", t.Duration), ("$p", t.Payload), ("$pw", t.Powers), ("$r", t.Retries), ("$ts", t.Timestamp));

    const string RecordColumns = "uid, did, name, country_code, date, level_signature, duration, payload, powers, retries, timestamp";

    static TimeTrialRecord ReadRecord(SqliteDataReader r) => new(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3),
        r.GetString(4), r.GetString(5), r.GetInt32(6), r.GetString(7), r.GetString(8), r.GetInt32(9), r.GetString(10));

    public TimeTrialRecord CloseRecord(string date, int duration) => duration <= 0
        ? Query($"SELECT {RecordColumns} FROM records WHERE date = $d ORDER BY duration DESC, id LIMIT 1", ReadRecord, ("$d", date)).FirstOrDefault()
        : Query($"SELECT {RecordColumns} FROM records WHERE date = $d AND duration < $dur ORDER BY duration DESC, id LIMIT 1",
            ReadRecord, ("$d", date), ("$dur", duration)).FirstOrDefault() ?? FastestRecord(date);

    public TimeTrialRecord FastestRecord(string date) =>
        Query($"SELECT {RecordColumns} FROM records WHERE date = $d ORDER BY duration, id LIMIT 1", ReadRecord, ("$d", date)).FirstOrDefault();

    public IReadOnlyList<Player> Leaderboard(int offset, int count) =>
        Query($"SELECT {PlayerColumns} FROM players WHERE local_data IS NOT NULL ORDER BY coins DESC, uid LIMIT $c OFFSET $o",
            ReadPlayer, ("$c", count), ("$o", Math.Max(0, offset)));

    public (int rank, int total) Rank(long uid) =>
        Query("""
            SELECT (SELECT COUNT(*) FROM players o WHERE o.local_data IS NOT NULL AND (o.coins > p.coins OR (o.coins = p.coins AND o.uid < p.uid))),
                   (SELECT COUNT(*) FROM players WHERE local_data IS NOT NULL), p.local_data IS NOT NULL
            FROM players p WHERE p.uid = $u
            """, r => (r.GetInt64(2) == 1 ? r.GetInt32(0) : -1, r.GetInt32(1)), ("$u", uid)).DefaultIfEmpty((-1, 0)).First();

    public int AddTelemetry(IReadOnlyList<TelemetryEvent> events) => InTransaction(() => events.Sum(e =>
        NonQuery("INSERT OR IGNORE INTO telemetry VALUES ($id, $d, $t, $lt, $v1, $v2, $x, $v, $cd, $p, $f, $e, $r)",
            ("$id", e.Id), ("$d", e.Did), ("$t", e.Type), ("$lt", e.LevelType), ("$v1", e.V1), ("$v2", e.V2), ("$x", e.Extra),
            ("$v", e.Version), ("$cd", e.CreateDate), ("$p", e.Platform), ("$f", e.Fps), ("$e", e.Env),
            ("$r", DateTime.UtcNow.ToString("O", Inv)))));

    public int AddPurchases(IReadOnlyList<PurchaseReport> reports) => InTransaction(() => reports.Sum(p =>
        NonQuery("INSERT OR IGNORE INTO purchases (did, version, platform, product_id, currency, price, amount, receipt, received) " +
                 "VALUES ($d, $v, $p, $id, $c, $pr, $a, $rc, $r)",
            ("$d", p.Did), ("$v", p.Version), ("$p", p.Platform), ("$id", p.ProductId), ("$c", p.Currency), ("$pr", p.Price),
            ("$a", p.Amount), ("$rc", p.Receipt), ("$r", DateTime.UtcNow.ToString("O", Inv)))));

    /// <summary>Runs the inserts as one transaction: all of a batch is stored, or none.</summary>
    int InTransaction(Func<int> body)
    {
        lock (gate)
        {
            writer.Transaction = writer.Db.BeginTransaction();
            try
            {
                int n = body();
                writer.Transaction.Commit();
                return n;
            }
            finally
            {
                writer.Transaction.Dispose();
                writer.Transaction = null;
            }
        }
    }

    public int TelemetryCount() => Query("SELECT COUNT(*) FROM telemetry", r => r.GetInt32(0)).Single();

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            while (readers.TryTake(out var c)) c.Dispose();
        }
        lock (queue)
        {
            closed = true;
            Monitor.Pulse(queue);
        }
        committer.Join();
        stopping.Set();
        checkpoints.Join();
        lock (gate) writer.Dispose();
    }
}
