using System.Numerics;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.scenes;

/// <summary>
/// The race scene's surroundings: a sky dome whose colour runs from a deep blue overhead to the level's mood colour
/// at the horizon, centred on the camera, and a floor in the mood colour far below the lowest block of the track.
/// </summary>
public sealed class RaceBackdrop : Component
{
    /// <summary>The mood colours, one for every three levels in turn.</summary>
    public static readonly ColorF[] MoodColours =
    {
        new(0xCC / 255f, 1f, 0xB1 / 255f), ColorF.White, new(1f, 0xD5 / 255f, 0x64 / 255f), new(1f, 0xC7 / 255f, 0xF7 / 255f),
    };

    public const float SKY_RADIUS = 450f;
    /// <summary>Metres between the lowest block of the track and the floor.</summary>
    public const float FLOOR_DEPTH = 40f;
    const float FLOOR_SIZE = 1200f, TILE = 10f;

    static readonly ColorF Zenith = new(0.10f, 0.22f, 0.50f);
    static readonly ColorF Horizon = new(0.55f, 0.72f, 0.92f);

    Transform sky, floor;
    int builtFor = int.MinValue;

    /// <summary>The mood of a level: levels 0 to 2 take mood 0, 3 to 5 mood 1, and so on round the four.</summary>
    public static ColorF MoodOf(int level)
    {
        int m = (int)Math.Floor(level / 3f % 4f);
        return MoodColours[m < 0 ? 0 : m];
    }

    public override void Start() => Rebuild();

    public override void LateUpdate()
    {
        if (builtFor != Progression.ActiveLevel) Rebuild();
        var camera = Camera.Main;
        if (camera == null || sky == null) return;
        var at = camera.Transform.Position;
        sky.Position = at;
        float floorY = RaceState.instance?.current_level is { } track && !track.IsDestroyed ? track.lowestBlockPos.Y - FLOOR_DEPTH : at.Y - 60f;
        floor.Position = new Vector3(at.X, floorY, at.Z);
    }

    void Rebuild()
    {
        builtFor = Progression.ActiveLevel;
        var mood = MoodOf(builtFor);
        if (sky != null) GameObject.Destroy(sky.GameObject);
        if (floor != null) GameObject.Destroy(floor.GameObject);
        sky = Part("Sky", SkyDome(Mix(Horizon, mood, 0.6f), Mix(mood, new ColorF(0.2f, 0.2f, 0.25f), 0.5f)), Shaders.Unlit, ColorF.White);
        var ground = Mix(mood, new ColorF(0.10f, 0.13f, 0.18f), 0.55f);
        floor = Part("Floor", Tiles(FLOOR_SIZE, TILE, ground, Mix(ground, ColorF.White, 0.12f)), Shaders.Lit, ColorF.White);
    }

    Transform Part(string name, Mesh mesh, string shader, ColorF colour)
    {
        var go = new GameObject(name, Transform);
        var material = new Material(shader, name);
        material.SetColor(Material.ColorProperty, colour);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return go.Transform;
    }

    static ColorF Mix(ColorF a, ColorF b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);

    static Color32 C(ColorF c) => new((byte)(Math.Clamp(c.R, 0, 1) * 255), (byte)(Math.Clamp(c.G, 0, 1) * 255), (byte)(Math.Clamp(c.B, 0, 1) * 255));

    /// <summary>A sphere seen from inside, coloured by height: zenith, horizon, then the ground colour below.</summary>
    static Mesh SkyDome(ColorF horizon, ColorF below)
    {
        const int rings = 24, segments = 32;
        var vertices = new List<Vector3>();
        var colours = new List<Color32>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings; // 0 at the top
            float y = MathF.Cos(phi), ring = MathF.Sin(phi);
            var colour = y >= 0 ? Mix(horizon, Zenith, MathF.Pow(y, 0.6f)) : Mix(horizon, below, MathF.Min(1f, -y * 4f));
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                vertices.Add(new Vector3(ring * MathF.Cos(theta), y, ring * MathF.Sin(theta)) * SKY_RADIUS);
                colours.Add(C(colour));
            }
        }
        var triangles = new List<int>();
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, b = a + segments + 1;
                DoubleSided(triangles, a, b, a + 1);
                DoubleSided(triangles, a + 1, b, b + 1);
            }
        return new Mesh("Sky") { Vertices = vertices.ToArray(), Colors = colours.ToArray(), Triangles = triangles.ToArray() };
    }

    /// <summary>A square of tiles in two shades, so its distance below the track can be seen.</summary>
    static Mesh Tiles(float size, float tile, ColorF a, ColorF b)
    {
        int n = (int)(size / tile);
        float h = size / 2;
        var vertices = new List<Vector3>();
        var colours = new List<Color32>();
        var triangles = new List<int>();
        for (int x = 0; x < n; x++)
            for (int z = 0; z < n; z++)
            {
                int v = vertices.Count;
                float x0 = -h + x * tile, z0 = -h + z * tile;
                vertices.Add(new Vector3(x0, 0, z0));
                vertices.Add(new Vector3(x0 + tile, 0, z0));
                vertices.Add(new Vector3(x0 + tile, 0, z0 + tile));
                vertices.Add(new Vector3(x0, 0, z0 + tile));
                var c = C((x + z) % 2 == 0 ? a : b);
                for (int i = 0; i < 4; i++) colours.Add(c);
                DoubleSided(triangles, v, v + 2, v + 1);
                DoubleSided(triangles, v, v + 3, v + 2);
            }
        return new Mesh("Floor")
        {
            Vertices = vertices.ToArray(),
            Normals = Enumerable.Repeat(Vector3.UnitY, vertices.Count).ToArray(),
            Colors = colours.ToArray(),
            Triangles = triangles.ToArray(),
        };
    }

    /// <summary>Both windings, so the face shows from either side whatever the culling.</summary>
    static void DoubleSided(List<int> t, int a, int b, int c)
    {
        t.Add(a); t.Add(b); t.Add(c);
        t.Add(a); t.Add(c); t.Add(b);
    }
}
