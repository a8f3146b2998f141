using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Fx;

/// <summary>
/// The heat haze of the race camera: an "EffectCamera" that stands where the main camera is (its <see cref="FogCamera"/>)
/// draws the heat layer into the main camera's <see cref="SpaceDistortion"/> texture, and the distortion objects of the
/// effects (the fire wave's hot ring) draw their heat there, shifting the image behind them.
/// </summary>
public static class HeatHaze
{
    public const int LAYER = 30;
    public const string LAYER_NAME = "Heat";
    /// <summary>The largest shift of the image, a fraction of the screen.</summary>
    public const float STRENGTH = 0.015f;
    const int TEXTURE_SIZE = 64;

    [ProcessWide("made once from code and never changed after: kept for the process, as content is")]
    static Texture heat;
    [ProcessWide("made once from code and never changed after: kept for the process, as content is")]
    static Mesh ring;

    /// <summary>Gives the main camera its effect camera and distortion; the main camera keeps drawing every layer but the heat.</summary>
    public static SpaceDistortion AddToCamera(Camera main)
    {
        RenderLayers.Define(LAYER, LAYER_NAME);
        main.CullingMask &= ~RenderLayers.MaskOf(LAYER);
        var effect = new GameObject(DistortionObject.EFFECT_CAMERA).AddComponent<Camera>();
        effect.CullingMask = RenderLayers.MaskOf(LAYER);
        effect.BackgroundColor = new ColorF(0f, 0f, 0f, 0f);
        effect.Depth = main.Depth - 1f;
        effect.AddComponent<FogCamera>();
        var distortion = main.AddComponent<SpaceDistortion>();
        distortion.effectCamera = effect;
        distortion.screenMat = new Material(Shaders.Distortion, "space_distortion");
        distortion.screenMat.SetFloat("_Strength", STRENGTH);
        return distortion;
    }

    /// <summary>A hot ring under <paramref name="parent"/> in its xy plane, <paramref name="size"/> across, whose ripples run outwards.</summary>
    public static DistortionObject Ring(Transform parent, float size)
    {
        var go = new GameObject("heat", parent);
        go.Transform.LocalScale = new Vector3(size);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = ring ??= RingMesh();
        r.RenderLayer = LAYER;
        var d = go.AddComponent<DistortionObject>();
        d.matForEffectCam = new Material(Shaders.Unlit, "heat_ring") { MainTexture = heat ??= RingTexture(), RenderQueue = Material.TransparentQueue };
        d.matForMainCam = d.matForEffectCam;
        d.tilingSpeed = 2f;
        r.SharedMaterial = d.matForEffectCam;
        return d;
    }

    /// <summary>Ripples: red and green swing about mid-grey along v (the ring's radius, which the object scrolls).</summary>
    static Texture RingTexture()
    {
        var t = new Texture("heat_ripples", TEXTURE_SIZE, TEXTURE_SIZE);
        for (int y = 0; y < TEXTURE_SIZE; y++)
            for (int x = 0; x < TEXTURE_SIZE; x++)
            {
                float u = (x + 0.5f) / TEXTURE_SIZE, v = (y + 0.5f) / TEXTURE_SIZE;
                static byte Channel(float s) => (byte)Math.Clamp(128f + 127f * s, 0f, 255f);
                t.SetPixel(x, y, new Color32(Channel(MathF.Sin(v * 4f * MathF.PI)), Channel(MathF.Cos((v + u) * 4f * MathF.PI)), 128));
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// A flat ring in the xy plane (radius 0.5, facing ±z, both sides): u goes round, v across; its vertex alpha is
    /// strongest in the middle of its width and nothing at its edges.
    /// </summary>
    static Mesh RingMesh()
    {
        const int segments = 32;
        float[] radii = { 0.3f, 0.4f, 0.5f };
        byte[] alpha = { 0, 255, 0 };
        var vertices = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colours = new List<Color32>();
        for (int i = 0; i <= segments; i++)
        {
            float a = i * 2f * MathF.PI / segments;
            for (int k = 0; k < radii.Length; k++)
            {
                vertices.Add(new Vector3(MathF.Cos(a) * radii[k], MathF.Sin(a) * radii[k], 0f));
                uvs.Add(new Vector2(i / (float)segments, k / (float)(radii.Length - 1)));
                colours.Add(new Color32(255, 255, 255, alpha[k]));
            }
        }
        var triangles = new List<int>();
        int row = radii.Length;
        for (int i = 0; i < segments; i++)
            for (int k = 0; k < row - 1; k++)
            {
                int a = i * row + k, b = a + 1, c = a + row, d = c + 1;
                triangles.AddRange(new[] { a, c, d, a, d, b, a, d, c, a, b, d });
            }
        var m = new Mesh("heat_ring") { Vertices = vertices.ToArray(), Uvs = uvs.ToArray(), Colors = colours.ToArray(), Triangles = triangles.ToArray() };
        m.RecalculateNormals();
        return m;
    }
}
