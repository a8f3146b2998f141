using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Rolvex.Engine;

/// <summary>
/// A short looping picture sequence in a compact file: a palette of at most 256 colours and one deflated
/// frame of palette indices per picture (row 0 at the top). A frame holds either the indices themselves or the
/// byte-wise difference (mod 256) from the frame before, whichever deflates smaller; the first frame holds the indices.
/// Layout (little-endian): "RVCL", version 1, width u16, height u16, fps u8, frame count u16, palette size u16,
/// palette RGB bytes, then per frame its kind u8 (0 indices, 1 difference), its deflated length u32 and the deflated bytes.
/// The file is shipped data and read as untrusted: sizes are bounded and every frame is checked when it is read.
/// </summary>
public sealed class VideoClip
{
    public const int VERSION = 1, MAX_SIDE = 1024, MAX_FRAMES = 600, MAX_FPS = 60;
    static readonly byte[] Magic = Encoding.ASCII.GetBytes("RVCL");
    const int HeaderBytes = 14;

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public int Fps { get; }
    public int FrameCount => frames.Length;
    /// <summary>Seconds of one pass through the frames.</summary>
    public float Duration => (float)FrameCount / Fps;
    public IReadOnlyList<Color32> Palette => palette;

    readonly Color32[] palette;
    readonly ArraySegment<byte>[] frames;
    readonly bool[] differences;
    byte[] scratch;

    VideoClip(string name, int width, int height, int fps, Color32[] palette, ArraySegment<byte>[] frames, bool[] differences)
    {
        Name = name; Width = width; Height = height; Fps = fps;
        this.palette = palette;
        this.frames = frames;
        this.differences = differences;
    }

    /// <summary>The clip in <paramref name="bytes"/>, every frame checked; null with the reason when the bytes are not an acceptable clip.</summary>
    public static VideoClip Read(byte[] bytes, string name, out string error)
    {
        error = null;
        try { return Parse(bytes, name); }
        catch (InvalidDataException e) { error = e.Message; return null; }
    }

    /// <summary>A clip by resource path (<see cref="Content"/>): null when the file is missing or unreadable; a bad file logs why.</summary>
    public static VideoClip Load(string path)
    {
        if (!Content.Exists(path)) return null;
        var bytes = Content.LoadBytes(path);
        if (bytes == null) return null;
        var clip = Read(bytes, path, out string error);
        if (clip == null) Log.Error($"Video clip '{path}' refused: {error}");
        return clip;
    }

    static VideoClip Parse(byte[] b, string name)
    {
        if (b == null || b.Length < HeaderBytes || !b.AsSpan(0, 4).SequenceEqual(Magic)) throw new InvalidDataException("not a video clip");
        if (b[4] != VERSION) throw new InvalidDataException($"version {b[4]} is not {VERSION}");
        int width = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(5)), height = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(7));
        int fps = b[9], count = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(10)), colours = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(12));
        if (width < 1 || height < 1 || width > MAX_SIDE || height > MAX_SIDE) throw new InvalidDataException($"{width}x{height} pixels is not a clip size");
        if (fps < 1 || fps > MAX_FPS) throw new InvalidDataException($"{fps} frames per second is out of range");
        if (count < 1 || count > MAX_FRAMES) throw new InvalidDataException($"{count} frames is out of range");
        if (colours < 1 || colours > 256) throw new InvalidDataException($"{colours} palette colours is out of range");
        int at = HeaderBytes;
        if (b.Length - at < colours * 3) throw new InvalidDataException("the palette is cut short");
        var palette = new Color32[colours];
        for (int i = 0; i < colours; i++, at += 3) palette[i] = new Color32(b[at], b[at + 1], b[at + 2]);
        var frames = new ArraySegment<byte>[count];
        var differences = new bool[count];
        for (int i = 0; i < count; i++)
        {
            if (b.Length - at < 5) throw new InvalidDataException($"frame {i} is missing");
            if (b[at] > 1 || (i == 0 && b[at] != 0)) throw new InvalidDataException($"frame {i} is of unknown kind {b[at]}");
            differences[i] = b[at++] == 1;
            uint length = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at));
            at += 4;
            if (length > (uint)(b.Length - at)) throw new InvalidDataException($"frame {i} is cut short");
            frames[i] = new ArraySegment<byte>(b, at, (int)length);
            at += (int)length;
        }
        if (at != b.Length) throw new InvalidDataException("bytes after the last frame");
        var clip = new VideoClip(name, width, height, fps, palette, frames, differences);
        // each frame is inflated once here, so a player never meets a bad one
        var indices = new byte[width * height];
        for (int i = 0; i < count; i++) clip.Advance(indices, i);
        return clip;
    }

    /// <summary>
    /// Turns <paramref name="indices"/> from frame <paramref name="frame"/> − 1 into frame <paramref name="frame"/>
    /// (frame 0, and any frame that holds its indices, needs no frame before it).
    /// </summary>
    public void Advance(byte[] indices, int frame)
    {
        if (indices.Length != Width * Height) throw new ArgumentException("one index per pixel is needed", nameof(indices));
        using var inflate = new DeflateStream(new MemoryStream(frames[frame].Array!, frames[frame].Offset, frames[frame].Count, false), CompressionMode.Decompress);
        if (!differences[frame]) ReadExactly(inflate, indices, frame);
        else
        {
            var delta = scratch ??= new byte[indices.Length];
            ReadExactly(inflate, delta, frame);
            for (int i = 0; i < indices.Length; i++) indices[i] += delta[i];
        }
        foreach (byte index in indices)
            if (index >= palette.Length) throw new InvalidDataException($"frame {frame} uses colour {index} of a palette of {palette.Length}");
    }

    static void ReadExactly(DeflateStream inflate, byte[] into, int frame)
    {
        try
        {
            int got = 0, n;
            while (got < into.Length && (n = inflate.Read(into, got, into.Length - got)) > 0) got += n;
            if (got != into.Length) throw new InvalidDataException($"frame {frame} has too few pixels");
            if (inflate.ReadByte() >= 0) throw new InvalidDataException($"frame {frame} has too many pixels");
        }
        catch (InvalidDataException) { throw; }
        catch (IOException e) { throw new InvalidDataException($"frame {frame} is not deflated data: {e.Message}"); }
    }

    /// <summary>Writes the colours of the indices into <paramref name="pixels"/>.</summary>
    public void Colour(byte[] indices, Color32[] pixels)
    {
        for (int i = 0; i < indices.Length; i++) pixels[i] = palette[indices[i]];
    }

    /// <summary>Every frame's colours, in order (for tools and tests).</summary>
    public IEnumerable<Color32[]> DecodeAll()
    {
        var indices = new byte[Width * Height];
        for (int i = 0; i < FrameCount; i++)
        {
            Advance(indices, i);
            var pixels = new Color32[indices.Length];
            Colour(indices, pixels);
            yield return pixels;
        }
    }
}
