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
        var triangles = new List<int>();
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

    static Color32 SkyColour(float v, float azimuth)
    {
        var horizon = new Vector3(250, 180, 120);
        var zenith = new Vector3(40, 70, 170);
        float t = Math.Clamp((v - 0.35f) / 0.6f, 0f, 1f);
        var c = Vector3.Lerp(horizon, zenith, t) * (0.9f + 0.1f * MathF.Sin(3f * azimuth + 6f * v));
        return new Color32((byte)c.X, (byte)c.Y, (byte)c.Z);
    }
}
