using System.Net;
using Rolvex.Server;
using Xunit;

namespace Rolvex.Tests.Online;

/// <summary>What the server refuses before it stores anything: oversized fields and bodies, repeated fields, bursts without a pass.</summary>
public class ServerLimitsTests
{
    static List<KeyValuePair<string, string>> Transaction(string did, string tag = "7") => new()
    {
        new("version", "1.0.0"), new("did", did), new("ttype", "tutorial"), new("step", "1"), new("total", "5"), new("tag", tag),
        new("length", "1.5"), new("acc_length", "3.5"), new("date", "2026/01/01"), new("lang", "English"), new("platform", "android"),
    };

    static List<KeyValuePair<string, string>> With(List<KeyValuePair<string, string>> form, string key, string value)
    {
        var copy = form.Where(p => p.Key != key).ToList();
        copy.Add(new(key, value));
        return copy;
    }

    [Fact]
    public async Task Oversized_fields_and_bodies_are_refused_and_store_nothing()
    {
        await using var kit = await ServerKit.StartAsync();
        var startup = (await kit.StartupAsync("dev-limits"));
        string big7 = new('x', 7 * 1024 * 1024);
        var cases = new (string path, List<KeyValuePair<string, string>> form, string error)[]
        {
            // the attack: four 7 MB fields in one funnel step
            ("transaction/", Transaction("dev-big").Where(p => p.Key is not ("tag" or "length" or "acc_length" or "date"))
                .Concat(new KeyValuePair<string, string>[] { new("tag", big7), new("length", big7), new("acc_length", big7), new("date", big7) }).ToList(),
                "request too large or malformed"),
            ("transaction/", With(Transaction("dev-big"), "tag", new string('9', Limits.FIELD + 1)), "field tag too long"),
            ("transaction/", With(Transaction(new string('d', 300)), "tag", "8"), "field did too long"),
            ("transaction/", With(Transaction("dev-big"), new string('k', 80), "1"), "request too large or malformed"),
        };
        foreach (var (path, form, error) in cases)
        {
            var reply = await kit.PostAsync(path, form, expectContinue: true);
            Assert.Equal(error, reply["e"]);
        }
        Assert.Equal(0, await kit.Server.Store.CountTransactionsAsync("tutorial", null));

        // start-up stores the sign-in fields: one too long creates no player and changes none
        var signIn = await StartupWith(kit, "dev-new", ("social_id", "s1"), ("social_email", new string('e', 70_000)), ("login_type", "facebook"));
        Assert.Equal("request too large or malformed", signIn["e"]);
        var longId = await StartupWith(kit, "dev-new", ("social_id", new string('s', 400)), ("login_type", "facebook"));
        Assert.Equal("field social_id too long", longId["e"]);
        Assert.Null(await kit.Server.Store.FindByDidAsync("dev-new"));
        Assert.Null(await kit.Server.Store.FindBySignInAsync(new string('s', 400), "facebook"));

        // at the limit is accepted
        var atLimit = await kit.PostAsync("transaction/", With(Transaction(new string('d', Limits.FIELD)), "tag", new string('9', Limits.FIELD)));
        Assert.False(atLimit.ContainsKey("e"));
        Assert.Equal(1, await kit.Server.Store.CountTransactionsAsync("tutorial", null));
        Assert.NotNull(startup["uid"]);
    }

    static Task<Dictionary<string, string>> StartupWith(ServerKit kit, string did, params (string key, string value)[] extra)
    {
        var f = new List<KeyValuePair<string, string>>
        {
            new("date", "2026/01/01"), new("pass", ServerKit.Nonce()), new("version", "1.0.0"), new("did", did), new("device", "3"),
            new("model", "Unix"), new("sw", "1280"), new("sh", "720"), new("vh", "0"), new("vl", "0"), new("sc", "1"),
            new("lang", "English"), new("platform", "android"), new("env", "pro"),
        };
        f.AddRange(kit.LocalData(100, "2026010100000000", 1));
        f.AddRange(extra.Select(e => new KeyValuePair<string, string>(e.key, e.value)));
        return kit.PostAsync("startup/", f, expectContinue: true);
    }

    [Fact]
    public async Task A_field_sent_twice_is_refused_and_nothing_is_stored()
    {
        await using var kit = await ServerKit.StartAsync();
        var me = await kit.StartupAsync("dev-twice");
        string did = me["first_did"], uid = me["uid"], date = TimeTrialChallenge.Today(kit.Now).Date, track = TimeTrialChallenge.Today(kit.Now).Signature;
        var upload = new List<KeyValuePair<string, string>>
        {
            new("did", did), new("uid", uid), new("name", "n"), new("name", "n9"), new("date", date), new("level_sig", track),
            new("duration", "800"), new("payload", "AQID"), new("powers", "1|2"), new("retries", "0"), new("pass", kit.Signing.Keyed(did, track, "800")),
        };
        Assert.Equal("repeated field name", (await kit.PostAsync("record/", upload))["e"]);
        Assert.Null(await kit.Server.Store.FastestRecordAsync(date));

        var twice = Transaction("dev-twice");
        twice.Add(new("did", "other"));
        Assert.Equal("repeated field did", (await kit.PostAsync("transaction/", twice))["e"]);
        Assert.Equal(0, await kit.Server.Store.CountTransactionsAsync("tutorial", null));
    }

    [Fact]
    public async Task A_body_past_the_limit_answers_413_and_one_that_does_not_parse_400_both_with_e()
    {
        await using var kit = await ServerKit.StartAsync();
        var big = new FormUrlEncodedContent(With(Transaction("dev-413"), "tag", new string('9', (int)Limits.BODY)));
        // a multipart body cut off before its closing boundary
        var cut = new StringContent("--b\r\nContent-Disposition: form-data; name=\"did\"\r\n\r\ndev-400\r\n--b\r\nContent-Disp");
        cut.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse("multipart/form-data; boundary=b");
        foreach (var (content, status) in new (HttpContent, HttpStatusCode)[] { (big, HttpStatusCode.RequestEntityTooLarge), (cut, HttpStatusCode.BadRequest) })
        {
            using var r = await kit.Client.PostAsync(kit.Server.BaseUrl + "transaction/", content);
            Assert.Equal((status, "e=request%20too%20large%20or%20malformed"), (r.StatusCode, await r.Content.ReadAsStringAsync()));
        }
        Assert.Equal(0, await kit.Server.Store.CountTransactionsAsync("tutorial", null));
    }

    [Theory]
    [InlineData("203.0.113.7", "203.0.113.7")]
    [InlineData("::ffff:203.0.113.7", "203.0.113.7")] // an IPv4 client of a dual-stack socket
    [InlineData("2001:db8:1:2:aaaa::1", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:2:ffff:1:2:3", "2001:db8:1:2::/64")] // the same host's network: one rate
    [InlineData("::1", "::/64")]
    public void The_rate_is_kept_per_ipv4_address_and_per_ipv6_network(string address, string key) =>
        Assert.Equal(key, GameServer.RateKey(IPAddress.Parse(address)));

    [Fact]
    public async Task An_address_adds_players_up_to_its_share_and_its_known_devices_still_start_up()
    {
        await using var kit = await ServerKit.StartAsync(newPlayerBurst: 3);
        foreach (var did in new[] { "dev-a", "dev-b", "dev-c" }) Assert.True((await kit.StartupAsync(did)).ContainsKey("uid"), did);
        var refused = await kit.StartupAsync("dev-d");
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "too many new players from this address"), (kit.LastStatus, refused["e"]));
        Assert.Null(await kit.Server.Store.FindByDidAsync("dev-d"));
        var again = await kit.StartupAsync("dev-a", coins: 300, counter: 2);
        Assert.Equal((HttpStatusCode.OK, (await kit.Server.Store.FindByDidAsync("dev-a")).Uid.ToString()), (kit.LastStatus, again["uid"]));
        Assert.Equal(300, (await kit.Server.Store.FindByDidAsync("dev-a")).Coins);
    }

    [Fact]
    public async Task Paths_without_a_pass_are_rate_limited_per_address()
    {
        await using var kit = await ServerKit.StartAsync();
        int accepted = 0, limited = 0;
        for (int i = 0; i < 150; i++)
        {
            using var r = await kit.Client.PostAsync(kit.Server.BaseUrl + "transaction/", new FormUrlEncodedContent(Transaction("dev-rate-" + i)));
            if (r.StatusCode == HttpStatusCode.TooManyRequests) { limited++; Assert.NotNull(r.Headers.RetryAfter); }
            else accepted++;
        }
        Assert.InRange(accepted, 60, 100);
        Assert.Equal(150 - accepted, limited);
        Assert.Equal(accepted, await kit.Server.Store.CountTransactionsAsync("tutorial", null));
        // a path with a pass is not counted against the address
        Assert.False((await kit.StartupAsync("dev-rate")).ContainsKey("e"));
    }
}
