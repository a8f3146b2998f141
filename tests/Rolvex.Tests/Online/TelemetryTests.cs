/*
 * Checks how telemetry events and purchases travel from a track or sendPurchase call to the
 * server. A report enters its sender's queue and backup file, goes out in a batch while frames
 * run, and leaves both only once the server has answered without an error. Senders builds the two
 * senders, and the tests shape the traffic through their static settings for interval, batch size,
 * filter and backup limit. Queue numbers its events in v1, so the order of delivery can be read
 * from the requests, the queue, the backup or the server's database.
 */
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Online;
using Rolvex.Tests.Progression;
using Rolvex.Tests.Startup;
using Xunit;

namespace Rolvex.Tests.Online;

public class TelemetryTests
{
    /// <summary>The holder's senders on a fresh object, as the boot scene wires them.</summary>
    internal static (Tracking tracking, TrackingPurchases purchases) Senders()
    {
        // The senders and the ServerCall sit on one object and are entered in the Singletons
        // component. Creating them also reads a backup left in the data directory, which the kill
        // test relies on.
        var go = new GameObject("singletons");
        var s = go.AddComponent<Singletons>();
        s.tracking = go.AddComponent<Tracking>();
        s.trackingPurchases = go.AddComponent<TrackingPurchases>();
        s.server = go.AddComponent<ServerCall>();
        return (s.tracking, s.trackingPurchases);
    }

    /// <summary>
    /// The number goes into v1: from 3 with count 2 queues "3" and "4". Callers continue the
    /// numbering so that a lost, repeated or reordered event shows.
    /// </summary>
    static void Queue(Tracking t, int from, int count)
    {
        for (int i = from; i < from + count; i++) t.track("play", (int)Track.LevelType.ELIMINATION, i.ToString(), "", "");
    }

    /// <summary>Runs frames until the server has answered <paramref name="requests"/> requests to the path and the client has seen them.</summary>
    static void UntilAnswered(GameFixture game, ScriptedServer server, string path, int requests, BatchSender<TrackingForm> sender)
    {
        // The server's list keeps growing, so callers pass the total so far and not the number of
        // new requests. Without the IsSending check the queue could be read before the client had
        // handled the reply.
        game.FramesUntil(() => server.Requests(path).Count >= requests && !sender.IsSending, 2000);
    }

    [Fact]
    public void BatchesTakeFiveInOrderAndASingleEventUsesPlainNames()
    {
        using var game = new GameFixture();
        using var server = new ScriptedServer();
        var (tracking, _) = Senders();
        // Seven events make a batch of five and one of two. In a batch the event's position
        // follows the field name, so "v10" is v1 of the first event and "v14" that of the fifth.
        Queue(tracking, 0, 7);
        UntilAnswered(game, server, "tracking/", 2, tracking);
        var sent = server.Requests("tracking/");
        Assert.Equal(("5", "0", "4"), (sent[0]["batch"], sent[0]["v10"], sent[0]["v14"]));
        Assert.Equal(("2", "5", "6"), (sent[1]["batch"], sent[1]["v10"], sent[1]["v11"]));
        // A sixth event in the first batch would have appeared under this name.
        Assert.Null(sent[0]["v15"]);

        // One event alone is sent without a batch count and without positions in its field names.
        Queue(tracking, 7, 1);
        UntilAnswered(game, server, "tracking/", 3, tracking);
        var single = server.Requests("tracking/")[2];
        Assert.Equal(("7", null, "ELIM"), (single["v1"], single["batch"], single["level_type"]));
        // The check of a single event is the MD5 of the lower-case salt, the did, the type and v1,
        // joined in that order.
        Assert.Equal(GameUtils.GetMD5Hash(StaticSceneLoader.SaltText().ToLowerInvariant() + single["did"] + "play" + "7"), single["pass"]);
    }

    [Fact]
    public void TheFilterDropsOtherTypes()
    {
        using var game = new GameFixture();
        var (tracking, _) = Senders();
        // The list names the types to keep. "ball" is not in it and never reaches the queue.
        Tracking.typeFilter = new List<string> { "play", "won_race" };
        tracking.track("ball", 0, "1", "", "");
        tracking.track("play", 0, "1", "", "");
        Assert.Equal(new[] { "play" }, tracking.Queue.Select(f => f.type));
    }

    [Fact]
    public void AFailedBatchIsRetriedWithoutLimitAheadOfNewerEvents()
    {
        using var game = new GameFixture();
        // The status is 200, yet the "e" field makes it a refusal, so the reports must stay
        // queued.
        using var server = new ScriptedServer { Handler = _ => new ScriptedServer.Answer(200, "e=busy") };
        var (tracking, purchases) = Senders();
        Tracking.transmissionTimer = TrackingPurchases.transmissionTimer = 0.05f;
        // With five events queued later, a limit of four shows which ones a retry takes: 0 to 3 go
        // out and 4 has to wait.
        Tracking.maxEventsCount = 4;
        Queue(tracking, 0, 3);
        purchases.sendPurchase("p1", "EUR", 1m, 1, "r1");
        UntilAnswered(game, server, "tracking/", 1, tracking);
        Queue(tracking, 3, 2);
        // The refused events 0 to 2 are back in front of the two queued after them.
        Assert.Equal(new[] { "0", "1", "2", "3", "4" }, tracking.Queue.Select(f => f.v1));

        // five more refusals: the old batch stays ahead, and each later batch starts with it
        UntilAnswered(game, server, "tracking/", 6, tracking);
        Assert.Equal(new[] { "0", "1", "2", "3", "4" }, tracking.Queue.Select(f => f.v1));
        // The first request is skipped because it held only three events and so has no "v13".
        Assert.All(server.Requests("tracking/").Skip(1), r => Assert.Equal(("0", "3"), (r["v10"], r["v13"])));
        game.FramesUntil(() => server.Requests("purchase/").Count >= 5 && !purchases.IsSending, 2000);
        Assert.Equal("p1", Assert.Single(purchases.Queue).productId);

        // once the server takes them, everything goes in its order
        server.Handler = _ => new ScriptedServer.Answer(200, "");
        game.FramesUntil(() => tracking.Queue.Count == 0 && !tracking.IsSending, 2000);
        // The accepted events go as a batch of 0 to 3 and then 4 alone, which is why the last
        // request uses the plain name "v1".
        var last = server.Requests("tracking/").TakeLast(2).ToList();
        Assert.Equal(("0", "3", "4"), (last[0]["v10"], last[0]["v13"], last[1]["v1"]));
    }

    [Fact]
    public void AReportTheServerRefusesStaysQueuedAndInTheBackupHoweverOftenItIsRefused()
    {
        using var game = new GameFixture();
        // the server refuses the event "bad" with an "e" and any purchase as too large, until the test lets them in
        bool refuse = true;
        // Purchases are refused by status 413 and the event by an "e" in a 200 reply, so both
        // forms of refusal are covered. Other events would be accepted if they were ever sent.
        using var server = new ScriptedServer
        {
            Handler = r => !refuse ? new ScriptedServer.Answer(200, "")
                : r.Path == "purchase/" ? new ScriptedServer.Answer(413, "e=body too large")
                : r.Fields.ContainsValue("bad") ? new ScriptedServer.Answer(200, "e=field extra too long") : new ScriptedServer.Answer(200, ""),
        };
        var (tracking, purchases) = Senders();
        Tracking.transmissionTimer = TrackingPurchases.transmissionTimer = 0.02f;
        // One event per request leaves "bad" alone at the head, so "0" and "1" can move only after
        // it has been accepted.
        Tracking.maxEventsCount = 1;
        tracking.track("play", 0, "bad", "", "");
        Queue(tracking, 0, 2);
        purchases.sendPurchase("p1", "EUR", 1m, 11, "r1");
        game.FramesUntil(() => server.Requests("tracking/").Count >= 15 && server.Requests("purchase/").Count >= 15 && !tracking.IsSending
                                && !purchases.IsSending, 4000);
        Assert.Equal(new[] { "bad", "0", "1" }, tracking.Queue.Select(f => f.v1));
        // After at least 15 requests, none has carried a later event: a refused report is not
        // skipped.
        Assert.All(server.Requests("tracking/"), r => Assert.Equal("bad", r["v1"]));
        Assert.Equal("p1", Assert.Single(purchases.Queue).productId);
        var backup = File.ReadAllLines(Path.Combine(game.DataDir, TrackingPurchases.BACKUP_FILE));
        // Exactly one line also shows that repeated refusals do not add the purchase to the file
        // again.
        Assert.Contains("\"receipt\":\"r1\"", Assert.Single(backup));

        // The handler reads this variable at each request, so the running server starts accepting
        // at once.
        refuse = false;
        game.FramesUntil(() => tracking.Queue.Count == 0 && purchases.Queue.Count == 0 && !tracking.IsSending && !purchases.IsSending, 2000);
        // "bad" was sent many times; Distinct reduces the repeats to the order of first
        // appearance.
        Assert.Equal(new[] { "bad", "0", "1" }, server.Requests("tracking/").Select(r => r["v1"]).Distinct());
        // Reading also requires the file to exist: delivery empties the backup and does not delete
        // it.
        Assert.Equal("", File.ReadAllText(Path.Combine(game.DataDir, Tracking.BACKUP_FILE)).Trim());
        Assert.Equal("", File.ReadAllText(Path.Combine(game.DataDir, TrackingPurchases.BACKUP_FILE)).Trim());
    }

    [Fact]
    public void TheTelemetryBackupKeepsItsOldestEventsWithinItsBoundAndSaysSoWhileThePurchasesHaveNone()
    {
        using var game = new GameFixture();
        // Nothing answers at this address, so no report is delivered and the counts below depend
        // on queueing alone.
        Application.Options.Server = "http://127.0.0.1:1/";
        var (tracking, purchases) = Senders();
        Tracking.backupLimit = 3;
        Queue(tracking, 0, 5);
        for (int i = 0; i < 5; i++) purchases.sendPurchase("p" + i, "EUR", 1m, 11, "r" + i);
        var kept = File.ReadAllLines(Path.Combine(game.DataDir, Tracking.BACKUP_FILE));
        // Once the file is full, newer events are left out of it, so 3 and 4 are missing while 0
        // to 2 remain.
        Assert.Equal(new[] { "0", "1", "2" }, kept.Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("v1").GetString()));
        // The bound applies to the file only; the queue in memory still holds all five.
        Assert.Equal(5, tracking.Queue.Count);
        // The fourth event is the first one over the limit of 3, hence "3 of 4".
        Assert.Single(game.Lines, l => l.Contains("Tracking backup holds its oldest 3 of 4 reports", StringComparison.Ordinal));
        Assert.Equal(5, File.ReadAllLines(Path.Combine(game.DataDir, TrackingPurchases.BACKUP_FILE)).Length);
        Assert.False(File.Exists(Path.Combine(game.DataDir, Tracking.BACKUP_FILE + ".tmp")));
    }

    [Fact]
    public async Task FiveHundredEventsSurviveAKillAndReachTheServerOnce()
    {
        using var game = new GameFixture();
        // The child gets this server's address as an argument, and useForGame is false so that the
        // test's own game is not pointed at it. Held replies keep the batch unconfirmed.
        using (var down = new ScriptedServer(useForGame: false) { HoldReplies = true })
        using (var child = ChildProcess.Start("telemetry-queue", game.DataDir, down.Url, "500"))
        {
            // a batch is in flight and unanswered when the process is killed
            string line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            // The child prints this only after its sender reports IsSending, so the kill falls
            // within an open request.
            Assert.Equal("sending", line);
            // The process ends without running any clean-up, so only what was already written to
            // the data directory can survive.
            child.Kill(entireProcessTree: true);
            child.WaitForExit(10_000);
        }

        await using var kit = await ServerKit.StartAsync();
        EconomyKit.Restart(game);
        Application.Options.Server = kit.Server.BaseUrl;
        Tracking.transmissionTimer = 0.1f;
        // The 500 events need ten batches of 50.
        Tracking.maxEventsCount = 50;
        var (again, _) = Senders();
        // The new sender has read the backup, and the batch that was in flight at the kill is
        // still part of it.
        Assert.Equal(500, again.Queue.Count);
        game.FramesUntil(() => again.Queue.Count == 0 && !again.IsSending, 5000);
        // Comparing the whole sequence catches both a missing event and one stored twice. Sorting
        // by int.Parse is needed because as text "10" comes before "2".
        Assert.Equal(Enumerable.Range(0, 500).Select(i => i.ToString()), TelemetryV1(kit).OrderBy(int.Parse));
    }

    /// <summary>
    /// Reads the server's database file directly, so the result shows what was stored and not
    /// merely what was received.
    /// </summary>
    static IEnumerable<string> TelemetryV1(ServerKit kit)
    {
        using var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(kit.Dir, Rolvex.Server.ServerOptions.DATABASE_FILE));
        db.Open();
        using var c = db.CreateCommand();
        c.CommandText = "SELECT v1 FROM telemetry";
        using var r = c.ExecuteReader();
        var list = new List<string>();
        while (r.Read()) list.Add(r.GetString(0));
        // The rows are copied into a list because the reader and the connection are closed on
        // return.
        return list;
    }

    [Fact]
    public void PurchasesGoOutAsOneBatchWithPricesInTheInvariantForm()
    {
        using var game = new GameFixture();
        using var server = new ScriptedServer();
        var (_, purchases) = Senders();
        // Both purchases are queued before a frame runs, so they can leave together.
        purchases.sendPurchase("p1", "EUR", 4.99m, 11, "r1");
        purchases.sendPurchase("p2", "EUR", 1234.5m, 51, "r2");
        game.FramesUntil(() => server.Requests("purchase/").Count == 1 && !purchases.IsSending, 2000);
        var r = server.Requests("purchase/")[0];
        // 1234.5 must arrive with a point and no thousands separator, whatever the culture of the
        // machine.
        Assert.Equal(("2", "4.99", "1234.5", "r2"), (r["batch"], r["price0"], r["price1"], r["receipt1"]));
        Assert.Empty(purchases.Queue);
        Assert.Equal("", File.ReadAllText(AppPaths.DataFile(TrackingPurchases.BACKUP_FILE)));
    }
}
