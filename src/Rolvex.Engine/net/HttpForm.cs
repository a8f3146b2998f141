/*
 * Collects the text fields and binary parts of a request body and turns them into content to send.
 * The Add methods return the form, so calls can be chained, and ToContent picks the encoding from
 * whether Files is empty.
 */
using System.Globalization;

namespace Rolvex.Engine;

/// <summary>
/// Fields of a request body in the order they are added. Sent as application/x-www-form-urlencoded,
/// or as multipart/form-data once a binary part is added.
/// </summary>
public sealed class HttpForm
{
    internal readonly List<KeyValuePair<string, string>> Fields = new();
    internal readonly List<(string name, byte[] data, string fileName, string mimeType)> Files = new();

    public HttpForm AddField(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        Fields.Add(new(name, value ?? ""));
        return this;
    }

    public HttpForm AddField(string name, int value) => AddField(name, value.ToString(CultureInfo.InvariantCulture));

    public HttpForm AddBinaryData(string name, byte[] data, string fileName = "file.dat", string mimeType = "application/octet-stream")
    {
        ArgumentNullException.ThrowIfNull(name);
        // The array itself is kept, not a copy, so changes made to it before sending reach the
        // body.
        Files.Add((name, data ?? Array.Empty<byte>(), fileName, mimeType));
        return this;
    }

    internal HttpContent ToContent()
    {
        if (Files.Count == 0) return new FormUrlEncodedContent(Fields);
        var multipart = new MultipartFormDataContent();
        // Text fields go ahead of the binary parts, whatever order the two kinds were added in.
        foreach (var f in Fields) multipart.Add(new StringContent(f.Value), f.Key);
        foreach (var (name, data, fileName, mimeType) in Files)
        {
            var part = new ByteArrayContent(data);
            // A malformed MIME type throws here, not when the part was added.
            part.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(mimeType);
            multipart.Add(part, name, fileName);
        }
        return multipart;
    }
}
