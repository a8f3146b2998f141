using System.Buffers.Binary;

namespace Rolvex.Engine;

/// <summary>The header facts of a PCM WAV file: channels, rate, sample size and length in frames.</summary>
public readonly record struct WavFormat(int Channels, int SampleRate, int BitsPerSample, int FrameCount)
{
    public double Duration => SampleRate > 0 ? (double)FrameCount / SampleRate : 0;

    /// <summary>
    /// Reads the RIFF chunks of a WAV file (PCM, 8 or 16 bits, mono or stereo). Sizes are bounded by the
    /// bytes present: a data chunk that claims more than the file holds counts only what is there.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out WavFormat format, out string error)
    {
        format = default;
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF/WAVE file";
            return false;
        }
        int tag = -1, channels = 0, rate = 0, bits = 0;
        long dataLength = -1;
        long pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice((int)pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice((int)pos + 4, 4));
            long body = pos + 8;
            long available = Math.Min(size, data.Length - body);
            if (id.SequenceEqual("fmt "u8) && available >= 16)
            {
                var f = data.Slice((int)body, (int)available);
                tag = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(f[4..]), int.MaxValue);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // WAVE_FORMAT_EXTENSIBLE names the real format in the first two bytes of its sub-format GUID.
                if (tag == 0xFFFE && available >= 26) tag = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
            }
            else if (id.SequenceEqual("data"u8) && dataLength < 0)
            {
                dataLength = available;
            }
            pos = body + size + (size & 1);
        }
        if (tag < 0) { error = "no format chunk"; return false; }
        if (tag != 1) { error = $"not PCM (format {tag})"; return false; }
        if (channels is not (1 or 2)) { error = $"{channels} channels (mono or stereo only)"; return false; }
        if (bits is not (8 or 16)) { error = $"{bits}-bit samples (8 or 16 only)"; return false; }
        if (rate <= 0) { error = "sample rate 0"; return false; }
        if (dataLength < 0) { error = "no data chunk"; return false; }
        int frameBytes = channels * bits / 8;
        format = new WavFormat(channels, rate, bits, (int)(dataLength / frameBytes));
        error = null;
        return true;
    }
}
