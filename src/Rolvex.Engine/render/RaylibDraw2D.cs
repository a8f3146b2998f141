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

    /// <summary>One drawing of the pass, kept until the pass ends (so that what later opaque fills hide is left out).</summary>
    struct Command
    {
        public Draw2DOp Op;
        public RectF Rect, Source;
        public Vector2 A, B, C, UA, UB, UC;
        public float Rotation, Size;
        public ColorF Color;
        public Texture Texture;
        public string Text;
        public bool Bold;
        public RectF? Clip;
        /// <summary>For fills: the parts left to draw in <see cref="parts"/> (-1: the whole fill; count 0: none).</summary>
        public int PartsStart, PartsCount;
        public bool Hidden;
        public readonly Draw2DTriangle Triangle => new(A, UA, B, UB, C, UC);
    }

    readonly List<Command> commands = new();
    readonly List<RectF> parts = new();
    readonly Draw2DCovers covers = new();

    /// <summary>Starts a 2D pass: its drawings are kept until <see cref="End"/>.</summary>
    public void Begin()
    {
        commands.Clear();
        dimAt = -1;
    }

    /// <summary>
    /// The first drawing of the pass so far that is a translucent fill over the whole screen, unclipped, as the dim
    /// to take into what lies under it (<see cref="ScreenDim.None"/> when there is none). The 3D passes drawn next take
    /// it in; <see cref="End"/> then maps the drawings before it alike and leaves the fill out.
    /// </summary>
    public ScreenDim TakeDim()
    {
        dimAt = -1;
        Taken = ScreenDim.None;
        if (!FoldsDim) return ScreenDim.None;
        var screen = new RectF(0, 0, ScreenWidth, ScreenHeight);
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.Op != Draw2DOp.FillRect || c.Clip.HasValue || c.Color.A <= 0f || c.Color.A >= 1f) continue;
            if (c.Rect.X > 0 || c.Rect.Y > 0 || c.Rect.X + c.Rect.Width < screen.Width || c.Rect.Y + c.Rect.Height < screen.Height) continue;
            // a program that failed to build leaves the fill blended as drawn
            if (!DimmedReady())
            {
                FoldsDim = false;
                return ScreenDim.None;
            }
            dimAt = i;
            return Taken = ScreenDim.Of(c.Color);
        }
        return ScreenDim.None;
    }

    /// <summary>Whether <see cref="TakeDim"/> finds a dim to take in (off: every fill is blended as drawn).</summary>
    internal bool FoldsDim { get; set; } = true;

    /// <summary>The dim the last frame's 3D passes took in.</summary>
    internal ScreenDim Taken { get; private set; } = ScreenDim.None;

    /// <summary>The index of the dim taken in by the 3D passes this frame (-1: none).</summary>
    int dimAt = -1;

    /// <summary>Ends a 2D pass: draws what it was given, less what later opaque fills hide; clips left open are closed (and reported).</summary>
    public void End()
    {
        if (clips.Count > 0)
        {
            Log.Error($"{clips.Count} clip(s) pushed in the 2D pass were not popped");
            clips.Clear();
        }
        Rlgl.DrawRenderBatchActive();
        // triangles of either winding are drawn
        Rlgl.DisableBackfaceCulling();
        Trim();
        Replay();
        commands.Clear();
        dimAt = -1;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>From the last drawing back: what the opaque fills after each drawing hide of it.</summary>
    void Trim()
    {
        covers.Clear();
        parts.Clear();
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(commands);
        for (int i = span.Length - 1; i >= 0; i--)
        {
            ref var c = ref span[i];
            c.PartsStart = -1;
            if (covers.Count > 0)
            {
                var shown = c.Clip.HasValue ? c.Rect.Intersect(c.Clip.Value) : c.Rect;
                if (c.Op == Draw2DOp.FillRect)
                {
                    var visible = covers.Visible(c.Rect);
                    if (visible.Count != 1 || visible[0] != c.Rect)
                    {
                        c.PartsStart = parts.Count;
                        c.PartsCount = visible.Count;
                        parts.AddRange(visible);
                    }
                }
                else if (c.Op != Draw2DOp.Text && (c.Op != Draw2DOp.Texture || c.Rotation == 0f))
                    c.Hidden = covers.Hides(shown);
            }
            if (c.Op == Draw2DOp.FillRect && c.Color.A >= 1f) covers.AddOpaque(c.Rect, c.Clip);
        }
    }

    void Replay()
    {
        RectF? scissor = null;
        shapes = Raylib.GetShapesTexture();
        shapesRect = Raylib.GetShapesTextureRectangle();
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(commands);
        if (dimAt > 0) BeginDimmed(span[dimAt].Color);
        for (int i = 0; i < span.Length; i++)
        {
            ref readonly var c = ref span[i];
            if (i == dimAt)
            {
                // what lies under it was drawn mapped through it
                if (i > 0) Raylib.EndShaderMode();
                continue;
            }
            if (!Shown(c)) continue;
            if (c.Clip != scissor)
            {
                if (c.Clip.HasValue) Scissor(c.Clip.Value); else Raylib.EndScissorMode();
                scissor = c.Clip;
            }
            switch (c.Op)
            {
                case Draw2DOp.FillRect:
                    var colour = RaylibSceneRenderer.ToRaylib(c.Color);
                    if (c.PartsStart < 0) Fill(c.Rect, colour);
                    else for (int p = 0; p < c.PartsCount; p++) Fill(parts[c.PartsStart + p], colour);
                    break;
                case Draw2DOp.Texture:
                {
                    var origin = new Vector2(c.A.X * c.Rect.Width, c.A.Y * c.Rect.Height);
                    Raylib.DrawTexturePro(gpu.Get(c.Texture),
                        new Rectangle(c.Source.X, c.Source.Y, c.Source.Width, c.Source.Height),
                        new Rectangle(c.Rect.X + origin.X, c.Rect.Y + origin.Y, c.Rect.Width, c.Rect.Height),
                        origin, c.Rotation, RaylibSceneRenderer.ToRaylib(c.Color));
                    break;
                }
                case Draw2DOp.Triangle:
                case Draw2DOp.TexturedTriangle:
                    // the triangles of a fan or a split quad go two to a quad
                    if (i + 1 < span.Length && SameLook(c, span[i + 1]) && Draw2DQuad.TryJoin(c.Triangle, span[i + 1].Triangle, out var quad))
                    {
                        Quad(c, quad, true);
                        i++;
                    }
                    else Quad(c, Draw2DQuad.Of(c.Triangle), false);
                    break;
                case Draw2DOp.Text: Text(c); break;
            }
        }
        if (scissor.HasValue) Raylib.EndScissorMode();
    }

    /// <summary>Raylib's 2D fragment stage with its colour mapped through a dim (<see cref="ScreenDim"/>).</summary>
    const string DimmedSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 screenDim;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(c.rgb * screenDim.w + screenDim.xyz, c.a);
        }
        """;

    Shader dimmed;
    int dimmedLocation = -1;

    /// <summary>Draws what follows (up to the dim's place) mapped through a fill of <paramref name="fill"/>.</summary>
    void BeginDimmed(ColorF fill)
    {
        DimmedReady();
        Raylib.SetShaderValue(dimmed, dimmedLocation, ScreenDim.Of(fill).Uniform, ShaderUniformDataType.Vec4);
        Raylib.BeginShaderMode(dimmed);
    }

    /// <summary>Builds the mapping program once; false when the GL fell back to its default program.</summary>
    bool DimmedReady()
    {
        if (dimmed.Id == 0)
        {
            dimmed = Raylib.LoadShaderFromMemory(null, DimmedSource);
            dimmedLocation = Raylib.GetShaderLocation(dimmed, "screenDim");
        }
        return dimmed.Id != Rlgl.GetShaderIdDefault();
    }

    static bool Shown(in Command c) => !c.Hidden && !(c.PartsStart >= 0 && c.PartsCount == 0);

    static bool SameLook(in Command c, in Command next) =>
        next.Op == c.Op && Shown(next) && next.Clip == c.Clip && next.Color == c.Color && next.Texture == c.Texture;

    Texture2D shapes;
    Rectangle shapesRect;

    /// <summary>
    /// Triangles as a quad in the batch mode the other draws use: switching the batch to triangles would drop the
    /// texture of the entry (and garble the quads drawn after it). Plain ones take the shapes texture's white texels
    /// as Raylib's shape drawing does.
    /// </summary>
    void Quad(in Command c, in Draw2DQuad q, bool two)
    {
        Vector2 u0 = q.U0, u1 = q.U1, u2 = q.U2, u3 = q.U3, scale;
        if (c.Op == Draw2DOp.TexturedTriangle)
        {
            Rlgl.SetTexture(gpu.Get(c.Texture).Id);
            scale = new Vector2(1f / c.Texture.Width, 1f / c.Texture.Height);
        }
        else
        {
            var r = shapesRect;
            Rlgl.SetTexture(shapes.Id);
            scale = new Vector2(1f / shapes.Width, 1f / shapes.Height);
            u0 = new Vector2(r.X, r.Y);
            u1 = new Vector2(r.X, r.Y + r.Height);
            u2 = u3 = new Vector2(r.X + r.Width, r.Y + r.Height);
            if (two) u3 = new Vector2(r.X + r.Width, r.Y);
        }
        var t = c.Color.ToColor32();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(t.R, t.G, t.B, t.A);
        Rlgl.TexCoord2f(u0.X * scale.X, u0.Y * scale.Y); Rlgl.Vertex2f(q.P0.X, q.P0.Y);
        Rlgl.TexCoord2f(u1.X * scale.X, u1.Y * scale.Y); Rlgl.Vertex2f(q.P1.X, q.P1.Y);
        Rlgl.TexCoord2f(u2.X * scale.X, u2.Y * scale.Y); Rlgl.Vertex2f(q.P2.X, q.P2.Y);
        Rlgl.TexCoord2f(u3.X * scale.X, u3.Y * scale.Y); Rlgl.Vertex2f(q.P3.X, q.P3.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Fill(RectF r, Raylib_cs.Color colour) => Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), colour);

    RectF? CurrentClip => clips.Count > 0 ? clips.Peek() : null;

    public void FillRect(RectF rect, ColorF color) =>
        commands.Add(new Command { Op = Draw2DOp.FillRect, Rect = rect, Color = color, Clip = CurrentClip });

    public void DrawTexture(Texture texture, RectF source, RectF dest, Vector2 pivot, float rotationDegrees, ColorF tint) =>
        commands.Add(new Command { Op = Draw2DOp.Texture, Texture = texture, Source = source, Rect = dest, A = pivot, Rotation = rotationDegrees, Color = tint, Clip = CurrentClip });

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, ColorF color) =>
        commands.Add(new Command { Op = Draw2DOp.Triangle, A = a, B = b, C = c, Rect = RectF.Around(a, b, c), Color = color, Clip = CurrentClip });

    public void DrawTexturedTriangle(Texture texture, Vector2 a, Vector2 ua, Vector2 b, Vector2 ub, Vector2 c, Vector2 uc, ColorF tint) =>
        commands.Add(new Command
        {
            Op = Draw2DOp.TexturedTriangle, Texture = texture, A = a, UA = ua, B = b, UB = ub, C = c, UC = uc,
            Rect = RectF.Around(a, b, c), Color = tint, Clip = CurrentClip,
        });

    public void DrawText(string text, Vector2 position, float size, ColorF color, bool isBold)
    {
        if (string.IsNullOrEmpty(text)) return;
        commands.Add(new Command { Op = Draw2DOp.Text, Text = text, A = position, Size = size, Color = color, Bold = isBold, Clip = CurrentClip });
    }

    void Text(in Command c)
    {
        var font = c.Bold ? bold : regular;
        var tint = RaylibSceneRenderer.ToRaylib(c.Color);
        float y = c.A.Y;
        foreach (var line in c.Text.Split('\n'))
        {
            if (line.Length > 0) Raylib.DrawTextEx(font, Drawable(line), new Vector2(c.A.X, y), c.Size, 0f, tint);
            y += c.Size;
        }
    }

    public Vector2 MeasureText(string text, float size, bool isBold)
    {
        var font = isBold ? bold : regular;
        return TextMeasure.Measure(text, size, line => line.Length == 0 ? 0 : Raylib.MeasureTextEx(font, Drawable(line), size, 0f).X);
    }

    /// <summary>Raylib loads glyphs without outlines other than the space as zero-width: the no-break space is drawn as a space.</summary>
    static string Drawable(string line) => line.Replace('\u00A0', ' ');

    public void PushClip(RectF rect) => clips.Push(clips.Count > 0 ? clips.Peek().Intersect(rect) : rect);

    public void PopClip()
    {
        if (clips.Count == 0) { Log.Error("PopClip without a matching PushClip"); return; }
        clips.Pop();
    }

    static void Scissor(RectF r)
    {
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.X + r.Width), y1 = (int)MathF.Ceiling(r.Y + r.Height);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public void Unload()
    {
        if (dimmed.Id != 0) { Raylib.UnloadShader(dimmed); dimmed = default; }
        if (!fontsLoaded) return;
        var builtIn = Raylib.GetFontDefault().Texture.Id;
        if (regular.Texture.Id != builtIn) Raylib.UnloadFont(regular);
        if (bold.Texture.Id != builtIn) Raylib.UnloadFont(bold);
        fontsLoaded = false;
    }
}
