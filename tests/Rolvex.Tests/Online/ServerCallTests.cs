/*
 * Drives the static ServerCall requests inside a GameFixture and checks both what leaves the
 * client and what its callbacks are told. Most tests use a ScriptedServer, whose constructor
 * writes its address into Application.Options.Server, so it has to exist before the first call;
 * the two massive download tests put the address of their own loopback bucket into the player
 * profile instead. Callbacks are waited for by pumping frames, and the requests the server kept
 * are inspected afterwards. The retry settings are static, so a test that changes them has to put
 * them back.
 */
using System.Collections.Specialized;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Online;
using Rolvex.Tests.Startup;
using Xunit;

namespace Rolvex.Tests.Online;

public class ServerCallTests
{
    [Fact]
    public void FunnelStepsCountOnWithTheirLengthsAndAnUnknownKindHasNoTotal()
    {
        using var game = new GameFixture();
        using var server = new ScriptedServer();
        ServerCall.Transaction("get_coins", "popup", true);
        Thread.Sleep(30);
        ServerCall.Transaction("get_coins", "watch_ad", false);
        ServerCall.Transaction("mystery", "x", false);
        // The requests may arrive in another order than they were made, so they are sorted by kind
        // and step: sent[0] and sent[1] are the two get_coins steps, sent[2] is the mystery one.
        var sent = server.WaitFor("transaction/", 3).OrderBy(r => r["ttype"]).ThenBy(r => r["step"]).ToList();
        // The length of step 2 depends on timing, so the reply's own value stands in the expected
        // row and is bounded separately below.
        Assert.Equal(new[] { ("get_coins", "1", "3", "0"), ("get_coins", "2", "3", sent[1]["length"]), ("mystery", "1", "0", "0") },
            sent.Select(r => (r["ttype"], r["step"], r["total"], r["length"])));
        // The 30 ms sleep between the two steps sets the lower bound, which makes the length a
        // count of milliseconds.
        Assert.True(double.Parse(sent[1]["length"], System.Globalization.CultureInfo.InvariantCulture) >= 30);
        // Step 1 has length 0, so at step 2 the accumulated length still equals the step's own;
        // both steps carry the same date.
        Assert.Equal((sent[1]["length"], sent[0]["date"]), (sent[1]["acc_length"], sent[1]["date"]));
        Assert.Equal(DeviceData.UniqueIdentifier, sent[0]["did"]);
    }

    /// <summary>
    /// A row without PASS has no valid check value, so even its "updated=1" is refused. The refusal
    /// text reaches the caller still escaped, as "no%20way" shows.
    /// </summary>
    public static TheoryData<string, string> UpdateReplies => new()
    {
        // reply (PASS = the right check), what the caller is told
        { "updated=1&last_update=2026%2F01%2F02&pass=PASS", "True:" },
        { "last_update=2026%2F01%2F02&pass=PASS", "False:Profile was not updated" },
        { "updated=1&e=", "False:Password not matching" },
        { "updated=1&pass=PASS&e=no%20way", "False:no%20way" },
        // keys ignore letter case: "E" is a refusal and "Pass" the check value
        { "updated=1&E=no&pass=PASS", "False:no" },
        { "UPDATED=1&Pass=PASS", "True:" },
    };

    [Theory]
    [MemberData(nameof(UpdateReplies))]
    public void ProfileUploadRepliesAreCheckedBeforeTheyCount(string body, string told)
    {
        using var game = new GameFixture();
        // The check is made from the nonce of the request being answered, so it can't be a
        // constant in the rows. Replace is case-sensitive and leaves the key "Pass" alone.
        using var server = new ScriptedServer { Handler = r => new ScriptedServer.Answer(200, body.Replace("PASS", ScriptedServer.Sign(r["pass"]))) };
        string result = null;
        ServerCall.UpdateProfile((ok, e) => result = ok + ":" + e, ServerCall.UploadProfileDataReason.AddCoins);
        game.FramesUntil(() => result != null, 300);
        Assert.Equal(told, result);
        // The date is kept once the check value matches, even in the row where the caller is told
        // the profile was not updated; rows without last_update leave it empty.
        Assert.Equal(body.Contains("last_update") && body.Contains("PASS") && !body.Contains("no%20way") ? "2026/01/02" : "", User.ReadLastUpdate());
        Assert.Equal(("2", SystemLanguage.Current), (server.Requests("update/")[0]["reason"], server.Requests("update/")[0]["lang"]));
    }

    /// <summary>
    /// Encoding and modifier suffixes don't count, and '_' and '-' both separate the region. "C" is
    /// taken as English, while an unknown or empty locale gives "Unknown" instead of failing.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "German")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("en_GB", "English")]
    [InlineData("C.UTF-8", "English")]
    [InlineData("sr_RS@latin", "SerboCroatian")]
    [InlineData("xx_YY", "Unknown")]
    [InlineData("", "Unknown")]
    public void TheLanguageFieldNamesTheSystemsLanguage(string locale, string lang) => Assert.Equal(lang, SystemLanguage.FromLocale(locale));

    [Fact]
    public void ShortRequestsCarryOnlyTheirFields()
    {
        using var game = new GameFixture();
        // The timer reply is signed over the nonce followed by the device id, unlike the profile
        // reply, which signs the nonce alone. The count request gets an empty body.
        using var server = new ScriptedServer { Handler = r => new ScriptedServer.Answer(200, r.Path == "timer/" ? "chest_seconds=60&pass=" + ScriptedServer.Sign(r["pass"], r["did"]) : "") };
        (int, int, string) timers = default;
        int? count = null;
        string countError = "unset";
        ServerCall.UpdateTimers(false, false, (c, e, err) => timers = (c, e, err));
        ServerCall.Count("rolvex_transactions", "Id", "startup", "", "", (n, err) => { count = n; countError = err; });
        game.FramesUntil(() => timers != default && count != null, 300);
        // The comparison covers order as well as names, so an added, dropped or moved field fails
        // it.
        Assert.Equal(new[] { "pass", "did", "version" }, server.Requests("timer/")[0].Fields.Keys);
        // Only chest_seconds is in the reply: the second timer falls back to 0 and no error is
        // reported.
        Assert.Equal((60, 0, null), timers);
        Assert.DoesNotContain("skey", server.Requests("count/")[0].Fields.Keys);
        // An empty count reply is told as 0 without an error, not as a failure.
        Assert.Equal((0, null), (count, countError));
    }

    [Fact]
    public void RaceRequestsNeedAnAcceptedStartupAndAMassiveReplyNeedsAllItsKeys()
    {
        using var game = new GameFixture();
        using var server = new ScriptedServer { Handler = r => new ScriptedServer.Answer(200, "massive_url=u&massive_total=3&pass=" + ScriptedServer.Sign(r["pass"])) };
        // Starts as a non-null collection, so that the null checked below proves the callback ran.
        NameValueCollection record = new();
        string massiveError = null, downloadError = null;
        ServerCall.LoadCloseRecording("900", r => record = r, "");
        ServerCall.LoadMassiveRecording(_ => { }, e => downloadError = e);
        ServerCall.QueryMassive(_ => { }, e => massiveError = e);
        game.FramesUntil(() => massiveError != null, 300);
        Assert.Null(record);
        Assert.Equal("Startup not completed", downloadError);
        // The message lists the keys that did arrive. The reply is correctly signed, yet its
        // massive_url is not taken into the profile.
        Assert.Equal("Query Massive Error: Missing key keys=massive_url|massive_total|pass", massiveError);
        Assert.Equal("", GameData.instance.playerProfile.massive_url);
        Assert.Empty(server.Requests("getrecord/"));
    }

    /// <summary>
    /// An expected null stands for a bad address, and "bucket" for an address under the server's
    /// own bucket. With a total of 1 the index can only be 1, which makes the first row exact.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/x {0}.bytes", "1", "https://example.org/x 1.bytes")]
    // a placeholder the index cannot fill fails once, as a download would, and the bucket serves from then on
    [InlineData("https://example.org/m ({1}).bytes", "3", null)]
    [InlineData("https://example.org/m ({0).bytes", "3", null)]
    [InlineData("https://example.org/m ({x}).bytes", "3", null)]
    [InlineData("", "", "bucket")]
    public void MassiveRecordingsComeFromTheNamedAddressOrTheBucket(string url, string total, string expected)
    {
        using var game = new GameFixture();
        using var server = new ScriptedServer();
        var profile = GameData.instance.playerProfile;
        (profile.massive_url, profile.massive_total) = (url, total);
        string chosen = ServerCall.MassiveRecordingUrl(out string error);
        if (expected == null)
        {
            // The first call reports the bad address and gives no URL; the second, with the
            // profile unchanged, gives a bucket URL and no error.
            Assert.Equal((null, "Bad massive address '" + url + "'"), (chosen, error));
            chosen = ServerCall.MassiveRecordingUrl(out error);
            Assert.Null(error);
        }
        if (expected != null && expected != "bucket") Assert.Equal(expected, chosen);
        else
        {
            Assert.StartsWith(server.Url + "bucket/massive/m (", chosen);
            // Reads the index between the last parentheses: "m (12)" gives 12. Both ends of the
            // range checked next are allowed.
            int n = int.Parse(chosen[(chosen.LastIndexOf('(') + 1)..chosen.LastIndexOf(')')]);
            Assert.InRange(n, 1, ServerCall.MASSIVE_BUCKET_RECORDINGS);
        }
        // a query that brings a good address is used again
        (profile.massive_url, profile.massive_total) = ("https://example.org/y {0}.bytes", "1");
        // Giving up on a bad address holds for that address only, so a new one in the profile is
        // used at once.
        Assert.Equal("https://example.org/y 1.bytes", ServerCall.MassiveRecordingUrl(out _));
    }

    [Fact]
    public void AFailedMassiveDownloadIsRetriedWithANewIndex()
    {
        using var game = new GameFixture();
        using var bucket = new LoopbackHttpServer { Handler = _ => Task.FromResult(new LoopbackHttpServer.Response(404, Array.Empty<byte>())) };
        // The start-up flag is set by hand because no start-up request runs here and the download
        // needs it. With a million indexes, three even draws repeat about three times in a million
        // runs, so distinct paths can be demanded.
        var profile = GameData.instance.playerProfile;
        (profile.massive_url, profile.massive_total, profile.startupLambdaLoaded) = (bucket.Url + "m{0}", "1000000", true);
        var errors = new List<string>();
        for (int attempt = 1; attempt <= 3; attempt++)
        {
            ServerCall.LoadMassiveRecording(_ => { }, errors.Add);
            game.FramesUntil(() => errors.Count == attempt, 300);
        }
        var asked = bucket.Requests.Select(r => r.Path).ToList();
        // Three calls make three requests: a 404 ends its call at once, unlike the 503 in the next
        // test.
        Assert.Equal(3, asked.Count);
        Assert.Equal(3, asked.Distinct().Count());
        Assert.All(errors, e => Assert.Contains("404", e));
    }

    [Theory]
    [InlineData(3, 60, true, true, 4, 4)]       // made meanwhile: the same address is asked until the bytes come
    [InlineData(-1, 1, true, false, 3, 1000)]   // still being made once the patience is spent: a failure
    [InlineData(-1, 60, false, false, 1, 1)]    // the caller waits no more: the busy answer is the failure
    public void AMassiveRecordingBeingMadeIsAskedForAgainWhileThePatienceLasts(int busyAnswers, int patienceSeconds, bool keepWaiting,
        bool arrives, int leastAsks, int mostAsks)
    {
        using var game = new GameFixture();
        int left = busyAnswers;
        // With 3 busy answers the counter goes 2, 1, 0 and then -1, so the fourth request gets the
        // bytes. A negative busyAnswers stays busy for good. The decrement is interlocked because
        // requests may be handled on several threads.
        using var bucket = new LoopbackHttpServer
        {
            Handler = _ => Task.FromResult(busyAnswers < 0 || Interlocked.Decrement(ref left) >= 0
                ? new LoopbackHttpServer.Response(503, Array.Empty<byte>()) : new LoopbackHttpServer.Response(200, new byte[] { 1, 2, 3 })),
        };
        var profile = GameData.instance.playerProfile;
        (profile.massive_url, profile.massive_total, profile.startupLambdaLoaded) = (bucket.Url + "m{0}", "1000000", true);
        // Both settings are static and would carry over into later tests, so they are kept here
        // and restored in the finally block.
        var (every, patience) = (ServerCall.MassiveBusyRetrySeconds, ServerCall.MassiveBusyPatience);
        try
        {
            (ServerCall.MassiveBusyRetrySeconds, ServerCall.MassiveBusyPatience) = (0.05f, TimeSpan.FromSeconds(patienceSeconds));
            byte[] bytes = null;
            string error = null;
            ServerCall.LoadMassiveRecording(b => bytes = b, e => error = e, () => keepWaiting);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // Frames have to be pumped for the callbacks to come; the 20 s cap turns a lost answer
            // into a failure instead of a hang.
            while (bytes == null && error == null)
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "no answer after 20 s");
                game.Frames(1);
                Thread.Sleep(2);
            }
            if (arrives) Assert.Equal(new byte[] { 1, 2, 3 }, bytes);
            else Assert.Contains("503", error);
            Assert.Equal(arrives, error == null);
            var asked = bucket.Requests.Select(r => r.Path).ToList();
            Assert.InRange(asked.Count, leastAsks, mostAsks);
            // A busy answer keeps the drawn index, so the repeated requests share one path.
            Assert.Single(asked.Distinct());
        }
        finally { (ServerCall.MassiveBusyRetrySeconds, ServerCall.MassiveBusyPatience) = (every, patience); }
    }

    /// <summary>
    /// Plain http passes only for a loopback host, IPv4 or bracketed IPv6; another scheme is
    /// refused even there.
    /// </summary>
    [Theory]
    [InlineData("https://games.example.org/", true)]
    [InlineData("http://127.0.0.1:5080/", true)]
    [InlineData("http://[::1]:5080", true)]
    [InlineData("http://games.example.org/", false)]
    [InlineData("ftp://127.0.0.1/", false)]
    public void ARemoteServerMustBeHttps(string url, bool allowed) => Assert.Equal(allowed, GameServerAddress.IsAllowed(url, out _));
}
