/*
 * Writes each entry's local header and data in turn, then the central directory and the end
 * record. Header serves both kinds of header, which differ by a few extra fields.
 */
using System.Text;

namespace Rolvex.Tests.Tracks;

/// <summary>Writes a ZIP of stored entries byte by byte, so that names and CRCs can be anything a ZIP library would refuse to write.</summary>
public static class RawZip
{
    /// <summary>
    /// A null Crc is replaced by the one computed from Data; any other value is written unchanged,
    /// even if it does not match.
    /// </summary>
    public sealed record Entry(string Name, byte[] Data, uint? Crc = null);

    public static byte[] Of(params Entry[] entries)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        var offsets = new List<long>();
        foreach (var e in entries)
        {
            // Taken before the header is written, because the central directory must point to
            // where the local header starts.
            offsets.Add(ms.Position);
            Header(w, 0x04034b50, e, central: false);
            w.Write(e.Data);
        }
        long centralStart = ms.Position;
        for (int i = 0; i < entries.Length; i++) Header(w, 0x02014b50, entries[i], central: true, offsets[i]);
        // Measured before the end record is begun, which must not count towards the directory's
        // size.
        long centralSize = ms.Position - centralStart;
        w.Write(0x06054b50u);
        w.Write((ushort)0); w.Write((ushort)0);
        w.Write((ushort)entries.Length); w.Write((ushort)entries.Length);
        w.Write((uint)centralSize); w.Write((uint)centralStart);
        w.Write((ushort)0);
        return ms.ToArray();
    }

    static void Header(BinaryWriter w, uint signature, Entry e, bool central, long offset = 0)
    {
        byte[] name = Encoding.UTF8.GetBytes(e.Name);
        w.Write(signature);
        if (central) w.Write((ushort)20);
        w.Write((ushort)20);
        w.Write((ushort)0x0800); // UTF-8 names
        w.Write((ushort)0); // stored
        w.Write((ushort)0); w.Write((ushort)0x21); // time, date (1980-01-01)
        w.Write(e.Crc ?? Crc32.Of(e.Data));
        // Compressed and uncompressed size are equal because the data is only stored.
        w.Write((uint)e.Data.Length); w.Write((uint)e.Data.Length);
        w.Write((ushort)name.Length);
        w.Write((ushort)0); // extra
        if (central)
        {
            w.Write((ushort)0); w.Write((ushort)0); w.Write((ushort)0); // comment, disk, internal attributes
            w.Write(0u); // external attributes
            w.Write((uint)offset);
        }
        w.Write(name);
    }
}
