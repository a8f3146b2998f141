/*
 * Drives the game server through its HTTP endpoints and checks the replies, the store behind it,
 * its log file and its status codes. Each test case starts a ServerKit of its own, so no player or
 * record carries over from one case to the next. Most tests first call StartupAsync, because the
 * first_did and uid in its reply identify the player in later requests. Valid builds a well-formed
 * form for one endpoint, and Snapshot reduces the stored state to a string, so that a refused
 * request can be shown to have changed nothing.
 */
using System.Diagnostics;
using Rolvex.Server;
using Xunit;
using Xunit.Abstractions;

namespace Rolvex.Tests.Online;

public class GameServerTests
{
    readonly ITestOutputHelper output;
    public GameServerTests(ITestOutputHelper output) => this.output = output;

    /// <summary>The track of the time-trial challenge of the fixtures' date.</summary>
    static readonly string Track = Rolvex.Server.TimeTrialChallenge.For("2026/01/01").Signature;

    /// <summary>A valid request of each checked endpoint for the device <paramref name="did"/> whose uid is <paramref name="uid"/>.</summary>
    static Dictionary<string, string> Valid(ServerKit kit, string path, string did, string uid)
    {
        // Passes are computed with the running kit's own Signing, so a form is good only for the
        // server it was built for.
        var s = kit.Signing;
        // A pass covers chosen values in a fixed order, so a change to a covered field must be
        // made in the pass as well: getrecord/ covers did and then the duration "900", but not the
        // date. massive_leaderboard/ carries the uid in its did field, and timer/ takes a nonce in
        // place of a keyed digest. A path without a form here throws.
        return path switch
        {
            "getrecord/" => new() { ["did"] = did, ["uid"] = uid, ["date"] = "2026/01/01", ["duration"] = "900", ["pass"] = s.Keyed(did, "900") },
            "record/" => new()
            {
                ["did"] = did, ["uid"] = uid, ["name"] = "P", ["date"] = "2026/01/01", ["level_sig"] = Track, ["duration"] = "800",
                ["payload"] = Convert.ToBase64String(new byte[] { 1, 2, 3 }), ["powers"] = "1|2", ["retries"] = "0", ["pass"] = s.Keyed(did, Track, "800"),
            },
            "massive_leaderboard/" => new()
            {
                ["pass"] = s.Keyed(uid, "-1", "4321"), ["version"] = "1.0.0", ["did"] = uid, ["tag"] = "4321", ["pos"] = "-1",
                ["lang"] = "English", ["platform"] = "android",
            },
            "profile/" => new() { ["did"] = did, ["uid"] = uid, ["remote_uid"] = uid, ["version"] = "1.0.0", ["pass"] = s.KeyedAt(3, did, uid, uid, "1.0.0") },
            "picture/" => new()
            {
                ["did"] = did, ["uid"] = uid, ["social_id"] = "s1", ["login_type"] = "facebook", ["pic"] = "", ["version"] = "1.0.0",
                ["pass"] = s.KeyedAt(4, did, uid, "s1", "facebook", "1.0.0"),
            },
            "resynch/" => new() { ["pass"] = s.Keyed(did, "5"), ["did"] = did, ["version"] = "1.0.0", ["level"] = "1", ["track"] = "5", ["env"] = "pro" },
            "tracking/" => new()
            {
                ["pass"] = s.Keyed(did, "play", "1"), ["did"] = did, ["type"] = "play", ["level_type"] = "ELIM", ["v1"] = "1", ["v2"] = "", ["extra"] = "",
                ["version"] = "1.0.0", ["create_date"] = "", ["platform"] = "android", ["fps"] = "60", ["env"] = "pro", ["id"] = "e1",
            },
            "purchase/" => new()
            {
                ["pass"] = s.Keyed(did, "p1", "11", "r1"), ["did"] = did, ["version"] = "1.0.0", ["platform"] = "android", ["product_id"] = "p1",
                ["currency"] = "USD", ["price"] = "0.99", ["amount"] = "11", ["receipt"] = "r1",
            },
            "timer/" => new() { ["pass"] = ServerKit.Nonce(), ["did"] = did, ["version"] = "1.0.0", ["reset_chest"] = "1" },
            _ => throw new ArgumentException(path),
        };
    }

    /// <summary>
    /// Paths whose pass is computed from the request's fields. timer/ is left out because its pass
    /// is a nonce, so the wrong-pass test does not fit it. A path added here needs a case in Valid
    /// too.
    /// </summary>
    public static TheoryData<string> KeyedPaths => new()
    {
        "getrecord/", "record/", "massive_leaderboard/", "profile/", "picture/", "resynch/", "tracking/", "purchase/",
    };

    /// <summary>What a request could have changed: players, records, telemetry and purchases, read back whole.</summary>
    static async Task<string> Snapshot(ServerKit kit, long uid)
    {
        // The uid must belong to a player that start-up has already created, as the result is used
        // without a null check. A day without a record is allowed and gives an empty part.
        var p = await kit.Server.Store.FindByUidAsync(uid);
        return string.Join(";", p.Picture, p.SocialId, (await kit.Server.Store.FastestRecordAsync("2026/01/01"))?.Duration, await kit.Server.Store.TelemetryCountAsync(),
            await kit.Server.Store.AddPurchasesAsync(Array.Empty<PurchaseReport>()));
    }

    [Theory]
    [MemberData(nameof(KeyedPaths))]
    public async Task EveryKeyedEndpointAcceptsItsPassAndRefusesAWrongOneWithoutChange(string path)
    {
        await using var kit = await ServerKit.StartAsync(now: ServerKit.FixturesDay);
        var start = await kit.StartupAsync("device-a");
        string did = start["first_did"], uid = start["uid"];

        // The refused form differs from a valid one in its pass alone, so the refusal can come
        // only from the pass check; the accepted post at the end shows that the other fields are
        // good.
        var wrong = Valid(kit, path, did, uid);
        wrong["pass"] = Signing.Md5("not the pass");
        // Taken after start-up, which itself writes the player, and before the refused post, so
        // that any difference comes from that post.
        string before = await Snapshot(kit, long.Parse(uid));
        var refused = await kit.PostAsync(path, wrong);
        Assert.Equal("invalid pass", refused["e"]);
        Assert.Equal(before, await Snapshot(kit, long.Parse(uid)));

        // Success is a reply whose "e" is absent or empty; endpoints answer with different fields,
        // so nothing else is compared here.
        var accepted = await kit.PostAsync(path, Valid(kit, path, did, uid));
        Assert.False(accepted.TryGetValue("e", out var e) && e.Length > 0, path + " refused: " + e);
    }

    [Fact]
    public async Task EveryEndpointNamesTheFirstMissingFieldAndSignsWhatItChecks()
    {
        await using var kit = await ServerKit.StartAsync(now: ServerKit.FixturesDay);
        var start = await kit.StartupAsync("device-a");
        foreach (var endpoint in GameServer.Endpoints)
            foreach (string field in endpoint.Fields)
            {
                // Dropping one field makes it the first one missing. With fields a, b, c and b
                // dropped, the form is a=1, c=1 and the reply must name b. The remaining pass is
                // just "1", so the server has to look for missing fields before it checks the
                // pass.
                var form = endpoint.Fields.Where(f => f != field).ToDictionary(f => f, _ => "1");
                var reply = await kit.PostAsync(endpoint.Path, form);
                Assert.Equal("missing field " + field, reply["e"]);
                // Even an error reply carries a pass when the endpoint defines a ReplyCheck, and
                // has none otherwise.
                Assert.Equal(endpoint.ReplyCheck != null, reply.ContainsKey("pass"));
            }
        // After all the incomplete requests the same device still gets the same uid.
        var ok = await kit.StartupAsync("device-a");
        Assert.Equal(start["uid"], ok["uid"]);
    }

    [Fact]
    public async Task UploadsKeepTheNewestCopyAndAForgedHashIsRefused()
    {
        await using var kit = await ServerKit.StartAsync(now: ServerKit.FixturesDay);
        var start = await kit.StartupAsync("device-a", coins: 100, lastSave: "2026010100000000", counter: 1);
        var common = new List<KeyValuePair<string, string>>
            { new("pass", ServerKit.Nonce()), new("version", "1.0.0"), new("did", start["first_did"]), new("lang", "English"), new("platform", "android") };

        // The upload of 2 January replaces the start-up copy of 1 January. The next one is dated 1
        // January again, so its 900 coins lose to the stored 300: the save date decides, not the
        // amount.
        var newer = await kit.PostAsync("update/", common.Concat(kit.LocalData(300, "2026010200000000", 5)));
        var older = await kit.PostAsync("update/", common.Concat(kit.LocalData(900, "2026010100000000", 3)));
        // The hash is made for 5000 coins and the amount is then swapped for 99999. The save date
        // is the newest of all, so the upload cannot be turned down merely for being old.
        var forged = kit.LocalData(5000, "2026010300000000", 9);
        forged[forged.FindIndex(p => p.Key == "coins")] = new("coins", "99999");
        var refused = await kit.PostAsync("update/", common.Concat(forged));

        Assert.Equal(("1", "0", "invalid currency hash"), (newer["updated"], older["updated"], refused["e"]));
        Assert.Equal(300, (await kit.Server.Store.FindByUidAsync(long.Parse(start["uid"]))).Coins);

        // a device that sends older data than the server holds gets the server's copy back to restore
        var again = await kit.StartupAsync("device-a", coins: 100, lastSave: "2026010100000000", counter: 1);
        Assert.Equal(("300", "2026010200000000"), (again["coins"], again["last_save"]));
    }

    [Fact]
    public async Task AnEventOrPurchaseSentTwiceIsStoredOnce()
    {
        await using var kit = await ServerKit.StartAsync(now: ServerKit.FixturesDay);
        var start = await kit.StartupAsync("device-a");
        foreach (var path in new[] { "tracking/", "purchase/" })
        {
            // Valid returns the same identifying values on both calls: the event id "e1" for
            // tracking/, the product "p1" with receipt "r1" for purchase/. The second post is
            // therefore a duplicate, answered with stored "0" and not with an error.
            var first = await kit.PostAsync(path, Valid(kit, path, start["first_did"], start["uid"]));
            var again = await kit.PostAsync(path, Valid(kit, path, start["first_did"], start["uid"]));
            Assert.Equal(("1", "0"), (first["stored"], again["stored"]));
        }
        // One event from two tracking posts; purchases do not count as telemetry.
        Assert.Equal(1, await kit.Server.Store.TelemetryCountAsync());
    }

    /// <summary>
    /// The log at the default level, in a file as the game's own server keeps it: no line per request, a line per
    /// refusal with its reason and address (never the request's fields; at most 20 a minute), and a summary of the
    /// requests of each interval.
    /// </summary>
    [Fact]
    public async Task TheLogSumsRequestsUpAndNamesOnlySoManyRefusalsWithoutTheirFields()
    {
        string file = Path.Combine(Support.TestEngine.NewTempDir("rolvex-log"), "server.log");
        // The kit is disposed at the end of this block, before the file is read, so the requests
        // of the last, unfinished interval are in the totals too.
        await using (var kit = await ServerKit.StartAsync(logs: ServerLog.ToFile(file), logInterval: TimeSpan.FromMilliseconds(200)))
        {
            // The did is a distinctive value that the last assertion searches the whole log for.
            Dictionary<string, string> Test(string pass) => new()
            {
                ["pass"] = pass, ["version"] = "1.0.0", ["did"] = "dev-unlogged-7", ["lang"] = "English", ["platform"] = "android",
            };
            for (int i = 0; i < 60; i++) Assert.Equal("1", (await kit.PostAsync("test/", Test(ServerKit.Nonce())))["updated"]);
            for (int i = 0; i < 50; i++) Assert.Equal("invalid pass", (await kit.PostAsync("test/", Test("not-a-nonce")))["e"]);
        }
        var lines = File.ReadAllLines(file);
        output.WriteLine(string.Join("\n", lines));
        Assert.Equal(20, lines.Count(l => l.EndsWith(" info test/ refused for 127.0.0.1: invalid pass", StringComparison.Ordinal)));
        // With a 200 ms interval the 110 requests may be spread over several summary lines, in a
        // split that depends on timing. Only the totals over all summaries are fixed: 60 answered,
        // 50 refused, 0 failed.
        var sums = lines.Select(l => System.Text.RegularExpressions.Regex.Match(l, @"requests in the last [\d.]+ s: (\d+) answered, (\d+) refused, (\d+) failed$"))
            .Where(m => m.Success).Select(m => (a: int.Parse(m.Groups[1].Value), r: int.Parse(m.Groups[2].Value), f: int.Parse(m.Groups[3].Value))).ToList();
        Assert.Equal((60, 50, 0), (sums.Sum(x => x.a), sums.Sum(x => x.r), sums.Sum(x => x.f)));
        // Accounts for the whole file: the 20 named refusals, the summaries and one other line.
        // Any further line logged at the default level breaks this count.
        Assert.Equal(1 + 20 + sums.Count, lines.Length);
        Assert.DoesNotContain(lines, l => l.Contains("dev-unlogged") || l.Contains(ServerKit.Salt));
    }

    [Fact]
    public async Task StorageBucketServesOnlyItsTwoKindsOfFile()
    {
        await using var kit = await ServerKit.StartAsync(now: ServerKit.FixturesDay);
        Directory.CreateDirectory(Path.Combine(kit.Dir, "massive"));
        File.WriteAllBytes(Path.Combine(kit.Dir, "massive", "m (1).bytes"), new byte[] { 7, 8 });
        // The first two names show that escaped spaces are decoded and that an absent file gives
        // 404. In the third the slash is escaped as %2F, so the client does not fold the ".." away
        // and the path reaches the server as written.
        foreach (var (path, status) in new[]
                 {
                     ("bucket/massive/m%20(1).bytes", 200), ("bucket/massive/m%20(2).bytes", 404),
                     ("bucket/massive/..%2F" + ServerOptions.DATABASE_FILE, 404), ("bucket/other/x.txt", 404),
                 })
        {
            using var r = await kit.Client.GetAsync(kit.Server.BaseUrl + path);
            Assert.Equal(status, (int)r.StatusCode);
        }
    }

    /// <summary>200 clients at once: start-up, 20 profile uploads and a leaderboard query each. Bounded: about a second here.</summary>
    [Fact]
    [Trait("Category", "Load")]
    public async Task TwoHundredClientsAtOnceLoseNothing()
    {
        await using var kit = await ServerKit.StartAsync(now: ServerKit.FixturesDay);
        // Filled from many client tasks at once, hence a concurrent collection.
        var latencies = new System.Collections.Concurrent.ConcurrentBag<double>();
        async Task<Dictionary<string, string>> Timed(Func<Task<Dictionary<string, string>>> call)
        {
            var sw = Stopwatch.StartNew();
            var r = await call();
            latencies.Add(sw.Elapsed.TotalMilliseconds);
            Assert.False(r.TryGetValue("e", out var e) && e.Length > 0, e);
            return r;
        }
        // The token keeps clients that have not started from starting and ends the wait below; it
        // does not interrupt a client already running.
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        var clients = Enumerable.Range(0, 200).Select(i => Task.Run(async () =>
        {
            var start = await Timed(() => kit.StartupAsync("load-" + i));
            for (int n = 1; n <= 20; n++)
            {
                var form = new List<KeyValuePair<string, string>>
                    { new("pass", ServerKit.Nonce()), new("version", "1.0.0"), new("did", start["first_did"]), new("lang", "English"), new("platform", "android") };
                // Each upload is newer than the client's last: n = 1 gives the save date
                // "2026010200000001" and counter 2. The coins of client i run from 1001 + 20i to
                // 1020 + 20i, ranges that do not overlap, so an upload stored for the wrong player
                // would show in the final check.
                form.AddRange(kit.LocalData(1000 + i * 20 + n, "2026010200" + n.ToString("D6"), 1 + n));
                var up = await Timed(() => kit.PostAsync("update/", form));
                Assert.Equal("1", up["updated"]);
            }
            string uid = start["uid"];
            await Timed(() => kit.PostAsync("massive_leaderboard/", new Dictionary<string, string>
            {
                ["pass"] = kit.Signing.Keyed(uid, "-1", "77"), ["version"] = "1.0.0", ["did"] = uid, ["tag"] = "77", ["pos"] = "-1",
                ["lang"] = "English", ["platform"] = "android",
            }));
        }, cancel.Token)).ToArray();
        await Task.WhenAll(clients).WaitAsync(cancel.Token);

        var sorted = latencies.OrderBy(x => x).ToArray();
        // Each client makes 22 timed calls, 1 start-up, 20 uploads and 1 leaderboard query, so
        // 4400 in all.
        Assert.Equal(200 * 22, sorted.Length);
        // The last upload, n = 20, must be the one kept: client 3 ends with 1000 + 60 + 20 = 1080
        // coins.
        for (int i = 0; i < 200; i++)
            Assert.Equal(1000 + i * 20 + 20, (await kit.Server.Store.FindByDidAsync("load-" + i)).Coins);
        output.WriteLine($"{sorted.Length} requests: p50 {sorted[sorted.Length / 2]:F2} ms, p99 {sorted[(int)(sorted.Length * 0.99)]:F2} ms");
    }
}
