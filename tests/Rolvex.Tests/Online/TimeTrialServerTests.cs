using Rolvex.Server;
using Xunit;

namespace Rolvex.Tests.Online;

/// <summary>The server's time-trial challenges and their records.</summary>
public class TimeTrialServerTests
{
    const string Date = "2026/01/01";

    static Dictionary<string, string> GetRecord(ServerKit kit, string did, string uid, int duration) => new()
    {
        ["did"] = did, ["uid"] = uid, ["date"] = Date, ["duration"] = duration.ToString(), ["pass"] = kit.Signing.Keyed(did, duration.ToString()),
    };

    static Dictionary<string, string> Upload(ServerKit kit, string did, string uid, string track, int duration) => new()
    {
        ["did"] = did, ["uid"] = uid, ["name"] = "Me", ["date"] = Date, ["level_sig"] = track, ["duration"] = duration.ToString(),
        ["payload"] = Convert.ToBase64String(new byte[] { 1, 2, 3 }), ["powers"] = "1|3|2|15", ["retries"] = "2",
        ["pass"] = kit.Signing.Keyed(did, track, duration.ToString()),
    };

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

        foreach (var (name, d) in new[] { ("Slow", 3000), ("Mid", 2000), ("Near", 1800), ("Fast", 1300) }) kit.Server.Store.SaveRecord(Ghost(name, d));
        // a player without a time meets the slowest; with one, the slowest run faster than it; the fastest has none faster
        Assert.Equal("Slow", (await kit.PostAsync("getrecord/", GetRecord(kit, did, uid, 0)))["name"]);
        var near = await kit.PostAsync("getrecord/", GetRecord(kit, did, uid, 1873));
        Assert.Equal(("Near", "1800", track), (near["name"], near["duration"], near["level_signature"]));
        Assert.False(near.ContainsKey("user_id")); // a ghost run names no player
        Assert.Equal("Fast", (await kit.PostAsync("getrecord/", GetRecord(kit, did, uid, 1300)))["name"]);

        var refused = await kit.PostAsync("record/", Upload(kit, did, uid, "26.27", 1700));
        Assert.Equal("the run is not on the challenge's track", refused["e"]);
        var stored = await kit.PostAsync("record/", Upload(kit, did, uid, track, 1200));
        Assert.Equal(("1200", "Me", uid), (stored["duration"], stored["name"], stored["user_id"]));
        Assert.Equal("Me", (await kit.PostAsync("getrecord/", GetRecord(kit, did, uid, 1250)))["name"]);
    }

    [Fact]
    public async Task The_startup_reply_names_the_days_challenge()
    {
        await using var kit = await ServerKit.StartAsync(now: ServerKit.FixturesDay);
        var reply = await kit.StartupAsync("dev-name");
        var today = TimeTrialChallenge.Today(ServerKit.FixturesDay);
        Assert.Equal((today.Date, today.Name), (Uri.UnescapeDataString(reply["time_trial_date"]), Uri.UnescapeDataString(reply["time_trial_name"])));
    }
}
