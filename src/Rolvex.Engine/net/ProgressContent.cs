/*
 * Holds a finished body in memory and writes it to the request stream in pieces, calling back
 * after each with the bytes written and the total. The length is known up front, so it can be
 * declared before sending.
 */
using System.Net;

namespace Rolvex.Engine;

/// <summary>A request body sent in chunks, reporting the bytes written so far.</summary>
internal sealed class ProgressContent : HttpContent
{
    const int Chunk = 16 * 1024;
    readonly byte[] body;
    readonly Action<long, long> written;

    public ProgressContent(byte[] body, System.Net.Http.Headers.HttpContentHeaders headers, Action<long, long> written)
    {
        this.body = body;
        this.written = written;
        foreach (var h in headers) Headers.TryAddWithoutValidation(h.Key, h.Value);
        // Set after the copy so that the length is this body's, whatever the copied headers said.
        Headers.ContentLength = body.Length;
    }

    protected override Task SerializeToStreamAsync(Stream stream, TransportContext context) =>
        SerializeToStreamAsync(stream, context, CancellationToken.None);

    protected override async Task SerializeToStreamAsync(Stream stream, TransportContext context, CancellationToken token)
    {
        for (int offset = 0; offset < body.Length; offset += Chunk)
        {
            // The last piece may be shorter: 40000 bytes go out as 16384, 16384 and 7232.
            int n = Math.Min(Chunk, body.Length - offset);
            await stream.WriteAsync(body.AsMemory(offset, n), token).ConfigureAwait(false);
            written(offset + n, body.Length);
        }
        // An empty body skips the loop, so its one report has a total of zero.
        if (body.Length == 0) written(0, 0);
    }

    protected override bool TryComputeLength(out long length)
    {
        length = body.Length;
        return true;
    }
}
