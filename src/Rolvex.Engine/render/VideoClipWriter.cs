/*
 * Encoding runs in two passes over the frames. The first counts every pixel's reduced colour, cuts
 * the palette from those counts and builds a table from reduced colour to palette index. The
 * second turns each frame into indices through that table and stores whichever deflates smaller,
 * the indices or their change from the frame before. The byte layout has to stay in step with what
 * VideoClip.Parse reads. Nothing is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Rolvex.Engine;

/// <summary>
/// Writes frames of one size as a <see cref="VideoClip"/> file: a palette of up to 256 colours cut from all
/// frames by median cut (over colours of 5 bits a channel), each pixel mapped to its nearest palette colour.
/// </summary>
public static class VideoClipWriter
{
    public static byte[] Write(IReadOnlyList<Color32[]> frames, int width, int height, int fps)
    {
        if (frames.Count < 1 || frames.Count > VideoClip.MAX_FRAMES) throw new ArgumentException($"1 to {VideoClip.MAX_FRAMES} frames are needed", nameof(frames));
        if (width < 1 || height < 1 || width > VideoClip.MAX_SIDE || height > VideoClip.MAX_SIDE) throw new ArgumentOutOfRangeException(nameof(width));
        if (fps < 1 || fps > VideoClip.MAX_FPS) throw new ArgumentOutOfRangeException(nameof(fps));
        if (frames.Any(f => f.Length != width * height)) throw new ArgumentException("every frame needs one pixel per place", nameof(frames));

        // One counter per 15-bit colour. Even 600 frames of 1024x1024 give 629,145,600 pixels,
        // which an int counter still holds.
        var histogram = new int[1 << 15];
        foreach (var f in frames) foreach (var c in f) histogram[Key(c)]++;
        var palette = MedianCut(histogram, 256);
        var nearest = NearestTable(histogram, palette);

        var output = new MemoryStream();
        Span<byte> header = stackalloc byte[14];
        "RVCL"u8.CopyTo(header);
        header[4] = VideoClip.VERSION;
        BinaryPrimitives.WriteUInt16LittleEndian(header[5..], (ushort)width);
        BinaryPrimitives.WriteUInt16LittleEndian(header[7..], (ushort)height);
        header[9] = (byte)fps;
        BinaryPrimitives.WriteUInt16LittleEndian(header[10..], (ushort)frames.Count);
        // Two bytes are needed because a full palette has 256 entries, one more than a byte can
        // hold.
        BinaryPrimitives.WriteUInt16LittleEndian(header[12..], (ushort)palette.Count);
        output.Write(header);
        foreach (var c in palette) output.Write([c.R, c.G, c.B]);

        var previous = new byte[width * height];
        var current = new byte[width * height];
        var stored = new byte[width * height];
        Span<byte> length = stackalloc byte[4];
        for (int f = 0; f < frames.Count; f++)
        {
            for (int i = 0; i < current.Length; i++) current[i] = nearest[Key(frames[f][i])];
            // The subtraction wraps: index 3 after 250 stores 9, and the reader's byte addition
            // brings 250 + 9 back to 3.
            for (int i = 0; i < current.Length; i++) stored[i] = (byte)(current[i] - previous[i]);
            // Frame 0 has no frame before it, and the reader refuses a difference there, so only
            // its indices are packed.
            byte[] packed = Deflate(current), changes = f > 0 ? Deflate(stored) : null;
            bool difference = changes != null && changes.Length < packed.Length;
            if (difference) packed = changes;
            output.WriteByte(difference ? (byte)1 : (byte)0);
            BinaryPrimitives.WriteUInt32LittleEndian(length, (uint)packed.Length);
            output.Write(length);
            output.Write(packed);
            (previous, current) = (current, previous);
        }
        return output.ToArray();
    }

    static byte[] Deflate(byte[] bytes)
    {
        var packed = new MemoryStream();
        // The deflater must be disposed before the bytes are taken, since that writes its last
        // block; the true keeps the memory stream open.
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, true)) deflate.Write(bytes);
        return packed.ToArray();
    }

    /// <summary>
    /// Keeps the top five bits of each channel and ignores alpha: (255, 128, 8) gives 31, 16, 1, so
    /// key 32257.
    /// </summary>
    static int Key(Color32 c) => (c.R >> 3) << 10 | (c.G >> 3) << 5 | c.B >> 3;

    static (int r, int g, int b) Channels(int key) => (key >> 10 & 31, key >> 5 & 31, key & 31);

    /// <summary>Splits the used colours into boxes, always the box with the widest channel range weighted by its pixels, at that channel's median.</summary>
    static List<Color32> MedianCut(int[] histogram, int colours)
    {
        var used = Enumerable.Range(0, histogram.Length).Where(k => histogram[k] > 0).ToList();
        var boxes = new List<List<int>> { used };
        while (boxes.Count < colours)
        {
            List<int> widest = null;
            int channel = 0;
            long best = 0;
            foreach (var box in boxes)
            {
                if (box.Count < 2) continue;
                for (int ch = 0; ch < 3; ch++)
                {
                    int lo = 31, hi = 0;
                    foreach (var k in box) { int v = Channel(k, ch); lo = Math.Min(lo, v); hi = Math.Max(hi, v); }
                    // Computed as long, because a range of 31 times hundreds of millions of pixels
                    // overflows an int.
                    long weight = (long)(hi - lo) * box.Sum(k => (long)histogram[k]);
                    if (weight > best) { best = weight; widest = box; channel = ch; }
                }
            }
            // Only boxes of a single colour are left, so the palette ends up with fewer entries
            // than allowed.
            if (widest == null) break;
            widest.Sort((a, b) => Channel(a, channel).CompareTo(Channel(b, channel)));
            // The cut falls where half the pixels are reached, but before the last colour, so
            // neither part is empty: counts 1, 1, 8 have half 5 and split into two colours and
            // one.
            long half = widest.Sum(k => (long)histogram[k]) / 2, run = 0;
            int cut = 1;
            for (int i = 0; i < widest.Count - 1; i++)
            {
                run += histogram[widest[i]];
                cut = i + 1;
                if (run >= half) break;
            }
            boxes.Remove(widest);
            boxes.Add(widest.GetRange(0, cut));
            boxes.Add(widest.GetRange(cut, widest.Count - cut));
        }
        return boxes.Select(box =>
        {
            // The box's colour is the mean weighted by pixel count; n is above zero because only
            // used colours enter a box.
            double r = 0, g = 0, b = 0, n = 0;
            foreach (var k in box)
            {
                var (cr, cg, cb) = Channels(k);
                r += cr * histogram[k]; g += cg * histogram[k]; b += cb * histogram[k]; n += histogram[k];
            }
            return new Color32(Expand(r / n), Expand(g / n), Expand(b / n));
        }).ToList();
    }

    static int Channel(int key, int channel) => channel switch { 0 => key >> 10 & 31, 1 => key >> 5 & 31, _ => key & 31 };

    /// <summary>
    /// Scales 0..31 to 0..255, so 31 becomes 255 and 16 becomes 132.
    /// </summary>
    static byte Expand(double fiveBits) => (byte)Math.Clamp(Math.Round(fiveBits * 255.0 / 31.0), 0, 255);

    static byte[] NearestTable(int[] histogram, List<Color32> palette)
    {
        var table = new byte[histogram.Length];
        for (int k = 0; k < histogram.Length; k++)
        {
            // Unused colours keep index 0, which is never looked up, as the frames mapped are the
            // ones counted.
            if (histogram[k] == 0) continue;
            var (r, g, b) = Channels(k);
            int cr = Expand(r), cg = Expand(g), cb = Expand(b), best = int.MaxValue;
            for (int i = 0; i < palette.Count; i++)
            {
                int dr = palette[i].R - cr, dg = palette[i].G - cg, db = palette[i].B - cb, d = dr * dr + dg * dg + db * db;
                // On equal distance the lower palette index stays.
                if (d < best) { best = d; table[k] = (byte)i; }
            }
        }
        return table;
    }
}
