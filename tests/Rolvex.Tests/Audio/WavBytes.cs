/*
 * Builds a WAV file in memory: a 44-byte header, then samples left at zero, so tests get silence
 * of a chosen shape without files on disk.
 */
using System.Buffers.Binary;

namespace Rolvex.Tests.Audio;

/// <summary>Builds small WAV files for the audio tests.</summary>
internal static class WavBytes
{
    public static byte[] Make(int channels, int rate, int bits, int frames, ushort format = 1, int? declaredData = null)
    {
        int dataBytes = frames * channels * bits / 8;
        var b = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the samples.
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(b.AsSpan(8));
        "fmt "u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), format);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(22), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(24), (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(28), (uint)(rate * channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(32), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(34), (ushort)bits);
        "data"u8.CopyTo(b.AsSpan(36));
        // A declaredData value changes only this field; the array and the RIFF size keep the true
        // length, so a test can make a header that disagrees with its data.
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(40), (uint)(declaredData ?? dataBytes));
        return b;
    }
}
