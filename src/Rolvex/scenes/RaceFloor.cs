using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.scenes;

/// <summary>
/// The ground of the race scene: rolling meadows in shades of the level's mood colour, far below the lowest block
/// of the track. It follows the camera by whole periods of its relief, so the hills stay where they are.
/// </summary>
public sealed class RaceFloor : Component
{
    /// <summary>Metres between the lowest block of the track and the ground's mean level.</summary>
    public const float DEPTH = 40f;
    /// <summary>Lowest point of the relief below the ground's mean level.</summary>
    public const float RELIEF = 7f;
    const float CELL = 20f, PERIOD = 200f;
    /// <summary>
    /// Side of the ground: past the background dome the dome hides it, so it reaches the dome's radius from a camera
    /// anywhere within the half period the ground's centre may lag behind it, and no farther.
    /// </summary>
    const float SIZE = 2f * (Fx.BackgroundDome.RADIUS + PERIOD / 2f);
    static readonly ColorF Ground = new(0.14f, 0.30f, 0.17f);
    [ProcessWide("made once from code and never changed after: kept for the process, as content is")]
    static Mesh mesh;

    Material material;
    ColorF mood;

    public override void Awake()
    {
        material = new Material(Shaders.Lit, "Floor");
        var r = AddComponent<MeshRenderer>();
        r.Mesh = mesh ??= Meadows();
        r.SharedMaterial = material;
        Tint(ColorF.White);
        AddRiver();
    }

    /// <summary>A river winding across the meadows along z, its water flowing by a tiling texture.</summary>
    void AddRiver()
    {
        var go = new GameObject("River", Transform);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = riverMesh ??= River();
        r.SharedMaterial = new Material(Shaders.Lit, "River") { MainTexture = waterTexture ??= Water(), MainTextureScale = new Vector2(1f, 30f) };
        go.AddComponent<Fx.UVTiling>().tilingSpeed = 0.08f;
    }

    [ProcessWide("made once from code and never changed after: kept for the process, as content is")]
    static Mesh riverMesh;
    [ProcessWide("made once from code and never changed after: kept for the process, as content is")]
    static Texture waterTexture;

    /// <summary>Where the river runs at a given z, periodic like the relief.</summary>
    static float RiverX(float z) => 60f + 35f * MathF.Sin(2f * MathF.PI * z / PERIOD) + 12f * MathF.Sin(4f * MathF.PI * z / PERIOD + 0.7f);

    static Mesh River()
    {
        const float width = 9f, step = 10f;
        float half = SIZE / 2;
        int n = (int)(SIZE / step);
        var vertices = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        for (int i = 0; i <= n; i++)
        {
            float z = -half + i * step;
            foreach (float side in new[] { -1f, 1f })
            {
                float x = RiverX(z) + side * width / 2;
                // a little above the drawn ground at its banks and its middle, so the water never sinks under the grass
                float y = MathF.Max(GroundHeight(x, z), GroundHeight(RiverX(z), z)) + 0.5f;
                vertices.Add(new Vector3(x, y, z));
                uvs.Add(new Vector2(side < 0 ? 0 : 1, i / (float)n));
            }
            if (i == 0) continue;
            int a = 2 * (i - 1), b = a + 1, c = a + 2, d = a + 3;
            // up: (c−a)×(b−a) with c along +z and b along +x
            triangles.AddRange([a, c, b, b, c, d]);
        }
        var m = new Mesh("River") { Vertices = vertices.ToArray(), Uvs = uvs.ToArray(), Triangles = triangles.ToArray() };
        m.RecalculateNormals();
        return m;
    }

    /// <summary>Ripples of light and deep blue across the stream.</summary>
    static Texture Water()
    {
        const int w = 16, h = 64;
        var t = new Texture("water", w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float k = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * (y / (float)h * 3f + 0.15f * MathF.Sin(x * 0.8f)));
                t.SetPixel(x, y, new Color32((byte)(50 + 45 * k), (byte)(95 + 50 * k), (byte)(140 + 45 * k)));
            }
        t.Apply();
        return t;
    }

    /// <summary>The ground's mean level under a track whose lowest block is at <paramref name="lowestBlockY"/>.</summary>
    public static float LevelBelow(float lowestBlockY) => lowestBlockY - DEPTH;

    public override void LateUpdate()
    {
        var manager = RolvexGame.instance?.materialManager;
        if (manager != null && manager.currentMood != mood) Tint(manager.currentMood);
        var camera = Camera.Main;
        if (camera == null) return;
        var at = camera.Transform.Position;
        float y = RaceState.instance?.current_level is { IsDestroyed: false } track ? LevelBelow(track.lowestBlockPos.Y) : at.Y - DEPTH;
        Transform.Position = new Vector3(MathF.Round(at.X / PERIOD) * PERIOD, y, MathF.Round(at.Z / PERIOD) * PERIOD);
    }

    void Tint(ColorF c)
    {
        mood = c;
        material.SetColor(Material.ColorProperty, ColorF.Lerp(c, Ground, 0.6f));
    }

    /// <summary>Height of the relief at a point, periodic over <see cref="PERIOD"/> in x and z.</summary>
    public static float Height(float x, float z)
    {
        const float k = 2f * MathF.PI / PERIOD;
        float h = 3.5f * MathF.Sin(k * x) * MathF.Sin(k * z)
                + 2f * MathF.Sin(2 * k * (x + z) + 1f)
                + 1f * MathF.Cos(4 * k * x - 2 * k * z);
        return h - 0.5f;
    }

    /// <summary>Height of the drawn ground: the relief sampled at the grid's corners, across its triangles.</summary>
    static float GroundHeight(float x, float z)
    {
        float half = SIZE / 2;
        float gx = (x + half) / CELL, gz = (z + half) / CELL;
        float i = MathF.Floor(gx), j = MathF.Floor(gz), fx = gx - i, fz = gz - j;
        float H(float di, float dj) => Height(-half + (i + di) * CELL, -half + (j + dj) * CELL);
        // the cell's diagonal runs from (i, j + 1) to (i + 1, j)
        return fx + fz <= 1f
            ? H(0, 0) + (H(1, 0) - H(0, 0)) * fx + (H(0, 1) - H(0, 0)) * fz
            : H(1, 1) + (H(0, 1) - H(1, 1)) * (1 - fx) + (H(1, 0) - H(1, 1)) * (1 - fz);
    }

    /// <summary>A grid of smooth hills facing up, patched in lighter and darker greens.</summary>
    static Mesh Meadows()
    {
        int n = (int)(SIZE / CELL);
        float half = SIZE / 2;
        var vertices = new Vector3[(n + 1) * (n + 1)];
        var colours = new Color32[vertices.Length];
        for (int i = 0; i <= n; i++)
            for (int j = 0; j <= n; j++)
            {
                float x = -half + i * CELL, z = -half + j * CELL;
                float h = Height(x, z);
                vertices[i * (n + 1) + j] = new Vector3(x, h, z);
                // hilltops lighter, hollows darker, with patches of field
                float patch = 0.5f + 0.5f * MathF.Sin(x * 0.071f + 2f * MathF.Sin(z * 0.043f));
                float shade = Math.Clamp(0.72f + 0.035f * h + 0.12f * patch, 0.5f, 1f);
                byte g = (byte)(255 * shade), rb = (byte)(255 * Math.Clamp(shade - 0.08f * patch, 0.4f, 1f));
                colours[i * (n + 1) + j] = new Color32(rb, g, rb);
            }
        var triangles = new List<int>(n * n * 6);
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                int a = i * (n + 1) + j, b = a + 1, c = a + n + 1, d = c + 1;
                // up: (b−a)×(c−a) with b along +z and c along +x
                triangles.AddRange([a, b, c, b, d, c]);
            }
        var m = new Mesh("Floor") { Vertices = vertices, Colors = colours, Triangles = triangles.ToArray() };
        m.RecalculateNormals();
        return m;
    }
}
