/*
 * Starts the standalone server as a separate process and judges it from outside, by its exit code,
 * its console output, its replies and the database it writes. UploadLoad does the shared work:
 * StartServer launches the process, AddressOf yields the address it listens on, and RunAsync plays
 * many uploading clients and reports what was acknowledged. Runs expected to stop by themselves
 * wait for the exit under a time limit; the others ask for the address first, send requests and
 * finally kill the process. AssertStored compares acknowledged uploads with the store, and for
 * SQLite it opens the file after that kill.
 */
using Rolvex.Server;
using Rolvex.Bench;
using Xunit;

namespace Rolvex.Tests.Online;

/// <summary>The standalone server as its own process.</summary>
public class ServerProcessTests
{
    readonly Xunit.Abstractions.ITestOutputHelper output;
    public ServerProcessTests(Xunit.Abstractions.ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// A row sets the salt through the variable or through settings.json and leaves the other null,
    /// so the message must name the right source. A space does not count as printable: "sixteen
    /// chars 16" has the right length, 16, and is still refused for its two spaces.
    /// </summary>
    [Theory]
    [InlineData("short", null, "the salt in ROLVEX_SALT must be 16 printable ASCII characters (it has 5)")]
    [InlineData("fifteen-chars!!", null, "the salt in ROLVEX_SALT must be 16 printable ASCII characters (it has 15)")]
    [InlineData("sixteen chars 16", null, "the salt in ROLVEX_SALT must be 16 printable ASCII characters (it has 16, not all printable)")]
    [InlineData(null, "{\"salt\": \"tiny\"}", "the salt in settings.json must be 16 printable ASCII characters (it has 4)")]
    // a salt meant to be set never falls back to the public development one
    [InlineData("", null, "the salt in ROLVEX_SALT must be 16 printable ASCII characters (it has 0)")]
    [InlineData(null, "{\"salt\": 12345}", "the salt in settings.json is a number, not text")]
    [InlineData(null, "{\"salt\": \"RolvexDevSalt-16\"", "settings.json is not valid JSON (line 1)")]
    [InlineData(null, "[\"RolvexDevSalt-16\"]", "settings.json is not a JSON object")]
    // valid JSON whose escape is half a character, bytes that are not UTF-8, a folder: never the development salt
    [InlineData(null, "{\"salt\": \"RolvexDevSalt-1\\ud800\"}", "the salt in settings.json is not text: an escape in it is no character")]
    [InlineData(null, "{\"salt\": \"RolvexDevSalt-1\u00ff\"}", "settings.json is not UTF-8 text")]
    [InlineData(null, "", "settings.json cannot be read: it is a folder")]
    public async Task A_malformed_salt_stops_the_server_with_one_line_and_exit_code_2(string salt, string settings, string message)
    {
        string dir = Support.TestEngine.NewTempDir("rolvex-salt");
        string path = Path.Combine(dir, ServerOptions.SETTINGS_FILE);
        // The row with empty settings makes a folder under the file's name, so something is there
        // but cannot be read as a file. Null creates nothing, which leaves the variable as the
        // source under test.
        if (settings == "") Directory.CreateDirectory(path);
        // U+00FF stands for the byte 0xFF, which starts no UTF-8 character
        else if (settings != null) File.WriteAllBytes(path, settings.Select(c => (byte)c).ToArray());
        using var server = UploadLoad.StartServer(dir, salt);
        // Both outputs are read from the start, before the wait for the exit: a process blocks
        // once a redirected pipe is full, and would then not exit.
        var errors = server.StandardError.ReadToEndAsync();
        // This local hides the field of the same name; here it is the server's standard output,
        // not the test's.
        var output = server.StandardOutput.ReadToEndAsync();
        // A server that accepted the salt would keep running, so reaching 30 s counts as the
        // failure "started instead of refusing".
        using var limit = new CancellationTokenSource(30_000);
        try { await server.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException)
        {
            // The whole process tree is killed and waited for, which closes the pipe; otherwise
            // the await of its output in the failure message would not finish.
            server.Kill(true);
            await server.WaitForExitAsync();
            Assert.Fail("the server started instead of refusing: " + await output);
        }
        // Exit code 2 stands for a refused setting; a well-formed setting with which the start
        // fails gives 1, as the database test below checks.
        Assert.Equal(2, server.ExitCode);
        // Trimming takes line ends off the end only, so a second line of text, such as a stack
        // trace, would break the equality.
        Assert.Equal("Rolvex.Server: " + message, (await errors).TrimEnd('\n'));
        Assert.Equal("", await output);
        // No database file means the salt was refused before the store was created.
        Assert.False(File.Exists(Path.Combine(dir, ServerOptions.DATABASE_FILE)));
    }

    /// <summary>The standalone server's own process with these arguments and variables; its exit code and error output.</summary>
    static async Task<(int code, string errors)> RunServer(string dir, Dictionary<string, string> variables, params string[] args)
    {
        // Port 0 lets the system pick a free port, so runs side by side do not collide.
        using var server = UploadLoad.StartServer(dir, "http://127.0.0.1:0", variables, args);
        var errors = server.StandardError.ReadToEndAsync();
        // The output is not looked at but is still drained, so that a full pipe cannot hold up the
        // exit.
        _ = server.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(60_000);
        // A server that is still running after 60 s is killed and the cancellation is thrown on,
        // so the calling test fails and no process stays behind.
        try { await server.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException) { server.Kill(true); throw; }
        // The read of the errors ends when the process closes its pipe, so after the exit this is
        // the complete text.
        return (server.ExitCode, await errors);
    }

    [Fact]
    public async Task The_database_comes_from_its_variable_without_showing_the_password_and_a_bad_massive_limit_is_refused()
    {
        string dir = Support.TestEngine.NewTempDir("rolvex-options");
        // nothing listens on port 1: the store cannot open, and the failure names no password
        var (code, errors) = await RunServer(dir, new() { [Rolvex.Server.Program.DB_VARIABLE] = "Host=127.0.0.1;Port=1;Username=u;Password=sekret-pw-9;Timeout=2" });
        // The connection string is well formed and the failure comes from opening the store, hence
        // 1 and not the 2 of a refused argument.
        Assert.Equal(1, code);
        Assert.StartsWith("Rolvex.Server: the server could not start", errors);
        Assert.DoesNotContain("sekret-pw-9", errors);

        // One value below the range, one that is no number, and one just above the upper end of
        // 100000.
        foreach (var bad in new[] { "-1", "x", "100001" })
        {
            var (badCode, badErrors) = await RunServer(dir, new(), "--massive-limit", bad);
            Assert.Equal(2, badCode);
            Assert.StartsWith("Rolvex.Server: --massive-limit needs a whole number from 0 to 100000, not '" + bad + "'", badErrors);
        }
        // Help must end the process by itself: a server that went on to listen would run into the
        // limit in RunServer.
        var (helpCode, _) = await RunServer(dir, new(), "--help");
        Assert.Equal(0, helpCode);
    }

    [Fact]
    public async Task With_a_certificate_configured_the_server_answers_over_https()
    {
        string dir = Support.TestEngine.NewTempDir("rolvex-https");
        using var key = System.Security.Cryptography.RSA.Create(2048);
        var request = new System.Security.Cryptography.X509Certificates.CertificateRequest("CN=127.0.0.1", key,
            System.Security.Cryptography.HashAlgorithmName.SHA256, System.Security.Cryptography.RSASignaturePadding.Pkcs1);
        var names = new System.Security.Cryptography.X509Certificates.SubjectAlternativeNameBuilder();
        names.AddIpAddress(System.Net.IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        // The certificate is its own issuer, so no trusted root vouches for it and the client
        // below has to recognise it by thumbprint. It is valid from a day ago until a day ahead.
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        string pfx = Path.Combine(dir, "server.pfx");
        // The PFX export carries the private key along with the certificate, which the server
        // needs for the TLS handshake. Its password must equal the one passed in the variable
        // below.
        File.WriteAllBytes(pfx, certificate.Export(System.Security.Cryptography.X509Certificates.X509ContentType.Pfx, "pfx-pw-3"));

        // A double underscore in a variable's name stands for the colon between configuration
        // sections, so these two set Path and Password under Kestrel:Certificates:Default.
        using var server = UploadLoad.StartServer(dir, "https://127.0.0.1:0", new Dictionary<string, string>
        {
            ["Kestrel__Certificates__Default__Path"] = pfx, ["Kestrel__Certificates__Default__Password"] = "pfx-pw-3",
        });
        // Disposing a Process object does not end the process, so the finally block kills it even
        // when an assertion fails.
        try
        {
            string url = await UploadLoad.AddressOf(server);
            Assert.StartsWith("https://127.0.0.1:", url);
            // Filled in by the validation callback during the handshake, so the last assertion can
            // show which certificate the server presented.
            string presented = null;
            using var handler = new HttpClientHandler
            {
                ServerCertificateCustomValidationCallback = (_, c, _, _) => (presented = c?.Thumbprint) == certificate.Thumbprint,
            };
            using var client = new HttpClient(handler);
            using var reply = await client.GetAsync(url + "bucket/massive/m%20(1).bytes");
            // A 404 is enough here: a status code can come back only after the handshake succeeded
            // and the request was answered.
            Assert.Equal(404, (int)reply.StatusCode);
            Assert.Equal(certificate.Thumbprint, presented);
        }
        finally { server.Kill(true); await server.WaitForExitAsync(); }
    }

    /// <summary>
    /// The load test: 1,000 clients upload for 3 s against the server in its own process; every acknowledged upload is
    /// stored. From HttpClient and from the bench's keep-alive client on raw sockets, which acknowledges only whole replies.
    /// </summary>
    [Theory]
    [InlineData(UploadLoad.Client.Http)]
    [InlineData(UploadLoad.Client.Raw)]
    [Trait("Category", "Load")]
    public async Task A_thousand_clients_uploading_lose_no_acknowledged_write(UploadLoad.Client client)
    {
        string dir = Support.TestEngine.NewTempDir("rolvex-load");
        UploadLoad.Result result;
        // The server is killed and gone before the block ends, so AssertStored reads a file that
        // no other process is still writing.
        using (var server = UploadLoad.StartServer(dir))
        {
            try
            {
                string url = await UploadLoad.AddressOf(server);
                result = await UploadLoad.RunAsync(url, ServerOptions.DEVELOPMENT_SALT, 1000, TimeSpan.FromSeconds(3), "load-", client: client);
            }
            finally { server.Kill(true); await server.WaitForExitAsync(); }
        }
        output.WriteLine($"profile uploads, 1,000 clients ({client}), server in its own process: " + result);
        Assert.Equal(0, result.Failures);
        // The dictionary is keyed by player, so 1000 entries mean that each client had at least
        // one upload acknowledged.
        Assert.Equal(1000, result.AcknowledgedCoins.Count);
        await AssertStored(dir, result);
    }

    /// <summary>Every acknowledged upload is in the database: its coins or a later upload's.</summary>
    static async Task AssertStored(string dir, UploadLoad.Result result)
    {
        using var store = new SqliteGameStore(Path.Combine(dir, ServerOptions.DATABASE_FILE));
        await AssertStored(store, result);
    }

    static async Task AssertStored(IGameStore store, UploadLoad.Result result)
    {
        // At least, not equal: an upload can be stored although its reply never reached the
        // client. With 40 coins acknowledged, a stored 41 passes and 39 fails. A missing player
        // gives null, and null >= coins is false, so that fails too.
        foreach (var (did, coins) in result.AcknowledgedCoins)
            Assert.True((await store.FindByDidAsync(did))?.Coins >= coins, did + " lost the upload of " + coins + " coins");
    }

    /// <summary>
    /// A flood of uploads and of refused requests against the server in its own process, at the default level: its
    /// console gets no line per request, and names a few refusals only.
    /// </summary>
    [Fact]
    public async Task A_flood_of_requests_leaves_the_console_log_bounded()
    {
        string dir = Support.TestEngine.NewTempDir("rolvex-flood");
        using var server = UploadLoad.StartServer(dir);
        var console = new MemoryStream();
        // Besides the address this overload returns a task that copies the console into the stream
        // for as long as the server runs.
        var (url, copied) = await UploadLoad.AddressOf(server, console);
        UploadLoad.Result uploads;
        int refused = 0;
        try
        {
            using var client = new HttpClient();
            // Sixteen loops of 200 requests each, started here and awaited after the uploads, so
            // refusals and uploads reach the server together.
            var refusals = Task.WhenAll(Enumerable.Range(0, 16).Select(async c =>
            {
                for (int i = 0; i < 200; i++)
                {
                    var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["did"] = "flood-secret-" + c, ["pass"] = "wrong" });
                    using var reply = await client.PostAsync(url + "update/", form);
                    // A refusal is recognised by its body, which begins with "e=", not by the
                    // status code. The loops share the counter, hence the interlocked increment.
                    if ((await reply.Content.ReadAsStringAsync()).StartsWith("e=", StringComparison.Ordinal)) Interlocked.Increment(ref refused);
                }
            }));
            uploads = await UploadLoad.RunAsync(url, ServerOptions.DEVELOPMENT_SALT, 32, TimeSpan.FromSeconds(2), "flood-");
            await refusals;
            await Task.Delay(500); // what was logged reaches the console
        }
        finally { server.Kill(true); await server.WaitForExitAsync(); }
        // The copy ends when the killed process's output closes; reading the stream earlier could
        // miss the last lines.
        await copied;
        string shown = System.Text.Encoding.UTF8.GetString(console.ToArray());
        output.WriteLine($"{uploads.Uploads} uploads and {refused} refusals: {console.Length} bytes of console");
        Assert.Equal(3200, refused);
        Assert.True(uploads.Uploads > 1000, "too few uploads: " + uploads.Uploads);
        // The bound rules out a line per request: 3200 refusals and over 1000 uploads at only two
        // bytes each would already pass 8400 bytes.
        Assert.True(console.Length < 8000, $"{console.Length} bytes of console, from: " + shown[..Math.Min(600, shown.Length)]);
        // At least one line, so that refusals do not go unreported, and at most 20 for the 3200 of
        // them.
        Assert.InRange(shown.Split('\n').Count(l => l.Contains("update/ refused for ", StringComparison.Ordinal)), 1, 20);
        // The ids sent by the refused clients all begin with this text, so the log lines must not
        // repeat them.
        Assert.DoesNotContain("flood-secret", shown);
    }

    /// <summary>kill -9 of the server in the middle of uploads: what it acknowledged is there when it starts again.</summary>
    [Theory, InlineData("sqlite"), Postgres]
    public async Task A_server_killed_during_uploads_keeps_every_acknowledged_one(string kind)
    {
        string dir = Support.TestEngine.NewTempDir("rolvex-kill");
        // Null for SQLite, whose file lies in the server's own folder; a using declaration accepts
        // null and disposes nothing.
        using var fresh = kind == "sqlite" ? null : new GameStoreTests.Fresh(kind);
        using var server = fresh == null ? UploadLoad.StartServer(dir) : UploadLoad.StartServer(dir, null, "--db", fresh.Connection);
        string url = await UploadLoad.AddressOf(server);
        using var stop = new CancellationTokenSource();
        // Not awaited yet: the load is set to run for 20 s, so the kill after 1.5 s falls in the
        // middle of it.
        var load = UploadLoad.RunAsync(url, ServerOptions.DEVELOPMENT_SALT, 64, TimeSpan.FromSeconds(20), "kill-", stop.Token);
        await Task.Delay(1500);
        server.Kill(true); // SIGKILL: no shutdown of any kind
        await server.WaitForExitAsync();
        // With the server gone the clients could only collect failures until their 20 s are over,
        // so they are told to stop.
        stop.Cancel();
        var result = await load;
        output.WriteLine($"{result.Uploads} uploads acknowledged before the kill");
        // Without this floor a load that got nothing acknowledged would pass, as there would be
        // nothing to compare. Failures are not checked, because the kill itself cuts requests off.
        Assert.True(result.Uploads > 100, "too few uploads before the kill: " + result.Uploads);
        if (fresh == null) await AssertStored(dir, result);
        else await AssertStored(fresh.Store, result);
    }

    /// <summary>The standalone server with "--db": its store on PostgreSQL, shared by two instances.</summary>
    [Theory, Postgres]
    public async Task Two_servers_on_one_postgresql_database_serve_the_same_players(string kind)
    {
        using var fresh = new GameStoreTests.Fresh(kind);
        string dirA = Support.TestEngine.NewTempDir("rolvex-pg-a"), dirB = Support.TestEngine.NewTempDir("rolvex-pg-b");
        // Each server has its own folder, so the database given by "--db" is what the two share.
        using var a = UploadLoad.StartServer(dirA, null, "--db", fresh.Connection);
        using var b = UploadLoad.StartServer(dirB, null, "--db", fresh.Connection);
        try
        {
            string urlA = await UploadLoad.AddressOf(a), urlB = await UploadLoad.AddressOf(b);
            // Different prefixes keep the two groups of players apart, so neither load overwrites
            // the other's coins.
            var results = await Task.WhenAll(UploadLoad.RunAsync(urlA, ServerOptions.DEVELOPMENT_SALT, 32, TimeSpan.FromSeconds(2), "pg-"),
                UploadLoad.RunAsync(urlB, ServerOptions.DEVELOPMENT_SALT, 32, TimeSpan.FromSeconds(2), "pg-b-"));
            foreach (var r in results)
            {
                output.WriteLine("profile uploads, 32 clients, server on PostgreSQL: " + r);
                Assert.Equal((0, 32), (r.Failures, r.AcknowledgedCoins.Count));
                await AssertStored(fresh.Store, r);
            }
            // With "--db" the server must not create a SQLite file beside it.
            Assert.False(File.Exists(Path.Combine(dirA, ServerOptions.DATABASE_FILE)));
            // one server's player is the other's
            Assert.NotNull(await fresh.Store.FindByDidAsync("pg-b-0"));
        }
        finally
        {
            foreach (var p in new[] { a, b }) { p.Kill(true); await p.WaitForExitAsync(); }
        }
    }
}
