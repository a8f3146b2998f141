/*
 * Listens on a free loopback port and serves one request per connection: it reads the request,
 * records it in Requests, answers through RawHandler if that is set or else through Handler, and
 * closes the connection. Connections are served without waiting for one another, so handlers can
 * overlap. One cancellation token ends the accept loop, the reads and the held replies when the
 * server is disposed. Set the handler before sending the request it should answer.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Rolvex.Tests;

/// <summary>A minimal HTTP/1.1 server on 127.0.0.1 for tests: records requests and answers through a handler.</summary>
public sealed class LoopbackHttpServer : IDisposable
{
    public sealed record Request(string Method, string Path, Dictionary<string, string> Headers, byte[] Body)
    {
        public string BodyText => Encoding.UTF8.GetString(Body);
        /// <summary>
        /// ReadRequest stores the names in lower case, so the lookup ignores case; a missing header
        /// gives null.
        /// </summary>
        public string Header(string name) => Headers.TryGetValue(name.ToLowerInvariant(), out var v) ? v : null;
    }

    public sealed record Response(int Status, byte[] Body, params string[] Headers);

    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();

    /// <summary>Builds the answer; a task that never ends keeps the client waiting.</summary>
    public Func<Request, Task<Response>> Handler { get; set; } = r => Task.FromResult(new Response(200, r.Body));

    /// <summary>When set, writes the whole reply itself (status line, headers and body, as raw bytes) instead of <see cref="Handler"/>.</summary>
    public Func<Request, Stream, CancellationToken, Task> RawHandler { get; set; }

    /// <summary>
    /// Filled before the handler runs, so a test can see a request whose reply is still held back.
    /// </summary>
    public ConcurrentQueue<Request> Requests { get; } = new();
    /// <summary>Set once the first response has been written.</summary>
    public TaskCompletionSource Responded { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public LoopbackHttpServer()
    {
        listener.Start();
        // Started after Start, which binds the port that Url reads. The task is not awaited and
        // runs until Dispose cancels it.
        _ = AcceptLoop();
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";

    async Task AcceptLoop()
    {
        try
        {
            while (true) _ = Serve(await listener.AcceptTcpClientAsync(stop.Token));
        }
        catch (Exception) when (stop.IsCancellationRequested) { }
    }

    async Task Serve(TcpClient client)
    {
        // Closes the connection on every way out, including after a raw reply.
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var request = await ReadRequest(stream);
            Requests.Enqueue(request);
            if (RawHandler != null)
            {
                await RawHandler(request, stream, stop.Token);
                Responded.TrySetResult();
                return;
            }
            // WaitAsync gives up on a handler task that never ends once the server stops.
            var response = await Handler(request).WaitAsync(stop.Token);
            var extra = string.Concat(response.Headers.Select(h => h + "\r\n"));
            var head = $"HTTP/1.1 {response.Status} {(HttpStatusCodeText(response.Status))}\r\nContent-Length: {response.Body.Length}\r\n{extra}Connection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
            await stream.WriteAsync(response.Body, stop.Token);
            Responded.TrySetResult();
        }
        catch (Exception) when (stop.IsCancellationRequested) { }
    }

    /// <summary>
    /// Codes without an enum name, such as 299, get the text "Status".
    /// </summary>
    static string HttpStatusCodeText(int status) => Enum.IsDefined(typeof(HttpStatusCode), status) ? ((HttpStatusCode)status).ToString() : "Status";

    async Task<Request> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        // Reading one byte at a time stops exactly after the blank line, so the body is still in
        // the stream for ReadExactlyAsync.
        while (!EndsWithBlankLine(buffer))
        {
            if (await stream.ReadAsync(one, stop.Token) == 0) throw new IOException("connection closed in the headers");
            buffer.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>();
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            // The first colon separates name and value, so a Host value keeps its port. A repeated
            // header keeps its last value.
            headers[line[..colon].Trim().ToLowerInvariant()] = line[(colon + 1)..].Trim();
        }
        // Without a Content-Length the body is taken as empty.
        var body = new byte[headers.TryGetValue("content-length", out var len) ? int.Parse(len) : 0];
        await stream.ReadExactlyAsync(body, stop.Token);
        return new Request(first[0], first[1], headers, body);
    }

    static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        // Cancelling comes first: the accept loop swallows the exception from its stopped listener
        // only when cancellation has been requested.
        stop.Cancel();
        listener.Stop();
    }
}
