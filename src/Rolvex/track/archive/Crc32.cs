/*
 * Computes the checksum byte by byte through a precomputed 256-entry table. For data in pieces,
 * begin with Start, pass each result into the next Append, and call End once after the last piece;
 * Of does this for one span.
 */
namespace Rolvex;

/// <summary>The CRC-32 of ZIP entries (reflected polynomial 0xEDB88320).</summary>
public static class Crc32
{
    static readonly uint[] table = BuildTable();

    public const uint Start = 0xFFFFFFFFu;

    static uint[] BuildTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    public static uint Append(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    public static uint End(uint crc) => ~crc;

    public static uint Of(ReadOnlySpan<byte> data) => End(Append(Start, data));
}
