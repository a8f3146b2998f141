using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Race;

/// <summary>
/// The marbles' looks: one 16 × 16-cell atlas with a cell per marble identifier (cell = identifier, row by row
/// from the top left), painted in code, and the sphere mesh whose texture coordinates cover one cell.
/// </summary>
public static class MarbleLooks
{
    public const int CELLS = 16;
    public const int CELL_PIXELS = 32;
    public const int SIZE = CELLS * CELL_PIXELS;
    /// <summary>Texels left out at each cell border so that neighbouring cells never bleed in.</summary>
    const int BORDER = 1;

    static Texture atlas;
    static readonly Ahead<Texture> atlasAhead = new();
    static Mesh sphere;
    static Material material;

    public static Texture Atlas => atlas ??= atlasAhead.Take() ?? BuildAtlas();

    /// <summary>Starts painting the atlas on a worker (while the window opens).</summary>
    public static void PaintAhead() => atlasAhead.Start(BuildAtlas);

    /// <summary>
    /// The marble's sphere; coarser ones stand in while it spans under 32, 16 and 8 pixels on screen (most of a massive
    /// race's), each keeping its outline within about half a pixel of a true circle.
    /// </summary>
    public static Mesh Sphere => sphere ??= BuildSphere(24, 16).WithFarCopies((32f, BuildSphere(16, 10)), (16f, BuildSphere(10, 6)), (8f, BuildSphere(6, 4)));

    /// <summary>The shared material the marble template starts from (lit, the atlas).</summary>
    public static Material Material => material ??= new Material(Shaders.Lit, "marble") { Color = ColorF.White, MainTexture = Atlas };

    /// <summary>Shows an identifier's cell on a renderer (its own material copy).</summary>
    public static void Apply(MeshRenderer renderer, byte id)
    {
        if (renderer == null) return;
        var m = renderer.Material;
        if (m == null) renderer.Material = m = new Material(Material);
        m.MainTextureScale = new Vector2((CELL_PIXELS - 2 * BORDER) / (float)SIZE);
        m.MainTextureOffset = CellOffset(id);
    }

    /// <summary>Texture offset of a cell in mesh coordinates (v grows upwards, rows count from the top).</summary>
    public static Vector2 CellOffset(byte id)
    {
        int col = id % CELLS, row = id / CELLS;
        float u = (col * CELL_PIXELS + BORDER) / (float)SIZE;
        float v = (SIZE - (row + 1) * CELL_PIXELS + BORDER) / (float)SIZE;
        return new Vector2(u, v);
    }

    /// <summary>The colour of a look at (u, v) in [0, 1] of its cell, v from the top.</summary>
    public static Color32 Sample(byte id, float u, float v) => LookOf(id).At(u, v);

    static Texture BuildAtlas()
    {
        var tex = new Texture("marble_atlas", SIZE, SIZE) { Filtered = false };
        for (int id = 0; id < CELLS * CELLS; id++)
        {
            var look = LookOf((byte)id);
            int x0 = id % CELLS * CELL_PIXELS, y0 = id / CELLS * CELL_PIXELS;
            for (int y = 0; y < CELL_PIXELS; y++)
                for (int x = 0; x < CELL_PIXELS; x++)
                {
                    float u = Math.Clamp((x - BORDER + 0.5f) / (CELL_PIXELS - 2 * BORDER), 0f, 1f);
                    float v = Math.Clamp((y - BORDER + 0.5f) / (CELL_PIXELS - 2 * BORDER), 0f, 1f);
                    tex.SetPixel(x0 + x, y0 + y, look.At(u, v));
                }
        }
        tex.Apply();
        return tex;
    }

    static MarbleLook LookOf(byte id) => id switch
    {
        Ball.DECOY_MESHID => new MarbleLook(new ColorF(0.55f, 0.55f, 0.58f), new ColorF(0.25f, 0.25f, 0.28f), MarblePattern.Stripes),
        Ball.MISTERY_MARBLE_MESHID => new MarbleLook(new ColorF(0.22f, 0.12f, 0.35f), new ColorF(0.95f, 0.95f, 1f), MarblePattern.Dots),
        Ball.GOLDEN_MARBLE_MESHID => new MarbleLook(new ColorF(1f, 0.78f, 0.2f), new ColorF(1f, 0.95f, 0.6f), MarblePattern.Swirl),
        Ball.GHOST_MARBLE_MESHID => new MarbleLook(new ColorF(0.75f, 0.9f, 1f), new ColorF(1f, 1f, 1f), MarblePattern.Solid),
        _ when id < MarbleLookTable.Looks.Length => MarbleLookTable.Looks[id],
        _ => new MarbleLook(new ColorF(0.8f, 0.8f, 0.8f), ColorF.White, MarblePattern.Solid),
    };

    /// <summary>A UV sphere of radius 0.5 whose texture coordinates span [0, 1] (u around, v from the bottom).</summary>
    static Mesh BuildSphere(int segments, int rings)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (int r = 0; r <= rings; r++)
        {
            float v = r / (float)rings;
            float phi = MathF.PI * (v - 0.5f);
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments;
                float theta = 2 * MathF.PI * u;
                var n = new Vector3(MathF.Cos(phi) * MathF.Cos(theta), MathF.Sin(phi), MathF.Cos(phi) * MathF.Sin(theta));
                verts.Add(n * 0.5f);
                normals.Add(n);
                uvs.Add(new Vector2(u, v));
            }
        }
        var tris = new List<int>();
        int stride = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * stride + s, b = a + 1, c = a + stride, d = c + 1;
                tris.AddRange(new[] { a, c, b, b, c, d });
            }
        return new Mesh("marble") { Vertices = verts.ToArray(), Normals = normals.ToArray(), Uvs = uvs.ToArray(), Triangles = tris.ToArray() };
    }

    static MarbleLooks() => EngineLoop.Resetting += Reset;

    /// <summary>Forgets the built atlas, mesh and material (tests that reset the engine).</summary>
    public static void Reset()
    {
        atlas = null;
        sphere = null;
        material = null;
    }
}
