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
        server.Dispose();
        engine.Dispose();
    }

    /// <summary>Runs frames until the condition holds (at most a few real seconds).</summary>
    static void FramesUntil(Func<bool> condition, double seconds = 5)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, "timed out waiting for the request");
            EngineLoop.Frame();
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void A_form_post_sends_its_fields_in_order_and_completes_on_the_main_thread_in_a_frame()
    {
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

        Assert.True(SpinWait.SpinUntil(() => server.Responded.Task.IsCompleted, 5000), "no request reached the server");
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
        Assert.Equal("version=1.2&name=x+y%26z%3D%C3%A9&n=42", request.BodyText);
    }

    [Theory]
    [InlineData("time-out")]
    [InlineData("refused")]
    [InlineData("bad url")]
    public void A_request_that_gets_no_response_is_reported_as_a_failure(string failure)
    {
        string url = server.Url;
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
        Assert.Equal(0, result.StatusCode);
        Assert.False(string.IsNullOrEmpty(result.Error));
        if (failure == "time-out")
        {
            Assert.Equal(HttpResult.TimeoutError, result.Error);
            Assert.InRange(clock.Elapsed.TotalSeconds, 0.25, 3);
        }
    }

    static string ClosedPortUrl()
    {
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
        Assert.True(result.IsHttpError);
        Assert.False(result.IsNetworkError);
        Assert.Equal(503, result.StatusCode);
        Assert.Equal("busy", result.Text);
        Assert.Contains("503", result.Error);
    }

    [Fact]
    public void An_upload_reports_rising_progress_up_to_one_and_delivers_every_byte()
    {
        var payload = new byte[200_000];
        new Random(1).NextBytes(payload);
        var progress = new List<float>();
        HttpResult result = null;

        var op = Http.Upload(server.Url + "record/", payload, "application/octet-stream", r => result = r);
        op.ProgressChanged += progress.Add;
        FramesUntil(() => result != null);

        Assert.True(result.Success);
        Assert.Equal(payload, result.Bytes);
        Assert.True(server.Requests.TryDequeue(out var request));
        Assert.Equal(payload, request.Body);
        Assert.True(progress.Count > 2, $"only {progress.Count} progress reports");
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(1f, progress[^1]);
        Assert.Equal(1f, op.UploadProgress);
    }

    [Fact]
    public void A_form_with_binary_data_is_sent_as_multipart()
    {
        HttpResult result = null;
        var form = new HttpForm().AddField("id", "7").AddBinaryData("picture", new byte[] { 1, 2, 3 }, "p.png", "image/png");
        Http.Upload(server.Url + "picture/", form, r => result = r);
        FramesUntil(() => result != null);

        Assert.True(server.Requests.TryDequeue(out var request));
        Assert.StartsWith("multipart/form-data", request.Header("Content-Type"));
        Assert.Contains("name=id", request.BodyText);
        Assert.Contains("filename=p.png", request.BodyText);
        Assert.Contains("image/png", request.BodyText);
    }

    [Fact]
    public void A_request_in_flight_when_the_engine_resets_never_completes()
    {
        var release = new TaskCompletionSource<LoopbackHttpServer.Response>();
        server.Handler = _ => release.Task;
        bool called = false;
        Http.PostForm(server.Url, new HttpForm(), _ => called = true);
        SpinWait.SpinUntil(() => !server.Requests.IsEmpty, 5000);

        engine.Restart();
        release.SetResult(new LoopbackHttpServer.Response(200, Array.Empty<byte>()));
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < 300) { EngineLoop.Frame(); Thread.Sleep(5); }

        Assert.False(called);
    }
}
