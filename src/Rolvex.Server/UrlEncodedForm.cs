using System.Buffers;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Primitives;

namespace Rolvex.Server;

/// <summary>
/// Reads an application/x-www-form-urlencoded body straight from the request's pipe into its fields, with the
/// limits of the framework's form reader: a field name past <see cref="Limits.KEY"/>, a value past twice
/// <see cref="Limits.PAYLOAD"/> or more than <see cref="Limits.FIELDS"/> fields is <see cref="InvalidDataException"/>.
/// Names compare without case, as the framework's do. "+" reads as a space, "%XX" as its byte, the bytes as UTF-8:
/// a name or value whose bytes are not UTF-8 is <see cref="InvalidDataException"/> too, rather than text with
/// replacement characters in it.
/// </summary>
public static class UrlEncodedForm
{
    public const int VALUE_LIMIT = Limits.PAYLOAD * 2;

    static readonly UTF8Encoding Utf8 = new(false, true);
    const string NOT_UTF8 = "a field is not UTF-8 text";

    /// <summary>
    /// Refuses a form read by the framework (multipart) with a replacement character in a name or value: the
    /// framework reads bytes that are not UTF-8 as one and leaves no other trace of them.
    /// </summary>
    public static IFormCollection RefuseReplaced(IFormCollection form)
    {
        foreach (var (key, values) in form)
            if (key.Contains('\uFFFD') || values.Any(v => v?.Contains('\uFFFD') == true)) throw new InvalidDataException(NOT_UTF8);
        return form;
    }

    /// <summary>Whether the content type is a URL-encoded form (any parameters after ";").</summary>
    public static bool Is(string contentType) =>
        contentType != null && contentType.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase)
        && (contentType.Length == 33 || contentType[33] is ';' or ' ');

    /// <summary>The body's fields; the body is read to its end, within the request's body size limit.</summary>
    public static async ValueTask<IFormCollection> ReadAsync(HttpRequest request, CancellationToken cancel)
    {
        var reader = request.BodyReader;
        while (true)
        {
            var read = await reader.ReadAsync(cancel).ConfigureAwait(false);
            if (read.IsCompleted)
            {
                try { return Parse(read.Buffer); }
                finally { reader.AdvanceTo(read.Buffer.End); }
            }
            reader.AdvanceTo(read.Buffer.Start, read.Buffer.End);
        }
    }

    /// <summary>The fields of a whole body.</summary>
    public static IFormCollection Parse(ReadOnlySequence<byte> body)
    {
        if (body.IsEmpty) return FormCollection.Empty;
        if (body.IsSingleSegment) return Parse(body.FirstSpan);
        byte[] copy = ArrayPool<byte>.Shared.Rent((int)body.Length);
        try
        {
            body.CopyTo(copy);
            return Parse(copy.AsSpan(0, (int)body.Length));
        }
        finally { ArrayPool<byte>.Shared.Return(copy); }
    }

    static IFormCollection Parse(ReadOnlySpan<byte> body)
    {
        var fields = new Dictionary<string, StringValues>(32, StringComparer.OrdinalIgnoreCase);
        int count = 0;
        while (!body.IsEmpty)
        {
            int end = body.IndexOf((byte)'&');
            var pair = end < 0 ? body : body[..end];
            body = end < 0 ? default : body[(end + 1)..];
            if (pair.IsEmpty) continue;
            int equals = pair.IndexOf((byte)'=');
            var key = equals < 0 ? pair : pair[..equals];
            var value = equals < 0 ? default : pair[(equals + 1)..];
            if (key.Length > Limits.KEY) throw new InvalidDataException("a field name is longer than " + Limits.KEY);
            if (value.Length > VALUE_LIMIT) throw new InvalidDataException("a value is longer than " + VALUE_LIMIT);
            if (++count > Limits.FIELDS) throw new InvalidDataException("more than " + Limits.FIELDS + " fields");
            string name = Decode(key);
            if (name.Length == 0) continue;
            string text = Decode(value);
            fields[name] = fields.TryGetValue(name, out var before) ? StringValues.Concat(before, text) : new StringValues(text);
        }
        return new FormCollection(fields);
    }

    /// <summary>One escaped name or value as text.</summary>
    static string Decode(ReadOnlySpan<byte> escaped)
    {
        if (escaped.IsEmpty) return "";
        if (escaped.IndexOfAny((byte)'%', (byte)'+') < 0) return Text(escaped);
        byte[] rented = escaped.Length > 1024 ? ArrayPool<byte>.Shared.Rent(escaped.Length) : null;
        try
        {
            Span<byte> bytes = rented ?? stackalloc byte[1024];
            int n = 0;
            for (int i = 0; i < escaped.Length; i++)
            {
                byte b = escaped[i];
                if (b == '+') b = (byte)' ';
                else if (b == '%' && i + 2 < escaped.Length && Hex(escaped[i + 1]) is >= 0 and var hi && Hex(escaped[i + 2]) is >= 0 and var lo)
                {
                    b = (byte)(hi << 4 | lo);
                    i += 2;
                }
                bytes[n++] = b;
            }
            return Text(bytes[..n]);
        }
        finally { if (rented != null) ArrayPool<byte>.Shared.Return(rented); }
    }

    static string Text(ReadOnlySpan<byte> utf8)
    {
        try { return Utf8.GetString(utf8); }
        catch (DecoderFallbackException) { throw new InvalidDataException(NOT_UTF8); }
    }

    static int Hex(byte c) => c switch
    {
        >= (byte)'0' and <= (byte)'9' => c - '0',
        >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => c - 'A' + 10,
        _ => -1,
    };
}
