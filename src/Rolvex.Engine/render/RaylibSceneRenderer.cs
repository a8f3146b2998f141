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
    readonly SceneShader shader;
    readonly Dictionary<string, SceneShader> effects;
    SceneShader current;
    Vector3 eye;
    readonly RenderList list = new();
    readonly HashSet<string> unknownShaders = new();
    Material lastMaterial;
    bool lastTransparent;

    public RaylibSceneRenderer(GpuCache gpu)
    {
        this.gpu = gpu;
        shader = new SceneShader();
        effects = EffectShaders.Build();
        screen = new ScreenEffectPass(gpu);
    }

    readonly ScreenEffectPass screen;

    /// <summary>Mesh parts drawn in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Parts of large meshes left out in the last frame because they lay outside the view.</summary>
    public int CulledParts { get; private set; }

    public void Draw()
    {
        DrawCalls = 0;
        CulledParts = 0;
        var cameras = Camera.InDrawOrder();
        foreach (var camera in cameras)
        {
            if (camera.TargetTexture is not { IsRenderTarget: true } target) continue;
            Raylib.BeginTextureMode(gpu.GetTarget(target));
            DrawCamera(camera, target.Width / (float)target.Height);
            Raylib.EndTextureMode();
        }
        Raylib.ClearBackground(Color.Black);
        foreach (var camera in cameras)
        {
            if (camera.TargetTexture is { IsRenderTarget: true }) continue;
            if (!screen.Handles(camera.ScreenMaterial))
            {
                DrawCamera(camera, Camera.ScreenAspect);
                continue;
            }
            Raylib.BeginTextureMode(screen.Target());
            DrawCamera(camera, Camera.ScreenAspect);
            Raylib.EndTextureMode();
            screen.Present(camera.ScreenMaterial);
        }
    }

    void DrawCamera(Camera camera, float aspect)
    {
        RenderHooks.RunBeforeCamera(camera);
        Rlgl.DrawRenderBatchActive();
        Clear(camera);
        var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix(aspect);
        list.Collect(camera, viewProjection);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // the view mirrors z (x stays to the right of forward), so front faces reach GL wound clockwise
        Rlgl.SetCullFace(CullFront);
        eye = camera.Transform.Position;
        current = shader;
        shader.Begin(Light.Main, eye);
        var white = Vector4.One;
        Rlgl.SetVertexAttributeDefault(ColorAttribute, &white, (int)ShaderAttributeDataType.Vec4, 4);
        Rlgl.ActiveTextureSlot(0);
        lastMaterial = null;

        foreach (var r in list.Opaque) DrawRenderer(r, viewProjection, transparent: false);
        Rlgl.DisableDepthMask();
        foreach (var r in list.Transparent) DrawRenderer(r, viewProjection, transparent: true);
        Rlgl.EnableDepthMask();

        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        current.End();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
    }

    static void Clear(Camera camera)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRaylib(camera.BackgroundColor));
                break;
            case CameraClearFlags.DepthOnly:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    void DrawRenderer(MeshRenderer r, Matrix4x4 viewProjection, bool transparent)
    {
        var mesh = gpu.Get(r.Mesh);
        var parts = mesh.Parts;
        if (parts.Length == 0) return;
        var m = r.SharedMaterial;
        if (!ReferenceEquals(m, lastMaterial) || transparent != lastTransparent)
        {
            if (!Shaders.IsKnown(m.Shader) && unknownShaders.Add(m.Shader))
                Log.Warning($"Unknown shader '{m.Shader}' (material {m.Name}); drawn as '{Shaders.Lit}'");
            var program = effects.GetValueOrDefault(m.Shader, shader);
            if (!ReferenceEquals(program, current))
            {
                current = program;
                program.Begin(Light.Main, eye);
            }
            program.SetMaterial(m, lit: m.Shader != Shaders.Unlit, transparent);
            // bound every time: an upload just now may have changed the binding
            Rlgl.EnableTexture(m.MainTexture != null ? gpu.Get(m.MainTexture).Id : Rlgl.GetTextureIdDefault());
            lastMaterial = m;
            lastTransparent = transparent;
        }
        var model = r.LocalToWorld;
        current.SetTransform(model, viewProjection);
        float scale = parts.Length > 1 ? MeshRenderer.MaxAxisScale(model) : 0f;
        for (int i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            if (parts.Length > 1)
            {
                var b = mesh.Bounds[i];
                if (list.Outside(Vector3.Transform(new Vector3(b.X, b.Y, b.Z), model), b.W * scale)) { CulledParts++; continue; }
            }
            Rlgl.EnableVertexArray(part.VaoId);
            Rlgl.DrawVertexArrayElements(0, part.TriangleCount * 3, null);
            DrawCalls++;
        }
    }

    internal static Color ToRaylib(ColorF c)
    {
        var b = c.ToColor32();
        return new Color(b.R, b.G, b.B, b.A);
    }

    public void Unload()
    {
        Raylib.UnloadShader(shader.Shader);
        foreach (var e in effects.Values) Raylib.UnloadShader(e.Shader);
        screen.Unload();
    }
}
