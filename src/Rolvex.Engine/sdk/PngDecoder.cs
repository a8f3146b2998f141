/*
 * Turns PNG bytes into a texture in two stages. Read walks the chunks, keeps the header fields,
 * palette and transparency, and joins the compressed data; at IEND it hands them to Pixels. Pixels
 * inflates that data, undoes each row's filter using the row above, and maps the bytes through
 * Colour. Decode wraps it all and turns the exceptions that malformed data raises into null.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Rolvex.Engine;

/// <summary>
/// Reads a PNG file into a texture (row 0 at the top): 8 bits per channel, grey, grey and alpha, RGB, RGBA or a
/// palette (with its transparency), not interlaced, every row filter. Anything else, or a damaged file, gives null.
/// </summary>
public static class PngDecoder
{
    /// <summary>Sides above this are refused rather than allocated.</summary>
    public const int MaxSide = 4096;

    public static Texture Decode(string name, byte[] png)
    {
        // Short chunks and palette overruns surface as range or argument errors, truncated pixel
        // data as an end of stream, and bad compression or filters as invalid data. Other
        // exception types pass through to the caller.
        try { return Read(name, png); }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IndexOutOfRangeException or EndOfStreamException) { return null; }
    }

    static Texture Read(string name, byte[] png)
    {
        if (!PngEncoder.IsPng(png)) return null;
        int width = 0, height = 0, colourType = -1;
        byte[] palette = null, alpha = null;
        using var data = new MemoryStream();
        // Starts after the 8-byte signature. The 12 is a chunk's fixed cost: 4 bytes each of
        // length, type and checksum. A 13-byte IHDR therefore moves the position from 8 to 33.
        for (int at = 8; at + 12 <= png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            if (length < 0 || at + 12 + length > png.Length) return null;
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var chunk = png.AsSpan(at + 8, length);
            at += 12 + length;
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(chunk);
                    height = BinaryPrimitives.ReadInt32BigEndian(chunk[4..]);
                    colourType = chunk[9];
                    // Checked before any pixel buffer exists: at the largest size, four channels
                    // need (4096 * 4 + 1) * 4096 = 67,112,960 bytes, which still fits an int.
                    if (chunk[8] != 8 || chunk[12] != 0 || width < 1 || height < 1 || width > MaxSide || height > MaxSide) return null;
                    break;
                case "PLTE": palette = chunk.ToArray(); break;
                case "tRNS": alpha = chunk.ToArray(); break;
                // The IDAT chunks form one compressed stream that may be split at any byte, so
                // they are joined before inflating.
                case "IDAT": data.Write(chunk); break;
                case "IEND": return Pixels(name, width, height, colourType, palette, alpha, data.ToArray());
            }
        }
        // Reached when the bytes run out before an IEND chunk.
        return null;
    }

    static Texture Pixels(string name, int width, int height, int colourType, byte[] palette, byte[] alpha, byte[] compressed)
    {
        // Zero marks an unsupported type, including the initial -1 left when no IHDR came first.
        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || (colourType == 3 && palette == null)) return null;
        int stride = width * channels;
        // Each row carries one filter byte ahead of its pixels, hence stride + 1.
        var raw = new byte[(stride + 1) * height];
        using (var z = new ZLibStream(new MemoryStream(compressed), CompressionMode.Decompress))
            z.ReadExactly(raw);
        var texture = new Texture(name, width, height);
        // Starts as zeros, because the filters treat the row above the first one as zero.
        var prior = new byte[stride];
        var row = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, row, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // a is the byte one pixel to the left, b the one above, c the one above a; a and c
                // are 0 in the first pixel. Since the row is decoded in place, a is already
                // unfiltered.
                int a = i >= channels ? row[i - channels] : 0, b = prior[i], c = i >= channels ? prior[i - channels] : 0;
                // The sum wraps at 256, as the format requires: 200 + 100 gives 44.
                row[i] += filter switch
                {
                    0 => (byte)0,
                    1 => (byte)a,
                    2 => (byte)b,
                    3 => (byte)((a + b) / 2),
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("unknown row filter"),
                };
            }
            for (int x = 0; x < width; x++)
                texture.Pixels[y * width + x] = Colour(row, x * channels, colourType, palette, alpha);
            (prior, row) = (row, prior);
        }
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Picks whichever neighbour is closest to a + b - c, with ties going to a, then b. For a = 10,
    /// b = 20, c = 12 the estimate is 18 and the distances are 8, 2 and 6, so b is returned.
    /// </summary>
    static byte Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
    }

    /// <summary>
    /// Here i is a byte offset, not a pixel index. Palette index 5 reads palette bytes 15 to 17,
    /// and an index past the end of the transparency list is opaque.
    /// </summary>
    static Color32 Colour(byte[] row, int i, int colourType, byte[] palette, byte[] alpha) => colourType switch
    {
        0 => new Color32(row[i], row[i], row[i]),
        2 => new Color32(row[i], row[i + 1], row[i + 2]),
        3 => new Color32(palette[row[i] * 3], palette[row[i] * 3 + 1], palette[row[i] * 3 + 2], alpha != null && row[i] < alpha.Length ? alpha[row[i]] : (byte)255),
        4 => new Color32(row[i], row[i], row[i], row[i + 1]),
        _ => new Color32(row[i], row[i + 1], row[i + 2], row[i + 3]),
    };
}
