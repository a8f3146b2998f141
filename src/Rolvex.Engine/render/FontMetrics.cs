/*
 * Measures a line of text by adding up advance widths parsed straight from the font file's bytes.
 * The first request for a font goes through Of, whose constructor call finds the tables, maps each
 * loaded character to a glyph and stores its whole-pixel advance at the base size. LineWidth then
 * only sums those numbers and scales the total. Instances do not change once built, and the shared
 * cache is used only under its lock.
 */
using System.Buffers.Binary;
using System.Text;

namespace Rolvex.Engine;

/// <summary>
/// Advance widths read from a TrueType file (cmap, hhea and hmtx tables), rounded as the window backend
/// rasterises the font at <see cref="FontFiles.BaseSize"/>, so text measures the same with and without a window.
/// </summary>
internal sealed class FontMetrics
{
    /// <summary>
    /// Keyed by font path; a null value records a failed load, so the file is not tried again.
    /// </summary>
    static readonly Dictionary<string, FontMetrics> cache = new();
    readonly Dictionary<int, int> advances = new();
    readonly int fallbackAdvance;

    FontMetrics(byte[] ttf)
    {
        var tables = ReadTables(ttf);
        var hhea = Table(ttf, tables, "hhea");
        int ascent = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
        int descent = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
        int metricsCount = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        var hmtx = Table(ttf, tables, "hmtx");
        var cmap = Format4(Table(ttf, tables, "cmap"));
        // Descent is normally negative, so the difference is the full height: 1900 and -500 give
        // 2400 units, a scale of 64 / 2400.
        float scale = FontFiles.BaseSize / (float)(ascent - descent);
        foreach (int cp in FontFiles.Codepoints)
        {
            int glyph = GlyphIndex(cmap, cp);
            if (glyph == 0) { advances[cp] = 0; continue; } // not in the font: drawn as nothing
            // Only the first metricsCount glyphs have a four-byte record in hmtx; later glyphs
            // share the last record's advance.
            int metric = Math.Min(glyph, metricsCount - 1);
            int units = BinaryPrimitives.ReadUInt16BigEndian(hmtx[(metric * 4)..]);
            // The cast drops the fraction: 1250 units at 64 / 2400 is 33.3, stored as 33.
            advances[cp] = (int)(units * scale);
        }
        fallbackAdvance = advances[FontFiles.Fallback];
    }

    /// <summary>The metrics of the regular or bold font, read once; null when the file is missing or unreadable.</summary>
    public static FontMetrics Of(bool bold)
    {
        string path = FontFiles.PathOf(bold);
        lock (cache)
        {
            if (cache.TryGetValue(path, out var m)) return m;
            // Slices and reads past the end of a damaged table throw ArgumentOutOfRangeException,
            // so such a font ends as null like a missing one.
            try { m = new FontMetrics(File.ReadAllBytes(path)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException or KeyNotFoundException)
            {
                Log.Warning($"Font metrics unavailable ({path}): {e.Message}");
                m = null;
            }
            cache[path] = m;
            return m;
        }
    }

    /// <summary>Width in pixels of one line at a pixel height.</summary>
    public float LineWidth(string line, float size)
    {
        long sum = 0;
        // Runes keep a surrogate pair as one character, counted once with the fallback advance.
        foreach (var rune in line.EnumerateRunes())
            sum += FontFiles.IsLoaded(rune.Value) ? advances[rune.Value] : fallbackAdvance;
        return sum * (size / FontFiles.BaseSize);
    }

    static Dictionary<string, (int offset, int length)> ReadTables(byte[] ttf)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(4));
        var tables = new Dictionary<string, (int, int)>();
        for (int i = 0; i < count; i++)
        {
            int rec = 12 + i * 16;
            string tag = Encoding.ASCII.GetString(ttf, rec, 4);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(rec + 8));
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(rec + 12));
            // Values above int.MaxValue turn negative in the casts; subtracting the length avoids
            // the overflow that offset + length could cause.
            if (offset < 0 || length < 0 || offset > ttf.Length - length) throw new InvalidDataException($"table {tag} lies outside the file");
            tables[tag] = (offset, length);
        }
        return tables;
    }

    static ReadOnlySpan<byte> Table(byte[] ttf, Dictionary<string, (int offset, int length)> tables, string tag)
    {
        if (!tables.TryGetValue(tag, out var t)) throw new InvalidDataException($"no {tag} table");
        return ttf.AsSpan(t.offset, t.length);
    }

    /// <summary>The Unicode BMP subtable (format 4) of a cmap table.</summary>
    static byte[] Format4(ReadOnlySpan<byte> cmap)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        for (int i = 0; i < count; i++)
        {
            int platform = BinaryPrimitives.ReadUInt16BigEndian(cmap[(4 + i * 8)..]);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(cmap[(6 + i * 8)..]);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(cmap[(8 + i * 8)..]);
            bool unicode = platform == 0 || (platform == 3 && encoding == 1);
            // Subtable offsets count from the start of the cmap table.
            if (!unicode || BinaryPrimitives.ReadUInt16BigEndian(cmap[offset..]) != 4) continue;
            int length = BinaryPrimitives.ReadUInt16BigEndian(cmap[(offset + 2)..]);
            return cmap.Slice(offset, length).ToArray();
        }
        throw new InvalidDataException("no Unicode format 4 character map");
    }

    /// <summary>
    /// Returns 0 for a character the font lacks. Segments are ordered by end code, so the first one
    /// ending at or after cp is the only candidate.
    /// </summary>
    static int GlyphIndex(byte[] sub, int cp)
    {
        var s = sub.AsSpan();
        int segments = BinaryPrimitives.ReadUInt16BigEndian(s[6..]) / 2;
        // Four parallel arrays of 16-bit values, with two padding bytes after the end codes: 3
        // segments put them at 14, 22, 28 and 34.
        int ends = 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        for (int i = 0; i < segments; i++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(s[(ends + i * 2)..]);
            if (cp > end) continue;
            int start = BinaryPrimitives.ReadUInt16BigEndian(s[(starts + i * 2)..]);
            if (cp < start) return 0;
            int delta = BinaryPrimitives.ReadInt16BigEndian(s[(deltas + i * 2)..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(s[(ranges + i * 2)..]);
            // Glyph numbers wrap at 65536; cp 65 with delta -29 gives glyph 36.
            if (rangeOffset == 0) return (cp + delta) & 0xFFFF;
            // The range offset counts from its own position in the array, not from the subtable's
            // start.
            int at = ranges + i * 2 + rangeOffset + (cp - start) * 2;
            int glyph = BinaryPrimitives.ReadUInt16BigEndian(s[at..]);
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }
}
