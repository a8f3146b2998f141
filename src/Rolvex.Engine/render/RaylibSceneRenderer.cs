using System.Numerics;
using Raylib_cs;

namespace Rolvex.Engine;

/// <summary>
/// The 3D passes in the window: for each camera by depth, clear, opaque meshes, then transparent ones back
/// to front. Cameras with a render target draw first, into it; a camera with a screen material reaches the
/// screen through its screen pass.
/// </summary>
internal sealed unsafe class RaylibSceneRenderer
{
    const int CullFront = 0, CullBack = 1;
    const int ColorAttribute = 3; // Raylib's fixed location of vertexColor
    readonly GpuCache gpu;
    /// <summary>
    /// The standard program, its untextured twin and the effect programs by shader name, built with or without the point
    /// light; the untextured twin is built ahead or when a material without a texture is first drawn.
    /// </summary>
    sealed record Programs(bool Flash, SceneShader Standard, Dictionary<string, SceneShader> Effects)
    {
        public static Programs Build(bool flash) => new(flash, new SceneShader(flash), EffectShaders.Build(flash));
        SceneShader untextured;
        public SceneShader Untextured => untextured ??= new SceneShader(Flash, textured: false);
        public bool UntexturedBuilt => untextured != null;
        /// <summary>The program drawing <paramref name="m"/>: its effect's, else the standard one (untextured when it has no texture).</summary>
        public SceneShader For(Material m) =>
            Effects.GetValueOrDefault(m.Shader) ?? (m.MainTexture == null ? Untextured : Standard);
        public void Unload()
        {
            Raylib.UnloadShader(Standard.Shader);
            if (untextured != null) Raylib.UnloadShader(untextured.Shader);
            foreach (var e in Effects.Values) Raylib.UnloadShader(e.Shader);
        }
    }

    readonly Programs plain;
    /// <summary>Used only while a point light shines: its per-pixel work is spared while none does.</summary>
    Programs flashing;
    int framesDrawn;

    /// <summary>True once every program (with and without the point light, both untextured twins) is built and drawn with once.</summary>
    public bool AllProgramsBuilt => plainDrawn && flashing != null && plain.UntexturedBuilt && flashing.UntexturedBuilt && warm.Count == 0;

    /// <summary>The programs without the point light are queued to be drawn with once: a loading screen draws no mesh with them.</summary>
    bool plainDrawn;

    /// <summary>
    /// From the second frame on, builds the programs not needed yet a step at a time and draws once with each, one a
    /// frame, so that the first point light or untextured material draws without a stall and the first frame is not delayed.
    /// </summary>
    void BuildOneAhead()
    {
        if (framesDrawn++ == 0) return;
        if (!plainDrawn) { plainDrawn = true; warm.Add(plain.Standard); warm.AddRange(plain.Effects.Values); }
        else if (!plain.UntexturedBuilt) warm.Add(plain.Untextured);
        else if (flashing == null) { flashing = Programs.Build(flash: true); warm.Add(flashing.Standard); warm.AddRange(flashing.Effects.Values); }
        else if (!flashing.UntexturedBuilt) warm.Add(flashing.Untextured);
    }

    /// <summary>Programs built ahead and not drawn with yet: the driver finishes a program at its first draw.</summary>
    readonly List<SceneShader> warm = new();

    /// <summary>Draws an empty triangle with the first program in <see cref="warm"/>, in the opaque pass's state.</summary>
    void WarmOneBuiltAhead()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(warm[0].Shader);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < 3; i++) Rlgl.Vertex3f(0f, 0f, 0f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        warm.RemoveAt(0);
    }

    /// <summary>A single triangle uploaded in a frame no camera drew, so that the first mesh a scene shows is not the first upload.</summary>
    Mesh warmMesh;

    void UploadWarmMesh()
    {
        warmMesh = new Mesh("warm-up") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Colors = [default, default, default], Triangles = [0, 1, 2] };
        gpu.Get(warmMesh);
    }

    /// <summary>Warms one program built ahead in a frame no camera drew (a loading screen): in the opaque pass's depth and cull state.</summary>
    void WarmWithoutCamera()
    {
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        WarmOneBuiltAhead();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
    }

    Programs programs;
    SceneShader current;
    Vector3 eye;
    /// <summary>The dim the current camera's colours take in (none for a render target).</summary>
    ScreenDim dim;
    readonly RenderList list = new();
    readonly HashSet<string> unknownShaders = new();
    Material lastMaterial;
    bool lastTransparent;

    public RaylibSceneRenderer(GpuCache gpu)
    {
        this.gpu = gpu;
        plain = Programs.Build(flash: false);
        screen = new ScreenEffectPass(gpu);
    }

    readonly ScreenEffectPass screen;

    /// <summary>Mesh parts drawn in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles submitted in the last frame.</summary>
    public int Triangles { get; private set; }

    /// <summary>Parts of large meshes left out in the last frame because they lay outside the view.</summary>
    public int CulledParts { get; private set; }

    /// <summary>One renderer's submission in the last frame: its object, the mesh drawn, its span on screen, triangles sent and left out.</summary>
    internal readonly record struct Submission(string Object, string Mesh, float Pixels, int Triangles, int CulledTriangles);

    /// <summary>While not null, filled each frame with what each renderer submitted (for profiling).</summary>
    internal List<Submission> Submitted { get; set; }

    /// <summary>Draws every camera; those drawing to the screen take <paramref name="screenDim"/> into their colours (render targets do not).</summary>
    public void Draw(ScreenDim screenDim)
    {
        if (warm.Count == 0 && !AllProgramsBuilt) BuildOneAhead();
        Submitted?.Clear();
        DrawCalls = 0;
        Triangles = 0;
        CulledParts = 0;
        var cameras = Camera.InDrawOrder();
        dim = ScreenDim.None;
        foreach (var camera in cameras)
        {
            if (camera.TargetTexture is not { IsRenderTarget: true } target) continue;
            var viewProjection = Collect(camera, target.Width / (float)target.Height);
            bool blank = list.Opaque.Count == 0 && list.Transparent.Count == 0 && camera.ClearFlags == CameraClearFlags.SolidColor;
            // a target that holds only this clear already is left as it is
            if (blank && blankTargets.TryGetValue(target, out var held) && held == camera.BackgroundColor) continue;
            Raylib.BeginTextureMode(gpu.GetTarget(target));
            DrawCamera(camera, viewProjection, target.Height);
            Raylib.EndTextureMode();
            if (blank) blankTargets[target] = camera.BackgroundColor;
            else blankTargets.Remove(target);
        }
        dim = screenDim;
        GlClear.All(ToRaylib(dim.Map(new ColorF(0f, 0f, 0f))));
        foreach (var camera in cameras)
        {
            if (camera.TargetTexture is { IsRenderTarget: true }) continue;
            if (!screen.Handles(camera.ScreenMaterial) || LeavesImageAsIs(camera.ScreenMaterial))
            {
                DrawCamera(camera, Collect(camera, Camera.ScreenAspect), Screen.Height);
                continue;
            }
            Raylib.BeginTextureMode(screen.Target());
            DrawCamera(camera, Collect(camera, Camera.ScreenAspect), Screen.Height);
            Raylib.EndTextureMode();
            screen.Present(camera.ScreenMaterial);
        }
        if (cameras.Count == 0 && warm.Count > 0) WarmWithoutCamera();
        if (cameras.Count == 0 && warmMesh == null && framesDrawn > 1) UploadWarmMesh();
    }

    /// <summary>Render targets that hold only a clear to a colour (no mesh drawn into them since), with that colour.</summary>
    readonly Dictionary<Texture, ColorF> blankTargets = new();

    /// <summary>
    /// True when a distortion material would shift nothing: its heat image is a target cleared to a colour of no alpha
    /// with nothing drawn into it since. The camera then draws straight to the screen, sparing a full-screen image and pass.
    /// </summary>
    bool LeavesImageAsIs(Material m) =>
        m.GetTexture(ScreenEffectPass.HeatProperty) is { IsRenderTarget: true } heat && blankTargets.TryGetValue(heat, out var clear) && clear.A <= 0f;

    /// <summary>Runs the camera's before-draw hooks and collects what it sees; returns its view-projection.</summary>
    Matrix4x4 Collect(Camera camera, float aspect)
    {
        RenderHooks.RunBeforeCamera(camera);
        var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix(aspect);
        list.Collect(camera, viewProjection);
        return viewProjection;
    }

    /// <summary>Clears as the camera asks and draws what <see cref="Collect"/> gathered for it, its colours taking in <see cref="dim"/>.</summary>
    void DrawCamera(Camera camera, Matrix4x4 viewProjection, int heightPixels)
    {
        pixelsPerUnit = heightPixels * 0.5f / MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        Rlgl.DrawRenderBatchActive();
        Clear(camera);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // the view mirrors z (x stays to the right of forward), so front faces reach GL wound clockwise
        Rlgl.SetCullFace(CullFront);
        eye = camera.Transform.Position;
        if (warm.Count > 0) WarmOneBuiltAhead();
        programs = Light.Flash == null ? plain : flashing ??= Programs.Build(flash: true);
        current = programs.Standard;
        current.Begin(Light.Main, eye, dim);
        var white = Vector4.One;
        Rlgl.SetVertexAttributeDefault(ColorAttribute, &white, (int)ShaderAttributeDataType.Vec4, 4);
        Rlgl.ActiveTextureSlot(0);
        lastMaterial = null;

        // opaque meshes write their colour as it is: without blending the rasteriser reads no pixel under them
        Rlgl.DisableColorBlend();
        foreach (var r in list.Opaque) DrawRenderer(r, viewProjection, transparent: false);
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        foreach (var r in list.Transparent) DrawRenderer(r, viewProjection, transparent: true);
        Rlgl.EnableDepthMask();

        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        current.End();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
    }

    void Clear(Camera camera)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                GlClear.All(ToRaylib(dim.Map(camera.BackgroundColor)));
                break;
            case CameraClearFlags.DepthOnly:
                GlClear.Depth();
                break;
        }
    }

    /// <summary>The mesh, or the coarsest of its coarser copies whose threshold <paramref name="pixels"/> (its renderer's span on screen) is under.</summary>
    static Mesh MeshToDraw(Mesh mesh, float pixels)
    {
        while (mesh.Far != null && pixels < mesh.FarBelowPixels) mesh = mesh.Far;
        return mesh;
    }

    /// <summary>Pixels on screen of a world unit at distance 1 in front of the current camera.</summary>
    float pixelsPerUnit;

    void DrawRenderer(MeshRenderer r, Matrix4x4 viewProjection, bool transparent)
    {
        // the span on screen is worked out for a mesh with coarser copies, or for the profiling list
        float pixels = r.Mesh.Far != null || Submitted != null ? SpanPixels(r) : 0f;
        var drawn = MeshToDraw(r.Mesh, pixels);
        var mesh = gpu.Get(drawn);
        var parts = mesh.Parts;
        if (parts.Length == 0) return;
        var m = r.SharedMaterial;
        if (!ReferenceEquals(m, lastMaterial) || transparent != lastTransparent)
        {
            if (!Shaders.IsKnown(m.Shader) && unknownShaders.Add(m.Shader))
                Log.Warning($"Unknown shader '{m.Shader}' (material {m.Name}); drawn as '{Shaders.Lit}'");
            var program = programs.For(m);
            if (!ReferenceEquals(program, current))
            {
                current = program;
                program.Begin(Light.Main, eye, dim);
            }
            program.SetMaterial(m, lit: m.Shader != Shaders.Unlit, transparent);
            // bound every time: an upload just now may have changed the binding
            Rlgl.EnableTexture(m.MainTexture != null ? gpu.Get(m.MainTexture).Id : Rlgl.GetTextureIdDefault());
            lastMaterial = m;
            lastTransparent = transparent;
        }
        var model = r.LocalToWorld;
        current.SetTransform(model, viewProjection);
        int sent = 0, culled = 0;
        for (int i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            if (parts.Length > 1 && list.Outside(mesh.Bounds[i].centre, mesh.Bounds[i].half, model)) { CulledParts++; culled += part.TriangleCount; continue; }
            Rlgl.EnableVertexArray(part.VaoId);
            Rlgl.DrawVertexArrayElements(0, part.TriangleCount * 3, null);
            DrawCalls++;
            sent += part.TriangleCount;
        }
        Triangles += sent;
        Submitted?.Add(new Submission(r.GameObject.Name, drawn.Name, pixels, sent, culled));
    }

    /// <summary>The renderer's span on screen in pixels (its bounds' widest side); infinite when the eye is within its bounds.</summary>
    float SpanPixels(MeshRenderer r)
    {
        var (centre, bound, halfSpan) = r.WorldBounds();
        float distance = Vector3.Distance(centre, eye);
        return distance <= bound ? float.PositiveInfinity : 2f * halfSpan * pixelsPerUnit / distance;
    }

    internal static Color ToRaylib(ColorF c)
    {
        var b = c.ToColor32();
        return new Color(b.R, b.G, b.B, b.A);
    }

    public void Unload()
    {
        plain.Unload();
        flashing?.Unload();
        screen.Unload();
    }
}
