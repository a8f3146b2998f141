/*
 * Answers HTTP requests for one user's picture over a bare TCP listener on the loopback address.
 * The constructor starts listening and leaves an accept loop running on the thread pool, which
 * hands each connection to its own unawaited task. There the request target is read, checked
 * against the account and turned into a drawn PNG or a JSON error, then written before the
 * connection closes. One cancellation token, shared by the loop and the connections, ends them on
 * disposal.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Rolvex.Engine;

/// <summary>
/// The social-network stand-in's graph host on loopback: "GET /{id}/picture?…&amp;width=W&amp;height=H&amp;access_token=T"
/// answers with a PNG picture of that size for the signed-in user when the token is the current one, and with a
/// JSON error otherwise.
/// </summary>
internal sealed class SocialPictureHost : IDisposable
{
    public const int MaxSide = 1024;

    /// <summary>
    /// Port 0 lets the system pick a free port, so the real number is known only once the listener
    /// has started.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Called on a worker task for each request that parses, so a login made after the start is
    /// seen by the next request.
    /// </summary>
    readonly Func<(string userId, string token)> account;

    public SocialPictureHost(Func<(string userId, string token)> account)
    {
        this.account = account;
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Url => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    async Task AcceptLoop()
    {
        try
        {
            while (!stop.IsCancellationRequested) _ = Serve(await listener.AcceptTcpClientAsync(stop.Token));
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { }
    }

    async Task Serve(TcpClient client)
    {
        // Closes the connection on every way out, as the "Connection: close" header announces.
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            string target = await ReadTarget(stream);
            var (status, type, body) = Answer(target);
            string head = $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Bad Request")}\r\nContent-Type: {type}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
            await stream.WriteAsync(body, stop.Token);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
    }

    /// <summary>The request target of a GET, read up to the end of its head (8 KB at most).</summary>
    async Task<string> ReadTarget(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        // Reading byte by byte stops exactly at the blank line that ends the head; a closed
        // connection or 8192 bytes ends it too.
        while (head.Count < 8192 && !(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (await stream.ReadAsync(one, stop.Token) == 0) break;
            head.Add(one[0]);
        }
        var first = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n")[0].Split(' ');
        // "GET /7/picture HTTP/1.1" gives "/7/picture"; another method or a broken line gives "",
        // which no user's path equals, so it is answered with 400.
        return first.Length >= 2 && first[0] == "GET" ? first[1] : "";
    }

    (int status, string type, byte[] body) Answer(string target)
    {
        int q = target.IndexOf('?');
        string path = q < 0 ? target : target[..q];
        var query = (q < 0 ? "" : target[(q + 1)..]).Split('&', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('=', 2)).ToDictionary(p => Uri.UnescapeDataString(p[0]), p => p.Length > 1 ? Uri.UnescapeDataString(p[1]) : "");
        var (userId, token) = account();
        if (token == null || path != "/" + userId + "/picture" || query.GetValueOrDefault("access_token") != token)
            return (400, "application/json", Encoding.UTF8.GetBytes("{\"error\":{\"message\":\"Invalid OAuth access token or user\"}}"));
        // Bounds the pixel array: 5000 becomes 1024, 0 becomes 1, and a missing or unreadable
        // number becomes 50.
        int Side(string key) => int.TryParse(query.GetValueOrDefault(key), out int v) ? Math.Clamp(v, 1, MaxSide) : 50;
        return (200, "image/png", Picture(userId, Side("width"), Side("height")));
    }

    /// <summary>A round badge on a background, both in colours drawn from the user's id.</summary>
    static byte[] Picture(string userId, int width, int height)
    {
        // Computed from the characters, so an id keeps its colours between runs; the 7-bit masks
        // below hold each background channel within 60 to 187.
        int seed = userId.Aggregate(17, (h, c) => h * 31 + c);
        var back = new Color32((byte)(60 + (seed & 0x7F)), (byte)(60 + ((seed >> 7) & 0x7F)), (byte)(60 + ((seed >> 14) & 0x7F)));
        var badge = new Color32((byte)(255 - back.R / 2), (byte)(255 - back.G / 2), (byte)(255 - back.B / 2));
        var pixels = new Color32[width * height];
        float r = Math.Min(width, height) * 0.35f;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Measures from the pixel's centre, which keeps the badge symmetric for even and
                // odd sizes.
                float dx = x + 0.5f - width / 2f, dy = y + 0.5f - height / 2f;
                pixels[y * width + x] = dx * dx + dy * dy <= r * r ? badge : back;
            }
        return PngEncoder.Encode(width, height, pixels);
    }

    public void Dispose()
    {
        // Cancelling ends the pending accept, and the loop swallows the resulting exception.
        stop.Cancel();
        listener.Stop();
    }
}
