using System.Numerics;
using Raylib_cs;

namespace Rolvex.Engine;

/// <summary>The 2D drawing of the UI and effects passes in the window (screen pixels, y downwards).</summary>
internal sealed class RaylibDraw2D : IDraw2D
{
    readonly GpuCache gpu;
    readonly Stack<RectF> clips = new();
    Font regular, bold;
    bool fontsLoaded;

    public RaylibDraw2D(GpuCache gpu)
    {
        this.gpu = gpu;
        PrepareFontsAhead();
        regular = LoadFont(regularAhead.TryTake(out var image) ? image : PrepareFont(false));
        bold = LoadFont(boldAhead.TryTake(out image) ? image : PrepareFont(true));
        fontsLoaded = true;
    }

    /// <summary>The CPU half of a font's loading: its glyphs rasterised and packed into an atlas with mipmaps (null: Raylib's built-in font).</summary>
    sealed unsafe class FontImage
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Raylib_cs.Image Atlas;
    }

    static readonly Ahead<FontImage> regularAhead = new(), boldAhead = new();

    /// <summary>Starts rasterising the regular and bold fonts on workers (while the window opens); the window uploads them.</summary>
    internal static void PrepareFontsAhead()
    {
        regularAhead.Start(() => PrepareFont(false));
        boldAhead.Start(() => PrepareFont(true));
    }

    public int ScreenWidth => Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib.GetScreenHeight();

    static FontImage PrepareFont(bool isBold)
    {
        string path = FontFiles.PathOf(isBold);
        if (!File.Exists(path))
        {
            Log.Warning($"Font file missing ({path}); text uses Raylib's built-in font");
            return null;
        }
        return Rasterise(File.ReadAllBytes(path));
    }

    /// <summary>Glyphs padded as Raylib pads them in its own font loading.</summary>
    const int GlyphPadding = 4;

    /// <summary>
    /// Raylib's font loading, but with the atlas's mipmaps made before it is uploaded: generating them on the GPU costs
    /// a software renderer about a tenth of a second the first time.
    /// </summary>
    static unsafe FontImage Rasterise(byte[] ttf)
    {
        int[] codepoints = FontFiles.Codepoints;
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* cp = codepoints)
            glyphs = Raylib.LoadFontData(data, ttf.Length, FontFiles.BaseSize, cp, codepoints.Length, FontType.Default);
        if (glyphs == null)
        {
            Log.Warning("A font file could not be read; text uses Raylib's built-in font");
            return null;
        }
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, FontFiles.BaseSize, GlyphPadding, 0);
        Raylib.ImageMipmaps(ref atlas);
        return new FontImage { Glyphs = glyphs, Recs = recs, Atlas = atlas };
    }

    /// <summary>Uploads a rasterised font's atlas (on the thread that owns the GL context).</summary>
    static unsafe Font LoadFont(FontImage image)
    {
        if (image == null) return Raylib.GetFontDefault();
        var font = new Font
        {
            BaseSize = FontFiles.BaseSize,
            GlyphCount = FontFiles.Codepoints.Length,
            GlyphPadding = GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(image.Atlas),
            Recs = image.Recs,
            Glyphs = image.Glyphs,
        };
        Raylib.UnloadImage(image.Atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    /// <summary>Starts a 2D pass: triangles of either winding are drawn.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Ends a 2D pass; clips left open are closed (and reported).</summary>
    public void End()
    {
        if (clips.Count > 0)
        {
            Log.Error($"{clips.Count} clip(s) pushed in the 2D pass were not popped");
            clips.Clear();
            Raylib.EndScissorMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void FillRect(RectF rect, ColorF color) =>
        Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), RaylibSceneRenderer.ToRaylib(color));

    public void DrawTexture(Texture texture, RectF source, RectF dest, Vector2 pivot, float rotationDegrees, ColorF tint)
    {
        var origin = new Vector2(pivot.X * dest.Width, pivot.Y * dest.Height);
        Raylib.DrawTexturePro(gpu.Get(texture),
            new Rectangle(source.X, source.Y, source.Width, source.Height),
            new Rectangle(dest.X + origin.X, dest.Y + origin.Y, dest.Width, dest.Height),
            origin, rotationDegrees, RaylibSceneRenderer.ToRaylib(tint));
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, ColorF color) =>
        Raylib.DrawTriangle(a, b, c, RaylibSceneRenderer.ToRaylib(color));

    public void DrawTexturedTriangle(Texture texture, Vector2 a, Vector2 ua, Vector2 b, Vector2 ub, Vector2 c, Vector2 uc, ColorF tint)
    {
        var tex = gpu.Get(texture);
        var t = tint.ToColor32();
        float w = texture.Width, h = texture.Height;
        // as a quad with its last corner repeated, in the batch mode the other textured draws use: switching the
        // batch to triangles would drop the texture of the entry (and garble the quads drawn after it)
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(t.R, t.G, t.B, t.A);
        Rlgl.TexCoord2f(ua.X / w, ua.Y / h); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(ub.X / w, ub.Y / h); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(uc.X / w, uc.Y / h); Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(uc.X / w, uc.Y / h); Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawText(string text, Vector2 position, float size, ColorF color, bool isBold)
    {
        if (string.IsNullOrEmpty(text)) return;
        var font = isBold ? bold : regular;
        var tint = RaylibSceneRenderer.ToRaylib(color);
        float y = position.Y;
        foreach (var line in text.Split('\n'))
        {
            if (line.Length > 0) Raylib.DrawTextEx(font, Drawable(line), new Vector2(position.X, y), size, 0f, tint);
            y += size;
        }
    }

    public Vector2 MeasureText(string text, float size, bool isBold)
    {
        var font = isBold ? bold : regular;
        return TextMeasure.Measure(text, size, line => line.Length == 0 ? 0 : Raylib.MeasureTextEx(font, Drawable(line), size, 0f).X);
    }

    /// <summary>Raylib loads glyphs without outlines other than the space as zero-width: the no-break space is drawn as a space.</summary>
    static string Drawable(string line) => line.Replace('\u00A0', ' ');

    public void PushClip(RectF rect)
    {
        var clip = clips.Count > 0 ? clips.Peek().Intersect(rect) : rect;
        clips.Push(clip);
        Scissor(clip);
    }

    public void PopClip()
    {
        if (clips.Count == 0) { Log.Error("PopClip without a matching PushClip"); return; }
        clips.Pop();
        if (clips.Count > 0) Scissor(clips.Peek());
        else Raylib.EndScissorMode();
    }

    static void Scissor(RectF r)
    {
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.X + r.Width), y1 = (int)MathF.Ceiling(r.Y + r.Height);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public void Unload()
    {
        if (!fontsLoaded) return;
        var builtIn = Raylib.GetFontDefault().Texture.Id;
        if (regular.Texture.Id != builtIn) Raylib.UnloadFont(regular);
        if (bold.Texture.Id != builtIn) Raylib.UnloadFont(bold);
        fontsLoaded = false;
    }
}
