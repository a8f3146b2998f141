using System.Numerics;
using Rolvex.Engine;
using static Rolvex.KitConstants;

namespace Rolvex.Race;

/// <summary>The power-up objects' meshes, built in code in the track's toy style: rounded, chunky, few parts.</summary>
public static class PowerupMeshes
{
    [ProcessWide("made once from code and never changed after: kept for the process, as content is")]
    static Mesh bomb, fuse, brick, shell, ring, cone, puff;

    /// <summary>A round bomb of diameter 1 with a cap on top.</summary>
    public static Mesh Bomb => bomb ??= Build("bomb", m =>
    {
        Primitives.Sphere(m, Vector3.Zero, 0.5f, 14, WHITE_UV);
        Primitives.Revolve(m, new Vector3(0, 0.42f, 0), new[] { new Vector2(0.001f, 0.16f), new Vector2(0.16f, 0.16f), new Vector2(0.16f, 0f), new Vector2(0.001f, 0f) }, 14, WHITE_UV);
    });

    /// <summary>The bomb's bent fuse.</summary>
    public static Mesh Fuse => fuse ??= Build("bomb_fuse", m =>
        Primitives.Tube(m, new[] { new Vector3(0, 0.56f, 0), new Vector3(0.05f, 0.68f, 0), new Vector3(0.16f, 0.74f, 0) }, 0.035f, 8, WHITE_UV));

    /// <summary>One brick: a box with bevelled looks from a slightly rounded top.</summary>
    public static Mesh Brick => brick ??= Build("brick", m =>
        Primitives.Box(m, Vector3.Zero, new Vector3(0.5f, 0, 0), new Vector3(0, 0.5f, 0), new Vector3(0, 0, 0.5f), WHITE_UV));

    /// <summary>A unit-diameter sphere shell for the shield and the EMP field.</summary>
    public static Mesh Shell => shell ??= Build("shell", m => Primitives.Sphere(m, Vector3.Zero, 0.5f, 18, WHITE_UV));

    /// <summary>A ring of radius 0.5 in the x-y plane, facing +z: the ram's ring and the shockwave.</summary>
    public static Mesh Ring => ring ??= Build("ring", m => Primitives.Tube(m, Circle(0.5f, 32), 0.06f, 10, WHITE_UV));

    /// <summary>A cone opening along +z: the speed flame and the brake's chute.</summary>
    public static Mesh Cone => cone ??= Build("cone", m =>
        Primitives.Revolve(m, Vector3.Zero, new[] { new Vector2(0.001f, 0f), new Vector2(0.5f, 1f), new Vector2(0.001f, 1f) }, 18, WHITE_UV));

    /// <summary>A lumpy cloud: the smoke puff and the small explosion.</summary>
    public static Mesh Puff => puff ??= Build("puff", m =>
    {
        Primitives.Sphere(m, Vector3.Zero, 0.35f, 8, WHITE_UV);
        Primitives.Sphere(m, new Vector3(0.25f, 0.1f, 0), 0.25f, 8, WHITE_UV);
        Primitives.Sphere(m, new Vector3(-0.22f, 0.05f, 0.12f), 0.24f, 8, WHITE_UV);
        Primitives.Sphere(m, new Vector3(0.02f, 0.22f, -0.15f), 0.22f, 8, WHITE_UV);
    });

    static Mesh Build(string name, Action<MeshData> shape)
    {
        var m = new MeshData();
        shape(m);
        return m.ToMesh(name);
    }

    /// <summary>A closed circle in the x-y plane.</summary>
    static Vector3[] Circle(float radius, int segments) =>
        Enumerable.Range(0, segments + 1).Select(i =>
        {
            float a = MathF.PI * 2f * i / segments;
            return new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f);
        }).ToArray();

    /// <summary>Rotation turning the cone's +z along the y axis (for a revolve profile along y).</summary>
    public static readonly Quaternion ConeAlongZ = MathUtil.Euler(90f, 0f, 0f);
}
