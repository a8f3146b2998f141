namespace Rolvex.Engine;

/// <summary>The bytes of a JSON file as the parser takes them.</summary>
public static class JsonBytes
{
    /// <summary>
    /// The bytes after a leading byte-order mark; false when they are not UTF-8 throughout (the parser checks the
    /// encoding only of the text it reads, and JSON text is UTF-8 throughout).
    /// </summary>
    public static bool TryGetText(ReadOnlyMemory<byte> bytes, out ReadOnlyMemory<byte> text)
    {
        text = bytes.Span.StartsWith("\uFEFF"u8) ? bytes[3..] : bytes;
        return System.Text.Unicode.Utf8.IsValid(text.Span);
    }
}
