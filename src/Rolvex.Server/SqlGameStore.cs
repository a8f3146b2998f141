using System.Data.Common;
using System.Globalization;
using System.Text.Json;

namespace Rolvex.Server;

/// <summary>
/// Every statement of the stores, in the SQL that SQLite and PostgreSQL share (values named "@x"), and their one
/// schema; a store supplies its connections: where reads run and how a batch of writes is committed.
/// </summary>
public abstract class SqlGameStore : IGameStore
{
    protected static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    readonly GroupCommit writes;

    /// <param name="maxBatch">writes committed together at most</param>
    /// <param name="lanes">transactions committing at once</param>
    private protected SqlGameStore(int maxBatch, int lanes, Microsoft.Extensions.Logging.ILogger log) =>
        writes = new GroupCommit(CommitAsync, maxBatch, lanes, log);

    /// <summary>The rows of a read.</summary>
    protected abstract Task<List<T>> QueryAsync<T>(string sql, Func<DbDataReader, T> read, params (string, object)[] args);
    /// <summary>Runs the writes in one transaction, each undone alone when it fails alone, and commits it.</summary>
    private protected abstract ValueTask<BatchEnd> CommitAsync(IReadOnlyList<StoreWrite> batch);
    /// <summary>An INSERT that leaves out rows whose key is stored already.</summary>
    protected abstract string IgnoringDuplicates(string insert);
    public abstract void Dispose();

    /// <summary>The rows a write returns (RETURNING), once it is committed.</summary>
    protected Task<List<T>> WriteAsync<T>(string sql, Func<DbDataReader, T> read, params (string, object)[] args)
    {
        var w = new RowsWrite<T>(sql, args, read);
        writes.Add(w);
        return w.Task;
    }

    /// <summary>Rows a write changed, once it is committed.</summary>
    protected Task<int> ExecuteAsync(string sql, params (string, object)[] args) => BatchAsync(new[] { (sql, args) });

    /// <summary>Runs the statements all or none, once committed; the rows they changed.</summary>
    protected Task<int> BatchAsync(IReadOnlyList<(string sql, (string, object)[] args)> statements)
    {
        var w = new CountWrite(statements);
        writes.Add(w);
        return w.Task;
    }

    /// <summary>Refuses new writes and waits for the queued ones to be committed.</summary>
    private protected void CloseWrites() => writes.Close();

    const string PlayerColumns = "uid, first_did, device_id, create_date, last_update, nickname, country_code, skin, coins, " +
                                 "races_completed, races_won, races_started, mouse_door, local_data, social_id, login_type, picture";

    static Player ReadPlayer(DbDataReader r) => new()
    {
        Uid = r.GetInt64(0), FirstDid = r.GetString(1), DeviceId = r.GetString(2), CreateDate = r.GetString(3),
        LastUpdate = r.GetString(4), Nickname = r.GetString(5), CountryCode = r.GetString(6), Skin = r.GetInt32(7),
        Coins = r.GetInt64(8), RacesCompleted = r.GetInt32(9), RacesWon = r.GetInt32(10), RacesStarted = r.GetInt32(11),
        MouseDoor = r.GetInt32(12),
        StoredData = r.IsDBNull(13) ? null : r.GetString(13),
        SocialId = r.GetString(14), LoginType = r.GetString(15), Picture = r.GetString(16),
    };

    static int Int(DbDataReader r, int column) => Convert.ToInt32(r.GetValue(column), Inv);

    static async Task<T> First<T>(Task<List<T>> rows) => (await rows.ConfigureAwait(false)) is { Count: > 0 } list ? list[0] : default;

    public Task<Player> FindByDidAsync(string did) =>
        First(QueryAsync($"SELECT {PlayerColumns} FROM players WHERE first_did = @d OR device_id = @d LIMIT 1", ReadPlayer, ("@d", did)));

    public Task<Player> FindByUidAsync(long uid) =>
        First(QueryAsync($"SELECT {PlayerColumns} FROM players WHERE uid = @u", ReadPlayer, ("@u", uid)));

    public Task<Player> FindBySignInAsync(string socialId, string loginType) =>
        First(QueryAsync($"SELECT {PlayerColumns} FROM players WHERE social_id = @s AND login_type = @l ORDER BY uid LIMIT 1", ReadPlayer,
            ("@s", socialId), ("@l", loginType)));

    public async Task<Player> CreateAsync(string deviceId, string createDate)
    {
        await ExecuteAsync(IgnoringDuplicates("INSERT INTO players (first_did, device_id, create_date) VALUES (@f, @d, @c)"),
            ("@f", Guid.NewGuid().ToString("N")), ("@d", deviceId), ("@c", createDate)).ConfigureAwait(false);
        return await FindByDidAsync(deviceId).ConfigureAwait(false);
    }

    const string SaveColumns = """
        local_data = @data, last_save = @ls, tcounter = @tc, nickname = @nick, coins = @coins, skin = @skin, country_code = @cc,
        races_completed = @rc, races_won = @rw, races_started = @rs, mouse_door = @md, last_update = @lu
        """;
    /// <summary>The stored copy is older than the upload: by "last_save", then "tcounter".</summary>
    const string Newer = "(last_save IS NULL OR last_save < @ls OR (last_save = @ls AND tcounter < @tc))";

    /// <summary>The values of a local-data upload, made before the write takes its turn; its last update's stamp among them.</summary>
    static (string, object)[] SaveArgs(LocalData data, string keyName, object key, out string lastUpdate)
    {
        int Int(string k) => int.TryParse(data[k], NumberStyles.AllowLeadingSign, Inv, out int v) ? v : 0;
        lastUpdate = DateTime.UtcNow.ToString("yyyy/MM/dd HH:mm:ss", Inv);
        return new (string, object)[]
        {
            ("@data", JsonSerializer.Serialize(data.Fields)), ("@ls", data.LastSave), ("@tc", data.Counter),
            ("@nick", data["nickname"]), ("@coins", (long)Math.Max(0, Int("coins"))), ("@skin", Int("skin")),
            ("@cc", data["country_code"]), ("@rc", Int("races_completed")), ("@rw", Int("races_won")),
            ("@rs", Int("races_started")), ("@md", Int("mouse_door")), ("@lu", lastUpdate), (keyName, key),
        };
    }

    public async Task<bool> SaveLocalDataAsync(long uid, LocalData data) =>
        await ExecuteAsync($"UPDATE players SET {SaveColumns} WHERE uid = @u AND {Newer}", SaveArgs(data, "@u", uid, out _)).ConfigureAwait(false) == 1;

    public async Task<(bool stored, string lastUpdate)?> SaveDeviceDataAsync(string did, LocalData data)
    {
        // the stored last update is the one written, when the row changed: no RETURNING, which costs SQLite more than the update
        var args = SaveArgs(data, "@d", did, out string lastUpdate);
        if (await ExecuteAsync($"UPDATE players SET {SaveColumns} WHERE uid = (SELECT uid FROM players WHERE first_did = @d OR device_id = @d LIMIT 1) " +
                               $"AND {Newer}", args).ConfigureAwait(false) == 1)
            return (true, lastUpdate);
        var kept = await QueryAsync("SELECT last_update FROM players WHERE first_did = @d OR device_id = @d LIMIT 1", r => r.GetString(0),
            ("@d", did)).ConfigureAwait(false);
        return kept.Count == 1 ? (false, kept[0]) : null;
    }

    public Task<int> CountStartupAsync(long uid) =>
        First(WriteAsync("UPDATE players SET startups = startups + 1 WHERE uid = @u RETURNING startups", r => Int(r, 0), ("@u", uid)));

    public Task SaveSignInAsync(long uid, string socialId, string socialEmail, string loginType) =>
        ExecuteAsync("UPDATE players SET social_id = @s, social_email = @e, login_type = @l WHERE uid = @u",
            ("@s", socialId), ("@e", socialEmail), ("@l", loginType), ("@u", uid));

    public Task SaveTokenAsync(long uid, string token) => ExecuteAsync("UPDATE players SET token = @t WHERE uid = @u", ("@t", token), ("@u", uid));

    public Task SavePictureAsync(long uid, string socialId, string loginType, string picture) =>
        ExecuteAsync("UPDATE players SET picture = @p, social_id = @s, login_type = @l WHERE uid = @u",
            ("@p", picture), ("@s", socialId), ("@l", loginType), ("@u", uid));

    public async Task<(DateTime chestEnd, DateTime energyEnd)> TimersAsync(long uid, bool resetChest, int chestSeconds, bool resetEnergy, int energySeconds, DateTime now)
    {
        string Stamp(DateTime t) => t.ToString("O", Inv);
        DateTime End(DbDataReader r, int column) => r.IsDBNull(column) ? now : DateTime.Parse(r.GetString(column), Inv, DateTimeStyles.RoundtripKind);
        var row = await WriteAsync("""
            UPDATE players SET chest_end = CASE WHEN @rc THEN @c ELSE chest_end END, energy_end = CASE WHEN @re THEN @e ELSE energy_end END
            WHERE uid = @u RETURNING chest_end, energy_end
            """, r => (End(r, 0), End(r, 1)),
            ("@rc", resetChest), ("@c", Stamp(now.AddSeconds(chestSeconds))), ("@re", resetEnergy), ("@e", Stamp(now.AddSeconds(energySeconds))),
            ("@u", uid)).ConfigureAwait(false);
        return row.Count == 0 ? (now, now) : row[0];
    }

    public Task AddTransactionAsync(TransactionStep s) =>
        ExecuteAsync("INSERT INTO transactions (did, kind, signature, total, tag, length, acc_length, version, received) " +
                "VALUES (@d, @k, @s, @t, @g, @l, @a, @v, @r)",
            ("@d", s.Did), ("@k", s.Kind), ("@s", s.Step.ToString(Inv) + "|" + s.Date), ("@t", s.Total), ("@g", s.Tag),
            ("@l", s.Length), ("@a", s.AccLength), ("@v", s.Version), ("@r", DateTime.UtcNow.ToString("O", Inv)));

    public Task<int> CountTransactionsAsync(string kind, string signature) =>
        First(QueryAsync("SELECT COUNT(DISTINCT did) FROM transactions WHERE kind = @k AND (CAST(@s AS TEXT) IS NULL OR signature = CAST(@s AS TEXT))",
            r => Int(r, 0), ("@k", kind), ("@s", signature)));

    public Task SaveRecordAsync(TimeTrialRecord t)
    {
        var insert = ("INSERT INTO records (uid, did, name, country_code, date, level_signature, duration, payload, powers, retries, timestamp) " +
                "VALUES (@u, @d, @n, @c, @date, @sig, @dur, @p, @pw, @r, @ts)",
            new (string, object)[] { ("@u", t.Uid), ("@d", t.Did), ("@n", t.Name), ("@c", t.CountryCode), ("@date", t.Date), ("@sig", t.LevelSignature),
                ("@dur", t.Duration), ("@p", t.Payload), ("@pw", t.Powers), ("@r", t.Retries), ("@ts", t.Timestamp) });
        if (t.Uid == 0) return ExecuteAsync(insert.Item1, insert.Item2);
        // a player keeps only the fastest runs of a date; the ghost runs (uid 0) are all kept
        var trim = ("DELETE FROM records WHERE uid = @u AND date = @date AND id NOT IN " +
                    "(SELECT id FROM records WHERE uid = @u AND date = @date ORDER BY duration, id LIMIT @k)",
            new (string, object)[] { ("@u", t.Uid), ("@date", t.Date), ("@k", IGameStore.RECORDS_PER_PLAYER_DAY) });
        return BatchAsync(new[] { insert, trim });
    }

    const string RecordColumns = "uid, did, name, country_code, date, level_signature, duration, payload, powers, retries, timestamp";

    static TimeTrialRecord ReadRecord(DbDataReader r) => new(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3),
        r.GetString(4), r.GetString(5), r.GetInt32(6), r.GetString(7), r.GetString(8), r.GetInt32(9), r.GetString(10));

    public async Task<TimeTrialRecord> CloseRecordAsync(string date, int duration) => duration <= 0
        ? await First(QueryAsync($"SELECT {RecordColumns} FROM records WHERE date = @d ORDER BY duration DESC, id LIMIT 1", ReadRecord, ("@d", date))).ConfigureAwait(false)
        : await First(QueryAsync($"SELECT {RecordColumns} FROM records WHERE date = @d AND duration < @dur ORDER BY duration DESC, id LIMIT 1",
            ReadRecord, ("@d", date), ("@dur", duration))).ConfigureAwait(false) ?? await FastestRecordAsync(date).ConfigureAwait(false);

    public Task<TimeTrialRecord> FastestRecordAsync(string date) =>
        First(QueryAsync($"SELECT {RecordColumns} FROM records WHERE date = @d ORDER BY duration, id LIMIT 1", ReadRecord, ("@d", date)));

    public async Task<IReadOnlyList<Player>> LeaderboardAsync(int offset, int count) =>
        await QueryAsync($"SELECT {PlayerColumns} FROM players WHERE local_data IS NOT NULL ORDER BY coins DESC, uid LIMIT @c OFFSET @o",
            ReadPlayer, ("@c", count), ("@o", Math.Max(0, offset))).ConfigureAwait(false);

    public async Task<(int rank, int total)> RankAsync(long uid) =>
        (await QueryAsync("""
            SELECT (SELECT COUNT(*) FROM players o WHERE o.local_data IS NOT NULL AND (o.coins > p.coins OR (o.coins = p.coins AND o.uid < p.uid))),
                   (SELECT COUNT(*) FROM players WHERE local_data IS NOT NULL), CASE WHEN p.local_data IS NOT NULL THEN 1 ELSE 0 END
            FROM players p WHERE p.uid = @u
            """, r => (Int(r, 2) == 1 ? Int(r, 0) : -1, Int(r, 1)), ("@u", uid)).ConfigureAwait(false)).DefaultIfEmpty((-1, 0)).First();

    public Task<int> AddTelemetryAsync(IReadOnlyList<TelemetryEvent> events) => BatchAsync(events.Select(e =>
        (IgnoringDuplicates("INSERT INTO telemetry VALUES (@id, @d, @t, @lt, @v1, @v2, @x, @v, @cd, @p, @f, @e, @r)"), new (string, object)[]
        {
            ("@id", e.Id), ("@d", e.Did), ("@t", e.Type), ("@lt", e.LevelType), ("@v1", e.V1), ("@v2", e.V2), ("@x", e.Extra),
            ("@v", e.Version), ("@cd", e.CreateDate), ("@p", e.Platform), ("@f", e.Fps), ("@e", e.Env), ("@r", DateTime.UtcNow.ToString("O", Inv)),
        })).ToList());

    public Task<int> AddPurchasesAsync(IReadOnlyList<PurchaseReport> reports) => BatchAsync(reports.Select(p =>
        (IgnoringDuplicates("INSERT INTO purchases (did, version, platform, product_id, currency, price, amount, receipt, received) " +
                            "VALUES (@d, @v, @p, @id, @c, @pr, @a, @rc, @r)"), new (string, object)[]
        {
            ("@d", p.Did), ("@v", p.Version), ("@p", p.Platform), ("@id", p.ProductId), ("@c", p.Currency), ("@pr", p.Price),
            ("@a", p.Amount), ("@rc", p.Receipt), ("@r", DateTime.UtcNow.ToString("O", Inv)),
        })).ToList());

    public Task<int> TelemetryCountAsync() => First(QueryAsync("SELECT COUNT(*) FROM telemetry", r => Int(r, 0)));

    /// <summary>
    /// The schema's changes in order: the n-th brings a database to version n, recorded in the table schema_version;
    /// each store runs those its database lacks when it opens. A change is a new entry at the end, never an edit of one
    /// a database may have run. The first makes the tables of a database without a version (empty, or made before
    /// versions were kept) and leaves those it has. Written for both stores: {uid} stands for the players' key,
    /// {id} for a row's key, {long} for a 64-bit integer and {bytes} for text compared by its bytes.
    /// </summary>
    internal static readonly IReadOnlyList<string> Migrations = new[]
    {
        """
        CREATE TABLE IF NOT EXISTS players (
            uid {uid},
            first_did TEXT NOT NULL UNIQUE, device_id TEXT NOT NULL UNIQUE, create_date TEXT NOT NULL,
            last_update TEXT NOT NULL DEFAULT '', nickname TEXT NOT NULL DEFAULT '', country_code TEXT NOT NULL DEFAULT '',
            skin INTEGER NOT NULL DEFAULT 0, coins {long} NOT NULL DEFAULT 0, races_completed INTEGER NOT NULL DEFAULT 0,
            races_won INTEGER NOT NULL DEFAULT 0, races_started INTEGER NOT NULL DEFAULT 0, mouse_door INTEGER NOT NULL DEFAULT -1,
            last_save {bytes}, tcounter {long}, local_data TEXT,
            social_id TEXT NOT NULL DEFAULT '', social_email TEXT NOT NULL DEFAULT '', login_type TEXT NOT NULL DEFAULT '',
            picture TEXT NOT NULL DEFAULT '', token TEXT NOT NULL DEFAULT '', chest_end TEXT, energy_end TEXT,
            startups INTEGER NOT NULL DEFAULT 0);
        CREATE INDEX IF NOT EXISTS players_coins ON players (coins DESC, uid);
        CREATE INDEX IF NOT EXISTS players_sign_in ON players (social_id, login_type);
        CREATE TABLE IF NOT EXISTS transactions (
            id {id}, did TEXT, kind TEXT, signature TEXT, total INTEGER, tag TEXT,
            length TEXT, acc_length TEXT, version TEXT, received TEXT);
        CREATE INDEX IF NOT EXISTS transactions_step ON transactions (kind, signature);
        CREATE TABLE IF NOT EXISTS records (
            id {id}, uid {long}, did TEXT, name TEXT, country_code TEXT, date TEXT, level_signature TEXT,
            duration INTEGER, payload TEXT, powers TEXT, retries INTEGER, timestamp TEXT);
        CREATE INDEX IF NOT EXISTS records_day ON records (date, duration);
        CREATE TABLE IF NOT EXISTS telemetry (
            id TEXT PRIMARY KEY, did TEXT, type TEXT, level_type TEXT, v1 TEXT, v2 TEXT, extra TEXT, version TEXT,
            create_date TEXT, platform TEXT, fps TEXT, env TEXT, received TEXT);
        CREATE TABLE IF NOT EXISTS purchases (
            id {id}, did TEXT, version TEXT, platform TEXT, product_id TEXT, currency TEXT, price TEXT,
            amount TEXT, receipt TEXT, received TEXT, UNIQUE (product_id, receipt));
        """,
    };

    /// <summary>
    /// Brings the database to the last of <paramref name="migrations"/>, inside the caller's transaction (which keeps
    /// other instances out): <paramref name="version"/> reads the recorded version (null for none),
    /// <paramref name="exec"/> runs a script, <paramref name="dialect"/> fills in the store's types. A database of a
    /// later version than this server knows is refused: its newer tables are not this server's to write.
    /// </summary>
    private protected static void Migrate(IReadOnlyList<string> migrations, Func<long?> version, Action<string> exec, Func<string, string> dialect)
    {
        exec("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        long at = version() ?? 0;
        if (at > migrations.Count)
            throw new InvalidOperationException($"the database's schema is version {at}, newer than this server's {migrations.Count}: run a newer server");
        if (at == migrations.Count) return;
        for (long v = at; v < migrations.Count; v++) exec(dialect(migrations[(int)v]));
        exec("DELETE FROM schema_version; INSERT INTO schema_version (version) VALUES (" + migrations.Count.ToString(Inv) + ")");
    }

    /// <summary>The reading of the recorded schema version.</summary>
    private protected const string SCHEMA_VERSION = "SELECT MAX(version) FROM schema_version";
}
