using Raylib_cs;

namespace Rolvex.Engine;

/// <summary>
/// Decodes a PNG or JPEG file held in memory into a texture, on the CPU (no window needed). The bytes are
/// untrusted: anything that is not a PNG or JPEG of at most <see cref="MAX_BYTES"/> bytes and
/// <see cref="MAX_SIDE"/> pixels a side is refused.
/// </summary>
public static class ImageDecoder
{
    public const int MAX_BYTES = 2 * 1024 * 1024, MAX_SIDE = 2048;

    /// <summary>The decoded texture, or null (with the reason) when the bytes are not an acceptable picture.</summary>
    public static unsafe Texture Decode(byte[] bytes, string name, out string error)
    {
        error = null;
        string kind = Kind(bytes);
        if (kind == null) { error = "not a PNG or JPEG picture"; return null; }
        if (bytes.Length > MAX_BYTES) { error = "picture larger than " + MAX_BYTES + " bytes"; return null; }
        var image = Raylib.LoadImageFromMemory(kind, bytes);
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0) { error = "the picture could not be decoded"; return null; }
            if (image.Width > MAX_SIDE || image.Height > MAX_SIDE) { error = $"picture of {image.Width}x{image.Height} pixels is too large"; return null; }
            var texture = new Texture(name, image.Width, image.Height);
            var colours = Raylib.LoadImageColors(image);
            try
            {
                for (int i = 0; i < texture.Pixels.Length; i++)
                    texture.Pixels[i] = new Color32(colours[i].R, colours[i].G, colours[i].B, colours[i].A);
            }
            finally { Raylib.UnloadImageColors(colours); }
            texture.Apply();
            return texture;
        }
        finally { if (image.Data != null) Raylib.UnloadImage(image); }
    }

    /// <summary>".png" or ".jpg" by the file's signature; null for anything else.</summary>
    static string Kind(byte[] b)
    {
        if (b == null || b.Length < 8) return null;
        if (b[0] == 0x89 && b[1] == 'P' && b[2] == 'N' && b[3] == 'G') return ".png";
        if (b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF) return ".jpg";
        return null;
    }
}
