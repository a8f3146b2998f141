using System.Reflection;
using Npgsql;
using Rolvex.Server;
using Xunit;
using Xunit.Sdk;

namespace Rolvex.Tests.Online;

/// <summary>The case "postgres", skipped with a message when no server is given in ROLVEX_TEST_PG.</summary>
public sealed class PostgresAttribute : DataAttribute
{
    public const string VARIABLE = "ROLVEX_TEST_PG";

    public PostgresAttribute()
    {
        if (Environment.GetEnvironmentVariable(VARIABLE) is not { Length: > 0 })
            Skip = "no PostgreSQL: set " + VARIABLE + " to a connection string (.ci/run starts a server and sets it)";
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) { yield return new object[] { "postgres" }; }
}

/// <summary>What every store keeps, run against SQLite and PostgreSQL alike.</summary>
public class GameStoreTests
{
    /// <summary>A fresh store of a kind: a new SQLite file, or a new schema of the PostgreSQL database dropped at the end.</summary>
    internal sealed class Fresh : IDisposable
    {
        public readonly IGameStore Store;
        readonly string dir, schema;
        /// <summary>The PostgreSQL connection string of the store's schema; null for SQLite.</summary>
        public readonly string Connection;
        /// <summary>The SQLite file; null for PostgreSQL.</summary>
        public readonly string File;

        /// <param name="open">opens the store of the fresh database (else <see cref="Store"/> stays null)</param>
        public Fresh(string kind, bool open = true)
        {
            if (kind == "sqlite")
            {
                dir = Support.TestEngine.NewTempDir("rolvex-store");
                File = Path.Combine(dir, ServerOptions.DATABASE_FILE);
                if (open) Store = new SqliteGameStore(File);
                return;
            }
            string admin = Environment.GetEnvironmentVariable(PostgresAttribute.VARIABLE);
            schema = "rolvex_test_" + Guid.NewGuid().ToString("N");
            Admin(admin, $"CREATE SCHEMA {schema}");
            Connection = new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema }.ConnectionString;
            if (open) Store = new PostgresGameStore(Connection);
        }

        /// <summary>A store of this database with these schema changes.</summary>
        public IGameStore Open(IReadOnlyList<string> migrations) =>
            File != null ? new SqliteGameStore(File, migrations) : new PostgresGameStore(Connection, migrations);

        /// <summary>A connection of its own to the database, beside the store.</summary>
        System.Data.Common.DbConnection Connect()
        {
            System.Data.Common.DbConnection c = File == null ? new NpgsqlConnection(Connection)
                : new Microsoft.Data.Sqlite.SqliteConnection(new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder { DataSource = File, Pooling = false }.ToString());
            c.Open();
            return c;
        }

        /// <summary>Runs a script on the database itself.</summary>
        public void Exec(string sql)
        {
            using var c = Connect();
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }

        /// <summary>The first column of the first row of a query on the database itself.</summary>
        public object Scalar(string sql)
        {
            using var c = Connect();
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            return cmd.ExecuteScalar();
        }

        static void Admin(string connection, string sql)
        {
            using var c = new NpgsqlConnection(connection);
            c.Open();
            using var cmd = new NpgsqlCommand(sql, c);
            cmd.ExecuteNonQuery();
        }

        public void Dispose()
        {
            Store?.Dispose();
            if (schema != null) Admin(Environment.GetEnvironmentVariable(PostgresAttribute.VARIABLE), $"DROP SCHEMA {schema} CASCADE");
            else Directory.Delete(dir, true);
        }
    }

    static LocalData Data(int coins, string lastSave, int counter, string nickname = "P") => new()
    {
        Fields = new() { ["coins"] = coins.ToString(), ["last_save"] = lastSave, ["tcounter"] = counter.ToString(), ["nickname"] = nickname, ["skin"] = "3" },
    };

    [Theory, InlineData("sqlite"), Postgres]
    public async Task Players_are_found_by_device_and_account_and_the_newest_upload_wins(string kind)
    {
        using var fresh = new Fresh(kind);
        var s = fresh.Store;
        var p = await s.CreateAsync("dev-1", "2026/01/01");
        Assert.Equal(p.Uid, (await s.CreateAsync("dev-1", "2026/01/02")).Uid); // a second creation returns the first
        Assert.Equal((p.Uid, p.Uid, "dev-1"), ((await s.FindByDidAsync("dev-1")).Uid, (await s.FindByDidAsync(p.FirstDid)).Uid, (await s.FindByUidAsync(p.Uid)).DeviceId));
        Assert.Null(await s.FindByDidAsync("nobody"));
        Assert.Null(p.Data);

        Assert.True(await s.SaveLocalDataAsync(p.Uid, Data(100, "2026010100000000", 1)));
        // the reply's date is the one stored (read after the save: the expected value is evaluated first)
        var saved = await s.SaveDeviceDataAsync(p.FirstDid, Data(300, "2026010200000000", 2));
        Assert.Equal((true, (await s.FindByUidAsync(p.Uid)).LastUpdate), saved is { } a ? (a.stored, a.lastUpdate) : default);
        Assert.False((await s.SaveDeviceDataAsync("dev-1", Data(900, "2026010100000000", 9)))?.stored); // older day
        Assert.False(await s.SaveLocalDataAsync(p.Uid, Data(900, "2026010200000000", 2))); // same day and counter
        Assert.Null(await s.SaveDeviceDataAsync("nobody", Data(1, "2026", 1)));
        var back = await s.FindByUidAsync(p.Uid);
        Assert.Equal((300L, "P", 3, "300"), (back.Coins, back.Nickname, back.Skin, back.Data["coins"]));

        // uploads racing: the newest is kept whatever the order of arrival
        await Task.WhenAll(Enumerable.Range(3, 40).Select(n => s.SaveDeviceDataAsync("dev-1", Data(1000 + n, "2026010300000000", n))));
        Assert.Equal(1042, (await s.FindByUidAsync(p.Uid)).Coins);

        await s.SaveSignInAsync(p.Uid, "acc-1", "me@example.org", "facebook");
        Assert.Equal(p.Uid, (await s.FindBySignInAsync("acc-1", "facebook")).Uid);
        Assert.Null(await s.FindBySignInAsync("acc-1", "apple"));
        await s.SavePictureAsync(p.Uid, "acc-1", "facebook", "AQID");
        await s.SaveTokenAsync(p.Uid, "tok");
        Assert.Equal("AQID", (await s.FindByUidAsync(p.Uid)).Picture);
        Assert.Equal((1, 2), (await s.CountStartupAsync(p.Uid), await s.CountStartupAsync(p.Uid)));
    }

    /// <summary>
    /// Writes from many threads at once (committed on their threads and by the work item that goes on with the queue), the store
    /// closed the moment they are queued: each is committed once and answered, and a write after the close is refused.
    /// </summary>
    [Fact]
    public async Task Sqlite_writes_queued_together_are_each_committed_once_even_when_the_store_closes_at_once()
    {
        string dir = Support.TestEngine.NewTempDir("rolvex-store");
        string file = Path.Combine(dir, ServerOptions.DATABASE_FILE);
        try
        {
            var store = new SqliteGameStore(file);
            long uid = (await store.CreateAsync("dev-1", "2026/01/01")).Uid;
            var counts = new Task<int>[2000];
            Parallel.For(0, counts.Length, new ParallelOptions { MaxDegreeOfParallelism = 16 }, i => counts[i] = store.CountStartupAsync(uid));
            store.Dispose();
            await Assert.ThrowsAsync<ObjectDisposedException>(() => store.SaveTokenAsync(uid, "late"));
            var seen = await Task.WhenAll(counts).WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Equal(Enumerable.Range(1, counts.Length), seen.Order());
            using var again = new SqliteGameStore(file);
            Assert.Equal(counts.Length + 1, await again.CountStartupAsync(uid));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Requests that each write again once their last write is answered, many at once: a request may resume on the
    /// thread committing the queue and queue its next write from there; every write is committed, each chain's in order.
    /// </summary>
    [Fact]
    public async Task Sqlite_writes_queued_from_where_an_earlier_one_resumed_are_all_committed()
    {
        using var fresh = new Fresh("sqlite");
        var s = fresh.Store;
        var uids = new long[32];
        for (int i = 0; i < uids.Length; i++) uids[i] = (await s.CreateAsync("dev-c" + i, "2026/01/01")).Uid;
        var chains = uids.Select(uid => Task.Run(async () =>
        {
            var seen = new List<int>();
            for (int n = 0; n < 100; n++) seen.Add(await s.CountStartupAsync(uid));
            return seen;
        })).ToArray();
        foreach (var seen in await Task.WhenAll(chains).WaitAsync(TimeSpan.FromSeconds(60)))
            Assert.Equal(Enumerable.Range(1, 100), seen);
    }

    /// <summary>
    /// Writes that break a column's rule (a NULL token), queued among good ones from many threads: each fails alone,
    /// the good ones committed with it are kept, and batches and single writes go on after it.
    /// </summary>
    [Theory, InlineData("sqlite"), Postgres]
    public async Task A_failing_write_fails_alone_and_the_writes_committed_with_it_are_kept(string kind)
    {
        using var fresh = new Fresh(kind);
        var s = fresh.Store;
        long uid = (await s.CreateAsync("dev-f", "2026/01/01")).Uid;
        // all at once: more than a PostgreSQL server's connections, so its store's pool makes them wait their turn
        var writes = new Task[400];
        Parallel.For(0, writes.Length, new ParallelOptions { MaxDegreeOfParallelism = 16 },
            i => writes[i] = i % 4 == 0 ? s.SaveTokenAsync(uid, null) : s.CountStartupAsync(uid));
        await Task.WhenAny(Task.WhenAll(writes), Task.Delay(TimeSpan.FromSeconds(60)));
        Assert.All(writes, t => Assert.True(t.IsCompleted));
        Assert.Equal(Enumerable.Range(0, writes.Length).Select(i => i % 4 == 0), writes.Select(t => t.IsFaulted));
        Assert.Equal(Enumerable.Range(1, writes.Length * 3 / 4), writes.Where((_, i) => i % 4 != 0).Select(t => ((Task<int>)t).Result).Order());

        var run = new TimeTrialRecord(uid, "dev-f", "P", "GB", "2026/01/01", "26.400", 1500, "AQID", "1|2", 0, "20260101101000000000");
        await s.SaveRecordAsync(run);
        await s.SaveTokenAsync(uid, "tok");
        Assert.Equal((writes.Length * 3 / 4 + 1, 1500), (await s.CountStartupAsync(uid), (await s.FastestRecordAsync("2026/01/01")).Duration));
    }

    /// <summary>
    /// Writes queued among ones whose statement ends the whole transaction (a trigger's ROLLBACK, as a full disk or an
    /// I/O error does in SQLite; any error in PostgreSQL): no write told it failed is stored, none is stored twice, and
    /// each answers what was committed.
    /// </summary>
    [Theory, InlineData("sqlite"), Postgres]
    public async Task A_failure_that_ends_the_transaction_stores_no_write_told_it_failed(string kind)
    {
        using var fresh = new Fresh(kind);
        var s = fresh.Store;
        long uid = (await s.CreateAsync("dev-r", "2026/01/01")).Uid;
        fresh.Exec(kind == "sqlite"
            ? "CREATE TRIGGER ends BEFORE UPDATE OF token ON players WHEN NEW.token = 'end' BEGIN SELECT RAISE(ROLLBACK, 'the transaction ends'); END"
            : "CREATE FUNCTION ends() RETURNS trigger LANGUAGE plpgsql AS $$ BEGIN IF NEW.token = 'end' THEN RAISE EXCEPTION 'the transaction ends'; END IF; " +
              "RETURN NEW; END $$; CREATE TRIGGER ends BEFORE UPDATE ON players FOR EACH ROW EXECUTE FUNCTION ends()");
        var writes = new Task[600];
        Parallel.For(0, writes.Length, new ParallelOptions { MaxDegreeOfParallelism = 16 },
            i => writes[i] = i % 50 == 0 ? s.SaveTokenAsync(uid, "end") : s.CountStartupAsync(uid));
        await Task.WhenAny(Task.WhenAll(writes), Task.Delay(TimeSpan.FromSeconds(60)));
        Assert.All(writes, t => Assert.True(t.IsCompleted));
        Assert.All(writes.Where((_, i) => i % 50 == 0), t => Assert.True(t.IsFaulted));
        var counted = writes.Where((t, i) => i % 50 != 0 && t.IsCompletedSuccessfully).Select(t => ((Task<int>)t).Result).Order().ToList();
        // the store holds what its requests were told, each write once
        Assert.Equal(counted.Count + 1, await s.CountStartupAsync(uid));
        Assert.Equal(Enumerable.Range(1, counted.Count), counted);
        Assert.NotEmpty(counted);
    }

    /// <summary>
    /// Requests that each wait synchronously for a second write once their first is answered, many at once: none
    /// resumes on the thread committing its batch, which would then wait for itself.
    /// </summary>
    [Theory, InlineData("sqlite"), Postgres]
    public async Task Code_resumed_after_a_write_may_wait_for_another_synchronously(string kind)
    {
        var fresh = new Fresh(kind);
        var s = fresh.Store;
        long uid = (await s.CreateAsync("dev-w", "2026/01/01")).Uid;
        var chains = Task.WhenAll(Enumerable.Range(0, 32).Select(c => Task.Run(async () =>
        {
            for (int n = 0; n < 50; n++)
            {
                await s.CountStartupAsync(uid);
                ServerKit.Wait(s.SaveTokenAsync(uid, "t" + c));
            }
        })));
        // a hung store stays open: closing it would wait for the commit that waits
        Assert.True(await Task.WhenAny(chains, Task.Delay(TimeSpan.FromSeconds(30))) == chains, "a request waited for the commit that resumed it");
        await chains;
        Assert.Equal(32 * 50 + 1, await s.CountStartupAsync(uid));
        fresh.Dispose();
    }

    /// <summary>The tables as the stores made them before a schema version was kept.</summary>
    static string UnversionedSchema(string kind) => kind == "sqlite"
        ? """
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
        """
        : """
            CREATE TABLE IF NOT EXISTS players (
                uid BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY,
                first_did TEXT NOT NULL UNIQUE, device_id TEXT NOT NULL UNIQUE, create_date TEXT NOT NULL,
                last_update TEXT NOT NULL DEFAULT '', nickname TEXT NOT NULL DEFAULT '', country_code TEXT NOT NULL DEFAULT '',
                skin INTEGER NOT NULL DEFAULT 0, coins BIGINT NOT NULL DEFAULT 0, races_completed INTEGER NOT NULL DEFAULT 0,
                races_won INTEGER NOT NULL DEFAULT 0, races_started INTEGER NOT NULL DEFAULT 0, mouse_door INTEGER NOT NULL DEFAULT -1,
                last_save TEXT COLLATE "C", tcounter BIGINT, local_data TEXT,
                social_id TEXT NOT NULL DEFAULT '', social_email TEXT NOT NULL DEFAULT '', login_type TEXT NOT NULL DEFAULT '',
                picture TEXT NOT NULL DEFAULT '', token TEXT NOT NULL DEFAULT '', chest_end TEXT, energy_end TEXT,
                startups INTEGER NOT NULL DEFAULT 0);
            CREATE INDEX IF NOT EXISTS players_coins ON players (coins DESC, uid);
            CREATE INDEX IF NOT EXISTS players_sign_in ON players (social_id, login_type);
            CREATE TABLE IF NOT EXISTS transactions (
                id BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY, did TEXT, kind TEXT, signature TEXT, total INTEGER, tag TEXT,
                length TEXT, acc_length TEXT, version TEXT, received TEXT);
            CREATE INDEX IF NOT EXISTS transactions_step ON transactions (kind, signature);
            CREATE TABLE IF NOT EXISTS records (
                id BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY, uid BIGINT, did TEXT, name TEXT, country_code TEXT, date TEXT,
                level_signature TEXT, duration INTEGER, payload TEXT, powers TEXT, retries INTEGER, timestamp TEXT);
            CREATE INDEX IF NOT EXISTS records_day ON records (date, duration);
            CREATE TABLE IF NOT EXISTS telemetry (
                id TEXT PRIMARY KEY, did TEXT, type TEXT, level_type TEXT, v1 TEXT, v2 TEXT, extra TEXT, version TEXT,
                create_date TEXT, platform TEXT, fps TEXT, env TEXT, received TEXT);
            CREATE TABLE IF NOT EXISTS purchases (
                id BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY, did TEXT, version TEXT, platform TEXT, product_id TEXT,
                currency TEXT, price TEXT, amount TEXT, receipt TEXT, received TEXT, UNIQUE (product_id, receipt));
        """;

    /// <summary>
    /// A later change of the schema reaches a database made before versions were kept (its rows kept) and an empty one,
    /// once each; a database of a later version than the server knows is refused.
    /// </summary>
    [Theory, InlineData("sqlite"), Postgres]
    public async Task Schema_changes_reach_an_unversioned_database_and_an_empty_one_once(string kind)
    {
        var later = SqlGameStore.Migrations.Append("ALTER TABLE players ADD COLUMN pet TEXT NOT NULL DEFAULT 'none'").ToList();
        using (var old = new Fresh(kind, open: false))
        {
            old.Exec(UnversionedSchema(kind) + "; INSERT INTO players (first_did, device_id, create_date, coins) VALUES ('first-1', 'dev-1', '2025/12/31', 70)");
            using (var s = old.Open(later))
            {
                var p = await s.FindByDidAsync("dev-1");
                Assert.Equal(("first-1", 70L), (p.FirstDid, p.Coins));
                Assert.Equal(p.Uid, (await s.CreateAsync("dev-1", "2026/01/01")).Uid);
                Assert.Equal(1, await s.CountStartupAsync(p.Uid));
            }
            Assert.Equal(("none", (long)later.Count), (old.Scalar("SELECT pet FROM players"), Convert.ToInt64(old.Scalar("SELECT version FROM schema_version"))));
            // opened again, nothing runs twice: the column would be added again and fail
            using (var again = old.Open(later)) Assert.Equal(2, await again.CountStartupAsync((await again.FindByDidAsync("dev-1")).Uid));
            var refused = Assert.Throws<InvalidOperationException>(() => old.Open(SqlGameStore.Migrations));
            Assert.Equal($"the database's schema is version {later.Count}, newer than this server's {later.Count - 1}: run a newer server", refused.Message);
        }
        using var empty = new Fresh(kind, open: false);
        using (var s = empty.Open(later)) await s.CreateAsync("dev-2", "2026/01/01");
        Assert.Equal(("none", (long)later.Count, 1L),
            (empty.Scalar("SELECT pet FROM players"), Convert.ToInt64(empty.Scalar("SELECT version FROM schema_version")), Convert.ToInt64(empty.Scalar("SELECT COUNT(*) FROM schema_version"))));
    }

    [Theory, InlineData("sqlite"), Postgres]
    public async Task Timers_restart_only_when_asked(string kind)
    {
        using var fresh = new Fresh(kind);
        var s = fresh.Store;
        var p = await s.CreateAsync("dev-t", "2026/01/01");
        var now = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        Assert.Equal((now, now), await s.TimersAsync(p.Uid, false, 100, false, 50, now));
        Assert.Equal((now.AddSeconds(100), now), await s.TimersAsync(p.Uid, true, 100, false, 50, now));
        Assert.Equal((now.AddSeconds(100), now.AddSeconds(60).AddSeconds(50)), await s.TimersAsync(p.Uid, false, 100, true, 50, now.AddSeconds(60)));
        Assert.Equal((now, now), await s.TimersAsync(99999, true, 1, true, 1, now));
    }

    [Theory, InlineData("sqlite"), Postgres]
    public async Task Records_leaderboard_funnel_telemetry_and_purchases(string kind)
    {
        using var fresh = new Fresh(kind);
        var s = fresh.Store;
        foreach (var (name, d) in new[] { ("Slow", 3000), ("Mid", 2000), ("Fast", 1300) })
            await s.SaveRecordAsync(new TimeTrialRecord(0, "ghost", name, "GB", "2026/01/01", "26.400", d, "AQID", "1|2", 1, "20260101101000000000"));
        Assert.Equal(("Slow", "Mid", "Fast", "Fast"),
            ((await s.CloseRecordAsync("2026/01/01", 0)).Name, (await s.CloseRecordAsync("2026/01/01", 2500)).Name, (await s.CloseRecordAsync("2026/01/01", 1300)).Name, (await s.FastestRecordAsync("2026/01/01")).Name));
        Assert.Null(await s.CloseRecordAsync("2026/01/02", 0));

        var players = new List<Player>();
        for (int i = 0; i < 4; i++) players.Add(await s.CreateAsync("lb-" + i, "2026/01/01"));
        for (int i = 0; i < 3; i++) await s.SaveLocalDataAsync(players[i].Uid, Data(new[] { 50, 70, 50 }[i], "2026", 1, "n" + i));
        Assert.Equal(new[] { "n1", "n0", "n2" }, (await s.LeaderboardAsync(0, 10)).Select(p => p.Nickname));
        Assert.Equal(new[] { "n0" }, (await s.LeaderboardAsync(1, 1)).Select(p => p.Nickname));
        Assert.Equal(((2, 3), (-1, 3)), (await s.RankAsync(players[2].Uid), await s.RankAsync(players[3].Uid)));

        await s.AddTransactionAsync(new TransactionStep("a", "tutorial", 1, 5, "7", "1.5", "1.5", "2026/01/01", "1.0.0"));
        await s.AddTransactionAsync(new TransactionStep("a", "tutorial", 1, 5, "8", "1.5", "1.5", "2026/01/01", "1.0.0"));
        await s.AddTransactionAsync(new TransactionStep("b", "tutorial", 2, 5, "9", "1.5", "3.0", "2026/01/01", "1.0.0"));
        Assert.Equal((2, 1, 0), (await s.CountTransactionsAsync("tutorial", null), await s.CountTransactionsAsync("tutorial", "2|2026/01/01"), await s.CountTransactionsAsync("shop", null)));

        TelemetryEvent Event(string id) => new(id, "a", "play", "ELIM", "1", "", "", "1.0.0", "", "android", "60", "pro");
        Assert.Equal((2, 1, 3), (await s.AddTelemetryAsync(new[] { Event("e1"), Event("e2") }), await s.AddTelemetryAsync(new[] { Event("e2"), Event("e3") }), await s.TelemetryCountAsync()));
        PurchaseReport Buy(string receipt) => new("a", "1.0.0", "android", "coins", "USD", "0.99", "100", receipt);
        Assert.Equal((1, 1), (await s.AddPurchasesAsync(new[] { Buy("r1") }), await s.AddPurchasesAsync(new[] { Buy("r1"), Buy("r2") })));
    }
}
