/*
 * Builds a PNG in memory: signature, header, one compressed block of all rows, then an empty end
 * chunk. Encode prepares each body and Chunk frames it with its length, type and checksum, using
 * the shared CrcTable. The chunk order is part of the format, so the calls to Chunk must keep
 * their sequence.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Rolvex.Engine;

/// <summary>Writes RGBA pixels (row 0 at the top) as a PNG file: one IDAT chunk, no filter.</summary>
public static class PngEncoder
{
    /// <summary>
    /// Standard CRC-32 remainders for each byte value, so Chunk handles a byte per lookup instead
    /// of a bit at a time. Entry 128 shifts down to 1 in seven steps, and the eighth yields
    /// 0xEDB88320.
    /// </summary>
    static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    public static byte[] Encode(Texture texture) => Encode(texture.Width, texture.Height, texture.Pixels);

    public static byte[] Encode(int width, int height, Color32[] pixels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        // Rejects a null or wrongly sized array before anything is written.
        if (pixels == null || pixels.Length != width * height) throw new ArgumentException("one pixel per point", nameof(pixels));
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        Chunk(png, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            // This block must close before raw is read, since disposing the compressor writes the
            // end of its stream.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                // Reused for each row. Byte 0 is never written, so it stays 0, the filter type for
                // unfiltered data.
                var row = new byte[1 + width * 4];
                for (int y = 0; y < height; y++)
                {
                    for (int x = 0; x < width; x++)
                    {
                        var c = pixels[y * width + x];
                        // Skips the filter byte: pixel 2 occupies bytes 9 to 12.
                        int at = 1 + x * 4;
                        (row[at], row[at + 1], row[at + 2], row[at + 3]) = (c.R, c.G, c.B, c.A);
                    }
                    z.Write(row);
                }
            }
            Chunk(png, "IDAT", raw.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static void Chunk(Stream png, string type, byte[] data)
    {
        var head = new byte[8];
        // The length counts only the data, so it is 0 for IEND.
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        png.Write(head);
        png.Write(data);
        // The checksum covers type and data but not the length, hence the skip of 4 bytes. It
        // starts with all bits set and is inverted when stored.
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in head.AsSpan(4)) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        var tail = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, ~crc);
        png.Write(tail);
    }

    /// <summary>The bytes start with the PNG signature.</summary>
    public static bool IsPng(byte[] bytes) =>
        bytes is { Length: >= 8 } && bytes[0] == 0x89 && bytes[1] == 'P' && bytes[2] == 'N' && bytes[3] == 'G' && bytes[4] == 0x0D && bytes[5] == 0x0A && bytes[6] == 0x1A && bytes[7] == 0x0A;
}
