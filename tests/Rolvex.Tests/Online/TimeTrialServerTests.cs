/*
 * Checks the server's time trials: which dates have a challenge, which rival run a player is
 * given, which uploads are kept and how the production of ghost runs is limited. Tests that talk
 * to the server start a ServerKit on a fixed day matching Date, so the date limits do not depend
 * on when they run. They call startup first, because GetRecord and Upload need the uid and did it
 * returns. Some tests also write or read the server's store directly, and the two process tests
 * put a shell command in the game's place.
 */
using Rolvex.Server;
using Xunit;

namespace Rolvex.Tests.Online;

/// <summary>The server's time-trial challenges and their records.</summary>
public class TimeTrialServerTests
{
    const string Date = "2026/01/01";

    /// <summary>
    /// The pass covers only did and duration, so a test may replace the date afterwards and still
    /// send a matching pass. A duration of 0 means the player has no time yet.
    /// </summary>
    static Dictionary<string, string> GetRecord(ServerKit kit, string did, string uid, int duration) => new()
    {
        ["did"] = did, ["uid"] = uid, ["date"] = Date, ["duration"] = duration.ToString(), ["pass"] = kit.Signing.Keyed(did, duration.ToString()),
    };

    /// <summary>
    /// Here the pass also covers the track, but again not the date. The payload bytes 1, 2, 3
    /// encode to "AQID", the same text Ghost stores.
    /// </summary>
    static Dictionary<string, string> Upload(ServerKit kit, string did, string uid, string track, int duration) => new()
    {
        ["did"] = did, ["uid"] = uid, ["name"] = "Me", ["date"] = Date, ["level_sig"] = track, ["duration"] = duration.ToString(),
        ["payload"] = Convert.ToBase64String(new byte[] { 1, 2, 3 }), ["powers"] = "1|3|2|15", ["retries"] = "2",
        ["pass"] = kit.Signing.Keyed(did, track, duration.ToString()),
    };

    /// <summary>
    /// Builds a record under the ghost device id for saving straight into the store, past the
    /// upload checks.
    /// </summary>
    static TimeTrialRecord Ghost(string name, int duration) =>
        new(0, GhostRuns.GHOST_DID, name, "GB", Date, TimeTrialChallenge.For(Date).Signature, duration, "AQID", "1|18|18|18", 1, "20260101101000000000");

    [Fact]
    public void Every_date_has_a_challenge_from_the_list_and_other_texts_have_none()
    {
        var a = TimeTrialChallenge.For("2026/01/01");
        Assert.Equal(a, TimeTrialChallenge.For("2026/01/01"));
        Assert.NotEqual(a.Signature, TimeTrialChallenge.For("2026/01/02").Signature);
        Assert.Contains(a.Signature, TimeTrialChallenge.Signatures);
        Assert.Equal(a.Signature, TimeTrialChallenge.For("2026/01/05").Signature); // the list comes round again
        // Wrong separators, a month 13, missing zero padding and path-like text must give null
        // rather than throw.
        foreach (var bad in new[] { "", "2026-01-01", "2026/13/01", "../etc", "2026/1/1" }) Assert.Null(TimeTrialChallenge.For(bad));
        Assert.NotEqual(a.Seed(1), a.Seed(2));
    }

    [Fact]
    public async Task Records_come_closest_above_in_speed_and_uploads_only_count_on_the_days_track()
    {
        await using var kit = await ServerKit.StartAsync(now: ServerKit.FixturesDay);
        var me = await kit.StartupAsync("dev-tt");
        string uid = me["uid"], did = me["first_did"];
        string track = TimeTrialChallenge.For(Date).Signature;

        // no run yet: the challenge's track with no time
        var none = await kit.PostAsync("getrecord/", GetRecord(kit, did, uid, 0));
        Assert.Equal(("0", track), (none["duration"], none["level_signature"]));

        foreach (var (name, d) in new[] { ("Slow", 3000), ("Mid", 2000), ("Near", 1800), ("Fast", 1300) }) await kit.Server.Store.SaveRecordAsync(Ghost(name, d));
        // a player without a time meets the slowest; with one, the slowest run faster than it; the fastest has none faster
        Assert.Equal("Slow", (await kit.PostAsync("getrecord/", GetRecord(kit, did, uid, 0)))["name"]);
        // Of 3000, 2000, 1800 and 1300, both 1800 and 1300 beat 1873; the slower of those two is
        // the answer.
        var near = await kit.PostAsync("getrecord/", GetRecord(kit, did, uid, 1873));
        Assert.Equal(("Near", "1800", track), (near["name"], near["duration"], near["level_signature"]));
        Assert.False(near.ContainsKey("user_id")); // a ghost run names no player
        // Nothing stored is below 1300, so the fastest run itself comes back although it only
        // equals the player's time.
        Assert.Equal("Fast", (await kit.PostAsync("getrecord/", GetRecord(kit, did, uid, 1300)))["name"]);

        var refused = await kit.PostAsync("record/", Upload(kit, did, uid, "26.27", 1700));
        Assert.Equal("the run is not on the challenge's track", refused["e"]);
        var stored = await kit.PostAsync("record/", Upload(kit, did, uid, track, 1200));
        Assert.Equal(("1200", "Me", uid), (stored["duration"], stored["name"], stored["user_id"]));
        // Only the 1200 just uploaded beats 1250, so a player can be given their own run as the
        // rival.
        Assert.Equal("Me", (await kit.PostAsync("getrecord/", GetRecord(kit, did, uid, 1250)))["name"]);
    }

    [Fact]
    public async Task The_startup_reply_names_the_days_challenge()
    {
        await using var kit = await ServerKit.StartAsync(now: ServerKit.FixturesDay);
        var reply = await kit.StartupAsync("dev-name");
        var today = TimeTrialChallenge.Today(ServerKit.FixturesDay);
        // Both values arrive percent-escaped inside the form reply and have to be unescaped before
        // they compare equal.
        Assert.Equal((today.Date, today.Name), (Uri.UnescapeDataString(reply["time_trial_date"]), Uri.UnescapeDataString(reply["time_trial_name"])));
    }

    /// <summary>
    /// With today at 2026/01/01, the accepted window runs from three days back to one day ahead,
    /// both ends included.
    /// </summary>
    [Theory]
    [InlineData("2026/01/01", true)] // today
    [InlineData("", true)] // today, unnamed
    [InlineData("2025/12/29", true)] // the developer card's third day back
    [InlineData("2026/01/02", true)] // a client clock a little ahead
    [InlineData("2025/12/28", false)]
    [InlineData("2026/01/03", false)]
    [InlineData("0001/01/01", false)]
    [InlineData("9999/12/31", false)]
    public async Task Only_dates_a_player_can_reach_are_answered_and_stored(string date, bool reachable)
    {
        await using var kit = await ServerKit.StartAsync(now: ServerKit.FixturesDay);
        var me = await kit.StartupAsync("dev-dates");
        string uid = me["uid"], did = me["first_did"];
        var ask = GetRecord(kit, did, uid, 0);
        ask["date"] = date;
        // The unreachable dates have a challenge too, so their refusal comes from the window and
        // not from a failed lookup. An empty date takes today's track.
        var day = TimeTrialChallenge.For(date.Length > 0 ? date : Date);
        var upload = Upload(kit, did, uid, day.Signature, 1500);
        upload["date"] = date;
        // The tuple awaits left to right: the question is answered before the upload is sent, so
        // it cannot meet that run.
        var (asked, stored) = (await kit.PostAsync("getrecord/", ask), await kit.PostAsync("record/", upload));
        Assert.Equal(reachable ? null : "invalid date", asked.GetValueOrDefault("e"));
        Assert.Equal(reachable ? null : "invalid date", stored.GetValueOrDefault("e"));
        // Reads the store itself, so a refused upload is shown to leave no record. For the empty
        // date this also shows that the run was filed under today.
        Assert.Equal(reachable ? 1500 : null, (await kit.Server.Store.FastestRecordAsync(day.Date))?.Duration);
    }

    // stands in for the game: logs when it starts and ends into the data directory, then fails; $2 is the
    // ghost run's file (DATA/timetrial/F) or the massive recording's folder (DATA/massive/work-N/out)
    const string Child = "case \"$2\" in *timetrial*) d=\"$(dirname \"$2\")/..\";; *) d=\"$2/../../..\";; esac; " +
                         "echo \"+ $(date +%s%N)\" >> \"$d/children.log\"; sleep 0.05; echo \"- $(date +%s%N)\" >> \"$d/children.log\"; exit 1";

    [Fact]
    public async Task Ghost_runs_of_ten_dates_and_massive_recordings_share_one_pool_of_two_processes()
    {
        await using var kit = await ServerKit.StartAsync(ServerKit.Shell(Child), "139.132.136", ServerKit.FixturesDay, ServerKit.Shell(Child));
        var me = await kit.StartupAsync("dev-pool");
        var asks = Enumerable.Range(0, 10).Select(i =>
        {
            var ask = GetRecord(kit, me["first_did"], me["uid"], 0);
            // Counts down from 2026/01/02 to 2025/12/24; the first five, down to 2025/12/29, lie
            // inside the window.
            ask["date"] = ServerKit.FixturesDay.AddDays(1 - i).ToString("yyyy/MM/dd");
            return kit.PostAsync("getrecord/", ask);
        }).ToList();
        // Not awaited yet, so that the recording competes with the ghost runs for the same pool.
        var massive = kit.Server.Massive.ProduceNext();
        var replies = await Task.WhenAll(asks);
        Assert.False(await massive);
        Assert.Equal(5, replies.Count(r => r.GetValueOrDefault("e") == "invalid date"));
        Assert.All(replies.Take(5), r => Assert.Equal("0", r["duration"])); // every run failed: nothing to race yet

        var log = File.ReadAllLines(Path.Combine(kit.Dir, "children.log")).Select(l => (l[0] == '+' ? 1 : -1, long.Parse(l[2..]))).ToList();
        int running = 0, most = 0;
        // Sums +1 for a start and -1 for an end in time order. At equal times the end sorts first,
        // so a process that replaces another in the same instant is not counted as overlapping it.
        foreach (var (step, _) in log.OrderBy(e => e.Item2).ThenBy(e => e.Item1)) most = Math.Max(most, running += step);
        // The exact count also shows that failed runs are not started again.
        Assert.Equal(5 * GhostRuns.RUNS_PER_DAY + 1, log.Count(e => e.Item1 == 1)); // the five dates and the one massive recording
        Assert.InRange(most, 1, 2);
    }

    [Fact]
    public async Task Requests_waiting_for_ghost_runs_hold_no_thread_and_are_told_to_come_back()
    {
        // The command outlasts the two-second request wait by far, so no ghost run can finish in
        // time.
        await using var kit = await ServerKit.StartAsync(now: ServerKit.FixturesDay, gameCommand: ServerKit.Shell("sleep 30"),
            requestWait: TimeSpan.FromSeconds(2));
        var me = await kit.StartupAsync("dev-wait");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Posts through the raw client because the status code and the Retry-After header are
        // checked.
        var waiting = Enumerable.Range(0, 300).Select(async _ =>
        {
            using var r = await kit.Client.PostAsync(kit.Server.BaseUrl + "getrecord/", new FormUrlEncodedContent(GetRecord(kit, me["first_did"], me["uid"], 0)));
            return ((int)r.StatusCode, r.Headers.RetryAfter?.Delta, clock.Elapsed);
        }).ToList();
        // Gives the 300 requests time to reach the server and start waiting before the unrelated
        // one is sent.
        await Task.Delay(300);
        // an unrelated request meanwhile is answered at once
        var test = System.Diagnostics.Stopwatch.StartNew();
        var reply = await kit.PostAsync("test/", new Dictionary<string, string>
            { ["pass"] = ServerKit.Nonce(), ["version"] = "1.0.0", ["did"] = "dev-wait", ["lang"] = "English", ["platform"] = "android" });
        Assert.Equal("1", reply["updated"]);
        Assert.InRange(test.Elapsed.TotalSeconds, 0, 1);

        var answers = await Task.WhenAll(waiting);
        Assert.All(answers, a =>
        {
            Assert.Equal((503, TimeSpan.FromSeconds(5)), (a.Item1, a.Item2));
            // The lower bound shows that requests really waited; the upper one, far below the
            // command's 30 seconds, that the wait limit ended them.
            Assert.InRange(a.Item3.TotalSeconds, 1.9, 9);
        });
    }
}
