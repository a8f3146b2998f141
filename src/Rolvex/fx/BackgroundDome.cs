using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Fx;

/// <summary>
/// The scene's background: a large sky dome seen from inside, coloured from a warm horizon to a deep zenith
/// with soft bands, that stays centred on the main camera. Its material's colour grading gives each level
/// and episode its hue.
/// </summary>
public sealed class BackgroundDome : Component
{
    public const float RADIUS = 400f;
    [ProcessWide("made once from code and never changed after: kept for the process, as content is")]
    static Mesh mesh;

    public static GameObject Build(Material material)
    {
        var go = new GameObject("Background");
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh ??= BuildMesh(32, 16);
        r.SharedMaterial = material;
        go.AddComponent<BackgroundDome>();
        return go;
    }

    public override void LateUpdate()
    {
        var cam = Camera.Main;
        if (cam != null) Transform.Position = cam.Transform.Position;
    }

    static Mesh BuildMesh(int segments, int rings)
    {
        var vertices = new List<Vector3>();
        var colours = new List<Color32>();
        for (int ring = 0; ring <= rings; ring++)
        {
            float v = ring / (float)rings;             // 0 at the bottom, 1 at the top
            float polar = MathF.PI * (1f - v);
            for (int seg = 0; seg <= segments; seg++)
            {
                float azimuth = 2f * MathF.PI * seg / segments;
                vertices.Add(RADIUS * new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth)));
                colours.Add(SkyColour(v, azimuth));
            }
        }
        // the hills first: drawn before the sky behind them, they spare it those pixels by the depth test
        var triangles = new List<int>();
        Hills(vertices, colours, triangles, 0.93f, 3.0f, 4.1f, new Vector3(95, 125, 120));
        Hills(vertices, colours, triangles, 0.97f, 5.5f, 1.3f, new Vector3(150, 160, 190));
        int row = segments + 1;
        for (int ring = 0; ring < rings; ring++)
            for (int seg = 0; seg < segments; seg++)
            {
                int a = ring * row + seg, b = a + 1, c = a + row, d = c + 1;
                // wound to face the centre
                triangles.AddRange([a, b, c, b, d, c]);
            }
        var m = new Mesh("background_dome") { Vertices = vertices.ToArray(), Colors = colours.ToArray(), Triangles = triangles.ToArray() };
        m.RecalculateNormals();
        return m;
    }

    /// <summary>A ring of hill silhouettes at <paramref name="distance"/> × the radius, peaks up to <paramref name="peak"/> degrees above the horizon.</summary>
    static void Hills(List<Vector3> vertices, List<Color32> colours, List<int> triangles, float distance, float peak, float phase, Vector3 colour)
    {
        const int steps = 96;
        const float foot = -20f * MathF.PI / 180f;
        int first = vertices.Count;
        for (int i = 0; i <= steps; i++)
        {
            float az = 2f * MathF.PI * i / steps;
            float top = peak * (0.45f + 0.3f * MathF.Sin(3 * az + phase) + 0.18f * MathF.Sin(7 * az + 2 * phase) + 0.07f * MathF.Sin(17 * az)) * MathF.PI / 180f;
            var dir = new Vector3(MathF.Cos(az), 0, MathF.Sin(az));
            float r = RADIUS * distance;
            vertices.Add(r * (dir * MathF.Cos(top) + Vector3.UnitY * MathF.Sin(top)));
            colours.Add(new Color32((byte)colour.X, (byte)colour.Y, (byte)colour.Z));
            vertices.Add(r * (dir * MathF.Cos(foot) + Vector3.UnitY * MathF.Sin(foot)));
            var low = colour * 0.8f;
            colours.Add(new Color32((byte)low.X, (byte)low.Y, (byte)low.Z));
        }
        for (int i = 0; i < steps; i++)
        {
            int a = first + 2 * i, b = a + 1, c = a + 2, d = a + 3;
            // faces the centre, as the dome does
            triangles.AddRange([b, d, a, d, c, a]);
        }
    }

    static Color32 SkyColour(float v, float azimuth)
    {
        var horizon = new Vector3(250, 180, 120);
        var zenith = new Vector3(40, 70, 170);
        var below = new Vector3(120, 130, 140);
        float t = Math.Clamp((v - 0.5f) / 0.45f, 0f, 1f);
        var c = Vector3.Lerp(horizon, zenith, MathF.Sqrt(t)) * (0.92f + 0.08f * MathF.Sin(3f * azimuth + 6f * v));
        if (v < 0.5f) c = Vector3.Lerp(horizon, below, Math.Clamp((0.5f - v) / 0.15f, 0f, 1f));
        return new Color32((byte)c.X, (byte)c.Y, (byte)c.Z);
    }
}
