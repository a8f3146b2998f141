using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Rolvex.Engine;

/// <summary>The 3D passes in the window: for each camera by depth, clear, opaque meshes, then transparent ones back to front.</summary>
internal sealed unsafe class RaylibSceneRenderer
{
    const int CullFront = 0, CullBack = 1;
    readonly GpuCache gpu;
    readonly SceneShader shader;
    readonly RenderList list = new();
    readonly HashSet<string> unknownShaders = new();
    readonly Texture2D white;
    RlMaterial material;

    public RaylibSceneRenderer(GpuCache gpu)
    {
        this.gpu = gpu;
        shader = new SceneShader();
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Meshes drawn in the last frame (each part of a large mesh counts).</summary>
    public int DrawCalls { get; private set; }

    public void Draw()
    {
        DrawCalls = 0;
        Raylib.ClearBackground(Color.Black);
        foreach (var camera in Camera.InDrawOrder()) DrawCamera(camera);
    }

    void DrawCamera(Camera camera)
    {
        Rlgl.DrawRenderBatchActive();
        Clear(camera);
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        // System.Numerics matrices are row-vector; Raylib's are column-vector
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix(Camera.ScreenAspect)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // the view mirrors z (x stays right of forward), so front faces reach GL wound clockwise
        Rlgl.SetCullFace(CullFront);
        shader.SetLight(Light.Main);

        list.Collect(camera);
        foreach (var r in list.Opaque) DrawRenderer(r, transparent: false);
        Rlgl.DisableDepthMask();
        foreach (var r in list.Transparent) DrawRenderer(r, transparent: true);
        Rlgl.EnableDepthMask();

        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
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

    void DrawRenderer(MeshRenderer r, bool transparent)
    {
        var m = r.SharedMaterial;
        var parts = gpu.Get(r.Mesh).Parts;
        if (parts.Length == 0) return;
        if (!Shaders.IsKnown(m.Shader) && unknownShaders.Add(m.Shader))
            Log.Warning($"Unknown shader '{m.Shader}' (material {m.Name}); drawn as '{Shaders.Lit}'");
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = m.MainTexture != null ? gpu.Get(m.MainTexture) : white;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(m.Color);
        shader.SetMaterial(m, lit: m.Shader != Shaders.Unlit, transparent);
        var model = Matrix4x4.Transpose(r.LocalToWorld);
        foreach (var part in parts)
        {
            Raylib.DrawMesh(part, material, model);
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
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        Raylib.UnloadMaterial(material); // unloads the shader with it
    }
}
