/*
 * Exercises the HTTP client against a real socket server on the loopback address. A test starts a
 * request from its own thread with a callback that stores the result, then runs engine frames
 * through FramesUntil until that result appears, because completions are delivered inside a frame.
 * xUnit creates a new instance for each test case, so the engine and server are not shared between
 * cases. Http.SilenceTimeout and Http.MaxResponseBytes are static and outlive a case, so tests
 * that change them restore the old value in a finally block.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests;

public sealed class HttpTests : IDisposable
{
    readonly HeadlessEngine engine = new();
    readonly LoopbackHttpServer server = new();

    public void Dispose()
    {
        // Stopping the server first cancels its pending reads and held replies while the engine
        // still exists.
        server.Dispose();
        engine.Dispose();
    }

    /// <summary>Runs frames until the condition holds (at most a few real seconds).</summary>
    static void FramesUntil(Func<bool> condition, double seconds = 5)
    {
        var clock = Stopwatch.StartNew();
        // The condition is checked before the first frame, so a result that is already there runs
        // no frame at all.
        while (!condition())
        {
            // The limit is real time, not a frame count. A request that never completes fails the
            // test here instead of hanging the run.
            Assert.True(clock.Elapsed.TotalSeconds < seconds, "timed out waiting for the request");
            EngineLoop.Frame();
            // The pause gives the network threads time to work between frames; without it this
            // loop would keep a core busy.
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void A_form_post_sends_its_fields_in_order_and_completes_on_the_main_thread_in_a_frame()
    {
        // The check mark takes three bytes in UTF-8, so the Text assertion below also covers
        // decoding of a reply that is not plain ASCII.
        server.Handler = _ => Task.FromResult(new LoopbackHttpServer.Response(200, Encoding.UTF8.GetBytes("ok ✓")));
        int mainThread = Environment.CurrentManagedThreadId;
        HttpResult result = null;
        int callbackThread = -1;
        bool onMainThread = false;
        var form = new HttpForm().AddField("version", "1.2").AddField("name", "x y&z=é").AddField("n", 42);

        var op = Http.PostForm(server.Url + "startup/", form, r =>
        {
            result = r;
            callbackThread = Environment.CurrentManagedThreadId;
            onMainThread = MainThread.IsMainThread;
        });

        // Blocks this thread without running a frame. Responded is set after the body is written,
        // so the reply is on its way when the wait ends.
        Assert.True(SpinWait.SpinUntil(() => server.Responded.Task.IsCompleted, 5000), "no request reached the server");
        // The extra 200 ms lets the client receive the reply. A null result after that shows that
        // completion waits for a frame, not that the reply was late.
        Thread.Sleep(200);
        Assert.Null(result);
        Assert.False(op.IsDone);

        FramesUntil(() => result != null);
        Assert.Equal(mainThread, callbackThread);
        Assert.True(onMainThread);
        Assert.True(result.Success);
        Assert.Equal(200, result.StatusCode);
        Assert.Equal("ok ✓", result.Text);
        Assert.Same(result, op.Result);

        Assert.True(server.Requests.TryDequeue(out var request));
        Assert.Equal(("POST", "/startup/"), (request.Method, request.Path));
        Assert.StartsWith("application/x-www-form-urlencoded", request.Header("Content-Type"));
        // The second value holds characters that would break the encoding if sent raw: the space
        // becomes +, & becomes %26, = becomes %3D, and é becomes its two UTF-8 bytes %C3%A9. The
        // fields keep the order of the AddField calls.
        Assert.Equal("version=1.2&name=x+y%26z%3D%C3%A9&n=42", request.BodyText);
    }

    [Theory]
    [InlineData("time-out")]
    [InlineData("refused")]
    [InlineData("bad url")]
    public void A_request_that_gets_no_response_is_reported_as_a_failure(string failure)
    {
        string url = server.Url;
        // Nothing completes this task, so the 0.3 s limit passed to PostForm has to end the
        // request. The server drops its own wait when it is disposed.
        if (failure == "time-out") server.Handler = _ => new TaskCompletionSource<LoopbackHttpServer.Response>().Task;
        if (failure == "refused") url = ClosedPortUrl();
        if (failure == "bad url") url = "file:///etc/hostname";
        HttpResult result = null;
        var clock = Stopwatch.StartNew();

        Http.PostForm(url, new HttpForm().AddField("a", "1"), r => result = r, timeoutSeconds: 0.3f);
        FramesUntil(() => result != null);

        Assert.False(result.Success);
        Assert.True(result.IsNetworkError);
        Assert.False(result.IsHttpError);
        // Status 0 means that no reply arrived, which tells these cases apart from an HTTP error
        // such as 503.
        Assert.Equal(0, result.StatusCode);
        Assert.False(string.IsNullOrEmpty(result.Error));
        if (failure == "time-out")
        {
            Assert.Equal(HttpResult.TimeoutError, result.Error);
            // The lower bound sits a little under 0.3 s to tolerate timer rounding. The upper
            // bound shows that the limit given with the request ended it, not the 5 s of
            // FramesUntil.
            Assert.InRange(clock.Elapsed.TotalSeconds, 0.25, 3);
        }
    }

    static string ClosedPortUrl()
    {
        // Port 0 asks the system for a free port. Once the probe has stopped, nothing listens
        // there, so a connection attempt is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    [Fact]
    public void An_error_status_is_a_failure_that_keeps_the_body()
    {
        server.Handler = _ => Task.FromResult(new LoopbackHttpServer.Response(503, Encoding.UTF8.GetBytes("busy")));
        HttpResult result = null;
        Http.GetBytes(server.Url, r => result = r);
        FramesUntil(() => result != null);
        Assert.False(result.Success);
        // The two error flags exclude each other here: a complete reply with a failing status is
        // an HTTP error, and its body stays readable in Text.
        Assert.True(result.IsHttpError);
        Assert.False(result.IsNetworkError);
        Assert.Equal(503, result.StatusCode);
        Assert.Equal("busy", result.Text);
        Assert.Contains("503", result.Error);
    }

    [Fact]
    public void An_upload_reports_rising_progress_up_to_one_and_delivers_every_byte()
    {
        // The payload is large enough to need several progress reports, and the fixed seed makes
        // it the same in each run.
        var payload = new byte[200_000];
        new Random(1).NextBytes(payload);
        var progress = new List<float>();
        HttpResult result = null;

        var op = Http.Upload(server.Url + "record/", payload, "application/octet-stream", r => result = r);
        op.ProgressChanged += progress.Add;
        FramesUntil(() => result != null);

        Assert.True(result.Success);
        // No handler is set, so the server echoes the request body. This line therefore checks the
        // download, and the comparison with request.Body below checks the upload.
        Assert.Equal(payload, result.Bytes);
        Assert.True(server.Requests.TryDequeue(out var request));
        Assert.Equal(payload, request.Body);
        Assert.True(progress.Count > 2, $"only {progress.Count} progress reports");
        // Comparing the list with its sorted copy proves that progress does not go backwards;
        // equal neighbours are accepted.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(1f, progress[^1]);
        Assert.Equal(1f, op.UploadProgress);
    }

    [Fact]
    public void A_form_with_binary_data_is_sent_as_multipart()
    {
        HttpResult result = null;
        // The binary part is what moves the form from URL encoding to multipart; a form with plain
        // fields is sent as application/x-www-form-urlencoded.
        var form = new HttpForm().AddField("id", "7").AddBinaryData("picture", new byte[] { 1, 2, 3 }, "p.png", "image/png");
        Http.Upload(server.Url + "picture/", form, r => result = r);
        FramesUntil(() => result != null);

        Assert.True(server.Requests.TryDequeue(out var request));
        Assert.StartsWith("multipart/form-data", request.Header("Content-Type"));
        // The names are expected without quotes: a part header with name="id" would not contain
        // this text.
        Assert.Contains("name=id", request.BodyText);
        Assert.Contains("filename=p.png", request.BodyText);
        Assert.Contains("image/png", request.BodyText);
    }

    [Fact]
    public void A_request_in_flight_when_the_engine_resets_never_completes()
    {
        var release = new TaskCompletionSource<LoopbackHttpServer.Response>();
        // Holds the reply back until release is set, so the request is still open when the engine
        // restarts.
        server.Handler = _ => release.Task;
        bool called = false;
        Http.PostForm(server.Url, new HttpForm(), _ => called = true);
        // The server queues a request before it calls the handler, so a non-empty queue means that
        // the request has arrived and is being held.
        SpinWait.SpinUntil(() => !server.Requests.IsEmpty, 5000);

        engine.Restart();
        // The reply is released after the restart, and the following 300 ms of frames give a stale
        // callback every chance to run.
        release.SetResult(new LoopbackHttpServer.Response(200, Array.Empty<byte>()));
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < 300) { EngineLoop.Frame(); Thread.Sleep(5); }

        Assert.False(called);
    }

    static byte[] Ascii(string s) => Encoding.ASCII.GetBytes(s);

    /// <summary>
    /// Fetches a path and runs frames until the result is there. Url ends in a slash, so the path
    /// is given without a leading one.
    /// </summary>
    HttpResult Get(string path = "", double seconds = 10)
    {
        HttpResult result = null;
        Http.GetBytes(server.Url + path, r => result = r);
        FramesUntil(() => result != null, seconds);
        return result;
    }

    [Theory]
    [InlineData("http://10.0.0.7/private", 301, "GET", false)]    // loopback to a private address over plain HTTP
    [InlineData("http://example.org/x", 302, "GET", false)]
    [InlineData("ftp://127.0.0.1/x", 307, "GET", false)]
    [InlineData("/moved", 301, "GET", true)]                        // another loopback path
    [InlineData("/moved", 303, "POST", true)]                       // goes on as a GET
    [InlineData("/moved", 307, "POST", true)]                       // keeps the method and the body
    public void Every_redirect_hop_must_be_https_or_loopback(string location, int status, string method, bool followed)
    {
        // The path /moved answers 200 and echoes the method and body it received; other paths
        // answer with the redirect under test.
        server.Handler = r => Task.FromResult(r.Path == "/moved"
            ? new LoopbackHttpServer.Response(200, Encoding.UTF8.GetBytes(r.Method + ":" + r.BodyText))
            : new LoopbackHttpServer.Response(status, Ascii("see"), "Location: " + location));
        HttpResult result = null;
        if (method == "POST") Http.PostForm(server.Url + "start", new HttpForm().AddField("a", "1"), r => result = r);
        else Http.GetBytes(server.Url + "start", r => result = r);
        FramesUntil(() => result != null);
        Assert.Equal(followed, result.Success);
        if (!followed)
        {
            Assert.Contains("refused", result.Error);
            // A single recorded request is the one to /start, so the refused target was not
            // contacted on this server.
            Assert.Single(server.Requests);
            return;
        }
        // With 307 the form arrives again as POST with a=1. After 303 the same form arrives as a
        // GET with an empty body, which echoes as "GET:", just like the plain GET after 301.
        string expected = status == 307 ? "POST:a=1" : "GET:";
        Assert.Equal(expected, result.Text);
    }

    [Theory]
    [InlineData("http://example.org/x", false)]
    [InlineData("http://192.168.1.1:8080/x", false)]
    [InlineData("https://example.org/x", true)]
    [InlineData("http://localhost:1/x", true)]
    [InlineData("http://[::1]:1/x", true)]
    [InlineData("file:///etc/passwd", false)]
    public void Only_https_or_plain_http_to_loopback_is_fetched(string url, bool allowed)
    {
        Assert.Equal(allowed, Http.IsAllowedAddress(new Uri(url), out string error));
        // Allowed addresses stop at the direct check, so the test does not go out to the network.
        // Refused ones are also sent through a request, which must report the same reason.
        if (allowed) return;
        HttpResult result = null;
        Http.GetBytes(url, r => result = r);
        FramesUntil(() => result != null);
        Assert.False(result.Success);
        Assert.Contains("refused: " + error, result.Error);
    }

    [Theory]
    [InlineData(200, "", true)]
    [InlineData(204, "", true)]
    [InlineData(299, "", true)]
    [InlineData(302, "", false)]
    [InlineData(301, "Location: /loop", false)]
    [InlineData(304, "", false)]
    [InlineData(300, "", false)]
    public void Only_a_2xx_reply_is_a_success(int status, string header, bool success)
    {
        server.Handler = _ => Task.FromResult(new LoopbackHttpServer.Response(status, Ascii("body"), header.Length > 0 ? new[] { header } : Array.Empty<string>()));
        // The path matches the "Location: /loop" case, which makes that reply redirect to itself.
        // The 302 case has no Location, so there is nowhere to go and it stands as the final
        // reply.
        var result = Get("loop");
        Assert.Equal(success, result.Success);
        Assert.Equal(status, result.StatusCode);
        // Replies such as 304 and 300 are not redirects to follow, yet still count as HTTP errors
        // because their status lies outside 200 to 299.
        Assert.Equal(!success, result.IsHttpError);
        Assert.False(result.IsNetworkError);
        if (!success) Assert.Contains(status.ToString(), result.Error);
        // a redirect loop ends after a few rounds, not fifty
        Assert.InRange(server.Requests.Count, 1, 11);
    }

    [Theory]
    [InlineData("HTTP/1.1 099 Low\r\nContent-Length: 0\r\n\r\n", 99)]
    [InlineData("HTTP/1.1 000 None\r\nContent-Length: 0\r\n\r\n", 0)]
    [InlineData("HTTP/1.1 42 Low\r\nContent-Length: 0\r\n\r\n", 0)]
    public void A_status_below_100_is_a_failure_with_its_status(string reply, int status)
    {
        // The reply is written raw because Handler formats the status as a number and would turn
        // 099 into 99. The three digits 099 are reported as status 99, while the two-digit 42 is
        // not accepted as a status and gives 0.
        server.RawHandler = async (_, stream, token) => await stream.WriteAsync(Ascii(reply), token);
        var result = Get();
        Assert.False(result.Success);
        Assert.Equal(status, result.StatusCode);
        Assert.False(string.IsNullOrEmpty(result.Error));
    }

    [Theory]
    [InlineData("before the headers")]
    [InlineData("inside the body")]
    public void A_download_without_a_time_out_fails_when_the_server_falls_silent(string where)
    {
        float old = Http.SilenceTimeout;
        // The limit is static and is read by requests started after this point, so it is shortened
        // before Get and restored in the finally block.
        Http.SilenceTimeout = 0.5f;
        try
        {
            server.RawHandler = async (_, stream, token) =>
            {
                // The headers promise 100 bytes and four are sent, so the client is left waiting
                // for 96 more.
                if (where == "inside the body") await stream.WriteAsync(Ascii("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\nsome"), token);
                // Keeps the connection open and silent. Returning would close it, and the client
                // would then see an early end instead of silence. Disposing the server cancels the
                // token and ends the wait.
                await Task.Delay(Timeout.Infinite, token);
            };
            var clock = Stopwatch.StartNew();
            var result = Get(seconds: 5);
            Assert.Equal(HttpResult.TimeoutError, result.Error);
            Assert.True(result.IsNetworkError);
            Assert.InRange(clock.Elapsed.TotalSeconds, 0.4, 4);
        }
        finally { Http.SilenceTimeout = old; }
    }

    [Fact]
    public void A_slow_download_that_keeps_sending_is_not_cut_by_the_silence_limit()
    {
        float old = Http.SilenceTimeout;
        Http.SilenceTimeout = 0.4f;
        try
        {
            server.RawHandler = async (_, stream, token) =>
            {
                await stream.WriteAsync(Ascii("HTTP/1.1 200 OK\r\nContent-Length: 8\r\n\r\n"), token);
                // Eight gaps of 150 ms make 1.2 s, three times the 0.4 s limit, while a single gap
                // stays well below it. The download succeeds because the limit measures silence
                // and not total time.
                for (int i = 0; i < 8; i++) { await Task.Delay(150, token); await stream.WriteAsync(Ascii("x"), token); }
            };
            var result = Get();
            Assert.True(result.Success, result.Error);
            Assert.Equal("xxxxxxxx", result.Text);
        }
        finally { Http.SilenceTimeout = old; }
    }

    [Theory]
    [InlineData("declared", 5000, false)]
    [InlineData("chunked", 5000, false)]
    [InlineData("declared", 1000, true)]
    [InlineData("chunked", 1000, true)]
    public void A_reply_body_over_the_limit_fails_instead_of_being_buffered(string framing, int length, bool success)
    {
        long old = Http.MaxResponseBytes;
        // The limit is inclusive: a body of exactly 1000 bytes succeeds in both framings.
        Http.MaxResponseBytes = 1000;
        try
        {
            server.RawHandler = async (_, stream, token) =>
            {
                var body = new string('b', length);
                // A declared length shows the size before the body arrives. A chunked reply has no
                // total up front, so the client has to count while reading. Chunk sizes are
                // hexadecimal: 5000 is written as 1388 and 1000 as 3e8.
                string reply = framing == "declared"
                    ? $"HTTP/1.1 200 OK\r\nContent-Length: {length}\r\n\r\n{body}"
                    : $"HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n{length:x}\r\n{body}\r\n0\r\n\r\n";
                await stream.WriteAsync(Ascii(reply), token);
            };
            var result = Get();
            Assert.Equal(success, result.Success);
            if (success) Assert.Equal(length, result.Bytes.Length);
            else Assert.Equal("Reply body larger than 1000 bytes", result.Error);
        }
        finally { Http.MaxResponseBytes = old; }
    }

    [Fact]
    public void Mutated_replies_complete_as_a_success_only_with_a_2xx_status()
    {
        float old = Http.SilenceTimeout;
        // A damaged reply that leaves the client waiting ends after 1 s, well inside the 5 s that
        // Get allows below.
        Http.SilenceTimeout = 1f;
        try
        {
            byte[] reply = Ascii("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: 11\r\nConnection: close\r\n\r\nhello world");
            byte[] current = reply;
            // The lambda captures the variable, not its value, so it sends whatever current holds
            // when the request arrives. The loop therefore sets current before it calls Get.
            server.RawHandler = async (_, stream, token) => await stream.WriteAsync(current, token);
            int successes = 0;
            foreach (var bytes in Mutations.Of(reply, 150, seed: 4))
            {
                current = bytes;
                var result = Get(seconds: 5);
                // A 2xx status alone is not enough: if a mutation raises Content-Length above the
                // 11 bytes sent, the status is still 200 but the body ends early.
                Assert.Equal(result.StatusCode is >= 200 and <= 299 && !result.IsNetworkError, result.Success);
                Assert.Equal(result.Success, result.Error == null);
                if (result.Success) successes++;
            }
            // Without this check the loop would also pass if every reply were rejected.
            Assert.True(successes > 0);
        }
        finally { Http.SilenceTimeout = old; }
    }
}
