/*
 * Starts a real GameServer per test through ServerKit, posts forms to it over HTTP and checks two
 * things: the answer, and what the store holds afterwards. A refusal comes back as an "e" field,
 * which ServerKit.PostAsync unescapes; tests that need the raw body or a special content type use
 * the kit's HttpClient directly. Transaction and With build valid funnel steps and variants of
 * them, so that a refusal can be put down to the one thing changed. Each kit has its own temporary
 * directory, so stored counts start at zero.
 */
using System.Net;
using System.Text;
using Rolvex.Server;
using Xunit;

namespace Rolvex.Tests.Online;

/// <summary>What the server refuses before it stores anything: oversized fields and bodies, repeated fields, bursts without a pass.</summary>
public class ServerLimitsTests
{
    /// <summary>
    /// A complete, acceptable "transaction/" form, made anew on each call, so callers may add to
    /// it. It is a list and not a dictionary because some tests send a name twice. The type
    /// "tutorial" is what the tests pass to CountTransactionsAsync.
    /// </summary>
    static List<KeyValuePair<string, string>> Transaction(string did, string tag = "7") => new()
    {
        new("version", "1.0.0"), new("did", did), new("ttype", "tutorial"), new("step", "1"), new("total", "5"), new("tag", tag),
        new("length", "1.5"), new("acc_length", "3.5"), new("date", "2026/01/01"), new("lang", "English"), new("platform", "android"),
    };

    /// <summary>
    /// Leaves the given form untouched: the pairs with that key are dropped from a copy and the new
    /// one goes last. A key the form lacks is simply added, which is how the 80-character name gets
    /// in.
    /// </summary>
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
        // Two kinds of refusal are told apart. A value just over Limits.FIELD is named in the
        // error, while an oversized body or an overlong field name gets the general message, which
        // names no field. The four big values come to 28 MB together.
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
            // The body waits until the server asks for it. Otherwise the client could still be
            // writing megabytes when the refusal closes the connection, and would see a broken
            // connection in place of the answer.
            var reply = await kit.PostAsync(path, form, expectContinue: true);
            Assert.Equal(error, reply["e"]);
        }
        Assert.Equal(0, await kit.Server.Store.CountTransactionsAsync("tutorial", null));

        // start-up stores the sign-in fields: one too long creates no player and changes none
        var signIn = await StartupWith(kit, "dev-new", ("social_id", "s1"), ("social_email", new string('e', 70_000)), ("login_type", "facebook"));
        // A single value can also be long enough for the general message: 70,000 characters get
        // it, while the 400 of the next request get the error that names the field.
        Assert.Equal("request too large or malformed", signIn["e"]);
        var longId = await StartupWith(kit, "dev-new", ("social_id", new string('s', 400)), ("login_type", "facebook"));
        Assert.Equal("field social_id too long", longId["e"]);
        // Both lookups are needed: the player must be missing under the device id and under the
        // sign-in id.
        Assert.Null(await kit.Server.Store.FindByDidAsync("dev-new"));
        Assert.Null(await kit.Server.Store.FindBySignInAsync(new string('s', 400), "facebook"));

        // at the limit is accepted
        var atLimit = await kit.PostAsync("transaction/", With(Transaction(new string('d', Limits.FIELD)), "tag", new string('9', Limits.FIELD)));
        // Device id and tag are both exactly Limits.FIELD long; one character more was refused
        // above, so the limit itself is still allowed.
        Assert.False(atLimit.ContainsKey("e"));
        // One row in total: this accepted step, and none of the refused ones before it.
        Assert.Equal(1, await kit.Server.Store.CountTransactionsAsync("tutorial", null));
        Assert.NotNull(startup["uid"]);
    }

    /// <summary>
    /// The same fields as ServerKit.StartupAsync, with the extra pairs appended and the body held
    /// back until the server asks for it. The extras do not replace anything: a name already in the
    /// form would be sent twice.
    /// </summary>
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
        // Device id, uid, date and track come from a real start-up and the server's own clock, so
        // the upload below is in order apart from its repeated name.
        string did = me["first_did"], uid = me["uid"], date = TimeTrialChallenge.Today(kit.Now).Date, track = TimeTrialChallenge.Today(kit.Now).Signature;
        var upload = new List<KeyValuePair<string, string>>
        {
            new("did", did), new("uid", uid), new("name", "n"), new("name", "n9"), new("date", date), new("level_sig", track),
            new("duration", "800"), new("payload", "AQID"), new("powers", "1|2"), new("retries", "0"), new("pass", kit.Signing.Keyed(did, track, "800")),
        };
        // The check value is correctly keyed, so the second "name" is what the server refuses.
        // FormUrlEncodedContent sends both pairs as they stand in the list.
        Assert.Equal("repeated field name", (await kit.PostAsync("record/", upload))["e"]);
        Assert.Null(await kit.Server.Store.FastestRecordAsync(date));

        // The repeated field here is the device id, with a different value each time: neither of
        // the two may win.
        var twice = Transaction("dev-twice");
        twice.Add(new("did", "other"));
        Assert.Equal("repeated field did", (await kit.PostAsync("transaction/", twice))["e"]);
        Assert.Equal(0, await kit.Server.Store.CountTransactionsAsync("tutorial", null));
    }

    [Fact]
    public async Task A_body_past_the_limit_answers_413_and_one_that_does_not_parse_400_both_with_e()
    {
        await using var kit = await ServerKit.StartAsync();
        // The tag alone has as many characters as Limits.BODY, so the other fields push the body
        // over it.
        var big = new FormUrlEncodedContent(With(Transaction("dev-413"), "tag", new string('9', (int)Limits.BODY)));
        // a multipart body cut off before its closing boundary
        var cut = new StringContent("--b\r\nContent-Disposition: form-data; name=\"did\"\r\n\r\ndev-400\r\n--b\r\nContent-Disp");
        // StringContent would otherwise be sent as plain text, and the boundary must match the one
        // written in the body.
        cut.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse("multipart/form-data; boundary=b");
        var cases = new (HttpContent, HttpStatusCode)[] { (big, HttpStatusCode.RequestEntityTooLarge), (cut, HttpStatusCode.BadRequest) };
        foreach (var (content, status) in cases)
        {
            using var r = await kit.Client.PostAsync(kit.Server.BaseUrl + "transaction/", content);
            // The body is read raw here, so the message is compared in its escaped form, without
            // the unescaping of PostAsync.
            Assert.Equal((status, "e=request%20too%20large%20or%20malformed"), (r.StatusCode, await r.Content.ReadAsStringAsync()));
        }
        // a form sent in chunks, without a length, stops being read at the limit: the answer is a 413, unless the
        // connection closes under the client while it is still sending the rest
        var chunked = new StreamContent(new MemoryStream(Encoding.ASCII.GetBytes("did=dev-413&tag=" + new string('9', (int)Limits.BODY))));
        chunked.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse("application/x-www-form-urlencoded");
        // Two outcomes pass: the 413 answer, or a send that fails with an I/O error underneath.
        // Other exceptions still fail the test.
        try
        {
            using var r = await kit.Client.PostAsync(kit.Server.BaseUrl + "transaction/", chunked);
            Assert.Equal((HttpStatusCode.RequestEntityTooLarge, "e=request%20too%20large%20or%20malformed"), (r.StatusCode, await r.Content.ReadAsStringAsync()));
        }
        catch (HttpRequestException e) when (e.InnerException is HttpIOException or IOException) { }
        // Holds whichever way the last send ended: no part of these bodies became a funnel step.
        Assert.Equal(0, await kit.Server.Store.CountTransactionsAsync("tutorial", null));
    }

    // bytes that are not UTF-8 would be stored as replacement characters: the whole request is refused instead
    [Fact]
    public async Task A_field_whose_bytes_are_not_utf8_is_refused_with_e_and_nothing_is_stored()
    {
        await using var kit = await ServerKit.StartAsync();
        // The other fields are escaped properly and the tag pair is appended as given. An encoder
        // run over the whole form would escape the '%' signs again and the bad bytes would not
        // reach the server.
        string Form(string tag) => string.Join("&", Transaction("dev-utf8").Where(p => p.Key != "tag")
            .Select(p => Uri.EscapeDataString(p.Key) + "=" + Uri.EscapeDataString(p.Value))) + "&" + tag;
        HttpContent UrlEncoded(string tag)
        {
            // each char below U+0100 is the byte of its code
            var c = new ByteArrayContent(Encoding.Latin1.GetBytes(Form(tag)));
            c.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse("application/x-www-form-urlencoded");
            return c;
        }
        // The tag is given as bytes, since a StringContent would encode it as valid UTF-8. The
        // device can be chosen so that the accepted case below has one of its own.
        HttpContent Multipart(byte[] tag, string did = "dev-utf8")
        {
            var c = new MultipartFormDataContent();
            foreach (var (key, value) in Transaction(did).Where(p => p.Key != "tag")) c.Add(new StringContent(value), key);
            c.Add(new ByteArrayContent(tag), "tag");
            return c;
        }
        // Each entry breaks UTF-8 in its own way. C3 announces a second byte that does not come;
        // ED A0 80 works out to U+D800, half of a surrogate pair; C0 AF spends two bytes on 2F,
        // which fits in one. The bad byte may sit in a name as well as in a value.
        var refused = new (string what, HttpContent content)[]
        {
            ("an escaped byte that starts no character", UrlEncoded("tag=%FF")),
            ("a character cut short", UrlEncoded("tag=caf%C3")),
            ("a UTF-16 half written as UTF-8", UrlEncoded("tag=%ED%A0%80")),
            ("an overlong form of '/'", UrlEncoded("tag=%C0%AF")),
            ("a raw byte", UrlEncoded("tag=caf\u00e9")),
            ("in a field's name", UrlEncoded("tag=7&x%FF=1")),
            ("in a multipart value", Multipart([0x63, 0x61, 0x66, 0xE9])),
        };
        foreach (var (what, content) in refused)
        {
            using var r = await kit.Client.PostAsync(kit.Server.BaseUrl + "transaction/", content);
            // Compared inside Assert.True rather than Assert.Equal, so that a failure names the
            // case through its description.
            Assert.True((HttpStatusCode.BadRequest, "e=request%20too%20large%20or%20malformed") == (r.StatusCode, await r.Content.ReadAsStringAsync()), what);
        }
        // None of the refused requests left a row, so the two counted at the end are the valid
        // ones.
        Assert.Equal(0, await kit.Server.Store.CountTransactionsAsync("tutorial", null));

        // the same requests in UTF-8 are stored (a step of each device)
        foreach (var content in new[] { UrlEncoded("tag=caf%C3%A9"), Multipart(Encoding.UTF8.GetBytes("café"), "dev-utf8-b") })
        {
            using var r = await kit.Client.PostAsync(kit.Server.BaseUrl + "transaction/", content);
            string text = await r.Content.ReadAsStringAsync();
            // The status alone is not enough: an answer may also carry a refusal in "e", so the
            // text is checked as well.
            Assert.True(r.IsSuccessStatusCode && !text.Contains("e="), r.StatusCode + " " + text);
        }
        Assert.Equal(2, await kit.Server.Store.CountTransactionsAsync("tutorial", null));
    }

    /// <summary>
    /// An IPv6 address is cut to its first four groups: 2001:db8:1:2:aaaa::1 and
    /// 2001:db8:1:2:ffff:1:2:3 both become 2001:db8:1:2::/64 and share one rate. An IPv4 address is
    /// kept whole, and its mapped IPv6 form gives the same key.
    /// </summary>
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
        // LastStatus belongs to the latest PostAsync, so it has to be read before another request
        // is made.
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "too many new players from this address"), (kit.LastStatus, refused["e"]));
        Assert.Null(await kit.Server.Store.FindByDidAsync("dev-d"));
        // The share is already spent, yet a known device adds no player. Its higher counter comes
        // with 300 coins in place of 100, and the store must show the new amount.
        var again = await kit.StartupAsync("dev-a", coins: 300, counter: 2);
        Assert.Equal((HttpStatusCode.OK, (await kit.Server.Store.FindByDidAsync("dev-a")).Uid.ToString()), (kit.LastStatus, again["uid"]));
        Assert.Equal(300, (await kit.Server.Store.FindByDidAsync("dev-a")).Coins);
    }

    /// <summary>
    /// A server listening on loopback and on an outside IPv4 address of this machine at one port, and that address;
    /// null when the machine has none.
    /// </summary>
    static async Task<(ServerKit kit, string outside, int port)?> OnLoopbackAndOutside(int noncePathBurst = 200)
    {
        // Takes the first IPv4 address that is not loopback on an interface that is up. Connecting
        // to it from this machine makes the request come from that address, which the server then
        // treats as an outside client.
        var outside = System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces()
            .Where(n => n.OperationalStatus == System.Net.NetworkInformation.OperationalStatus.Up)
            .SelectMany(n => n.GetIPProperties().UnicastAddresses).Select(a => a.Address)
            .FirstOrDefault(a => a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork && !IPAddress.IsLoopback(a));
        if (outside == null) return null;
        // Port 0 lets the system pick a free port, and binding to every IPv4 address makes it free
        // for both listeners. The probe must be stopped before the server can bind the same port.
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Any, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var kit = await ServerKit.StartAsync(urls: $"http://127.0.0.1:{port};http://{outside}:{port}", noncePathBurst: noncePathBurst);
        // The caller owns the kit and has to dispose it.
        return (kit, outside.ToString(), port);
    }

    [Fact]
    public async Task Paths_without_a_pass_are_rate_limited_per_address()
    {
        // Without an outside address there is nothing to measure, so the test ends here and
        // passes.
        if (await OnLoopbackAndOutside() is not var (kit, outside, port)) return;
        await using var _ = kit;
        int accepted = 0, limited = 0;
        // Each request names another device, so the limit can only come from the address they
        // share. The requests go out one after the other, and each 429 must say when to try again.
        for (int i = 0; i < 150; i++)
        {
            using var r = await kit.Client.PostAsync($"http://{outside}:{port}/transaction/", new FormUrlEncodedContent(Transaction("dev-rate-" + i)));
            if (r.StatusCode == HttpStatusCode.TooManyRequests) { limited++; Assert.NotNull(r.Headers.RetryAfter); }
            else accepted++;
        }
        // How many get through depends on the time the loop takes, hence a range: of 150 requests,
        // between 50 and 90 have to be refused.
        Assert.InRange(accepted, 60, 100);
        Assert.Equal(150 - accepted, limited);
        // Accepted requests and stored steps match one to one, so a refused request stores
        // nothing.
        Assert.Equal(accepted, await kit.Server.Store.CountTransactionsAsync("tutorial", null));
        // a path with a keyed pass is not counted against the address
        var play = new Dictionary<string, string>
        {
            ["pass"] = kit.Signing.Keyed("dev-rate", "t1"), ["did"] = "dev-rate", ["version"] = "1", ["level"] = "1", ["track"] = "t1", ["env"] = "pro",
        };
        // Sent to the same outside address straight after the loop, with a value keyed over the
        // device and the track.
        using var keyed = await kit.Client.PostAsync($"http://{outside}:{port}/play/", new FormUrlEncodedContent(play));
        Assert.Equal("ok=1", await keyed.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Paths_without_a_pass_or_with_only_a_nonce_are_limited_per_address_but_not_on_loopback()
    {
        // The burst is lowered to 20, so that the 120 requests of each round go well past it.
        if (await OnLoopbackAndOutside(noncePathBurst: 20) is not var (kit, outside, port)) return;
        await using var _ = kit;
        string did = (await kit.StartupAsync("dev-nonce"))["first_did"];
        // The form is built per request: the transactions change device with i, and each "test/"
        // request carries a fresh nonce for the same known device.
        var paths = new (string path, Func<int, List<KeyValuePair<string, string>>> form)[]
        {
            ("transaction/", i => Transaction("dev-loop-" + i)),
            ("test/", _ => new() { new("pass", ServerKit.Nonce()), new("version", "1"), new("did", did), new("lang", "English"), new("platform", "android") }),
        };
        // The address connected to also decides where the request comes from, so one client can
        // play both a loopback and an outside caller against the same server.
        foreach (var (path, form) in paths)
            foreach (var (host, limitedAtAll) in new[] { ("127.0.0.1", false), (outside, true) })
            {
                int limited = 0;
                for (int i = 0; i < 120; i++)
                {
                    using var r = await kit.Client.PostAsync($"http://{host}:{port}/{path}", new FormUrlEncodedContent(form(i)));
                    string body = await r.Content.ReadAsStringAsync();
                    if (r.StatusCode != HttpStatusCode.TooManyRequests) continue;
                    limited++;
                    Assert.Equal("e=too%20many%20requests%20from%20this%20address", body);
                }
                // From outside at least 30 of the 120 must be refused, which leaves room for those
                // let through while the loop runs; on loopback a single refusal is a failure.
                Assert.True(limitedAtAll ? limited >= 30 : limited == 0, path + " from " + host + ": " + limited + " limited");
            }
    }

    [Fact]
    public async Task An_oversized_batch_entry_is_refused_alone_and_the_rest_is_stored()
    {
        await using var kit = await ServerKit.StartAsync();
        string did = (await kit.StartupAsync("dev-batch"))["first_did"];
        var s = kit.Signing;
        // Fields of one entry share an index suffix (pass0, type0, extra0), while version,
        // platform and did apply to the whole batch. Each check value covers device, type and v1
        // but not the extra text, so an overlong extra still has a valid one. The id joins index
        // and length: entry 2 with 2048 characters is "b22048".
        List<KeyValuePair<string, string>> Events(params string[] extras)
        {
            var f = new List<KeyValuePair<string, string>> { new("batch", extras.Length.ToString()), new("version", "1"), new("platform", "android"), new("did", did) };
            for (int i = 0; i < extras.Length; i++)
                f.AddRange(new KeyValuePair<string, string>[]
                {
                    new("pass" + i, s.Keyed(did, "play", "v" + i)), new("type" + i, "play"), new("level_type" + i, "ELIM"), new("v1" + i, "v" + i),
                    new("v2" + i, ""), new("extra" + i, extras[i]), new("id" + i, "b" + i + extras[i].Length),
                });
            return f;
        }
        // Here the check value covers the receipt too and is made from the text actually sent, so
        // an overlong receipt is refused for its length and not for its check.
        List<KeyValuePair<string, string>> Purchases(params string[] receipts)
        {
            var f = new List<KeyValuePair<string, string>> { new("batch", receipts.Length.ToString()), new("version", "1"), new("platform", "android"), new("did", did) };
            for (int i = 0; i < receipts.Length; i++)
                f.AddRange(new KeyValuePair<string, string>[]
                {
                    new("pass" + i, s.Keyed(did, "p" + i, "5", receipts[i])), new("product_id" + i, "p" + i), new("currency" + i, "EUR"),
                    new("price" + i, "0.99"), new("amount" + i, "5"), new("receipt" + i, receipts[i]),
                });
            return f;
        }
        // One past each limit: an extra of 2048 characters is accepted in the first case, and a
        // receipt may have 16 * 1024.
        string extraOver = new('x', 2049), receiptOver = new('r', 16 * 1024 + 1);
        // A null means the reply lacks that field. A mixed batch reports its two counts without an
        // error; a batch with no entry left to store reports only the error.
        var cases = new (string path, List<KeyValuePair<string, string>> form, string stored, string refused, string error)[]
        {
            ("tracking/", Events("a", extraOver, new string('y', 2048)), "2", "1", null),
            ("tracking/", Events(extraOver, extraOver), null, null, "entry too long"),
            ("purchase/", Purchases("r0", receiptOver), "1", "1", null),
            ("purchase/", Purchases(receiptOver, receiptOver), null, null, "entry too long"),
        };
        foreach (var (path, form, stored, refused, error) in cases)
        {
            var reply = await kit.PostAsync(path, form);
            Assert.Equal((stored, refused, error), (reply.GetValueOrDefault("stored"), reply.GetValueOrDefault("refused"), reply.GetValueOrDefault("e")));
        }
        // The two accepted events of the first batch; the stored purchase is not counted here.
        Assert.Equal(2, await kit.Server.Store.TelemetryCountAsync());
        // a field shared by the whole batch still refuses it
        var longVersion = await kit.PostAsync("tracking/", With(Events("a"), "version", new string('9', Limits.FIELD + 1)));
        // The entry itself is valid, so the refusal comes from the version that the batch shares.
        Assert.Equal("field version too long", longVersion["e"]);
    }

    [Fact]
    public async Task A_player_keeps_only_the_fastest_runs_of_a_day_and_the_ghosts_all_stay()
    {
        // The clock is fixed to the date used in the uploads, so the runs belong to the server's
        // current day whenever the test is run.
        await using var kit = await ServerKit.StartAsync(now: ServerKit.FixturesDay);
        var start = await kit.StartupAsync("dev-runs");
        string did = start["first_did"], uid = start["uid"], track = TimeTrialChallenge.For("2026/01/01").Signature;
        // The ghosts are written straight into the store, past the endpoint and its checks. Their
        // durations, 5000 to 5007, are all slower than the player's runs, so a trim by speed over
        // the whole day would hit them first.
        for (int g = 0; g < 8; g++)
            await kit.Server.Store.SaveRecordAsync(new TimeTrialRecord(0, GhostRuns.GHOST_DID, "G", "GB", "2026/01/01", track, 5000 + g, "AQID", "", 0, "1"));
        // The order is mixed on purpose: later runs fall before, between and after the ones
        // already kept, so keeping simply the first or the last runs would not pass.
        int[] times = { 900, 800, 1200, 700, 1000, 600, 1100 };
        foreach (int t in times)
        {
            var reply = await kit.PostAsync("record/", new Dictionary<string, string>
            {
                ["did"] = did, ["uid"] = uid, ["name"] = "P", ["date"] = "2026/01/01", ["level_sig"] = track, ["duration"] = t.ToString(),
                ["payload"] = "AQID", ["powers"] = "", ["retries"] = "0", ["pass"] = kit.Signing.Keyed(did, track, t.ToString()),
            });
            // A run too slow to be kept is still answered without an error.
            Assert.False(reply.ContainsKey("e"), reply.GetValueOrDefault("e"));
        }
        // Reads the database file directly, so that the rows themselves are checked, whatever the
        // store's own queries would pick out.
        using var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(kit.Dir, ServerOptions.DATABASE_FILE));
        db.Open();
        using var c = db.CreateCommand();
        c.CommandText = "SELECT uid, duration FROM records ORDER BY uid, duration";
        using var r = c.ExecuteReader();
        var kept = new List<(long, int)>();
        while (r.Read()) kept.Add((r.GetInt64(0), r.GetInt32(1)));
        // The ghosts have uid 0 and sort before the player, each group by rising duration, which
        // is the order of the query. The player's runs sort to 600, 700, 800, 900, 1000, 1100,
        // 1200, of which the first RECORDS_PER_PLAYER_DAY must be left.
        Assert.Equal(Enumerable.Range(5000, 8).Select(d => (0L, d)).Concat(times.Order().Take(IGameStore.RECORDS_PER_PLAYER_DAY).Select(d => (long.Parse(uid), d))), kept);
    }
}
