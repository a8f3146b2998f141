using System.Numerics;
using Rolvex.Engine;
using static Rolvex.KitConstants;

namespace Rolvex;

/// <summary>The stands the decorations of a race track rest on: a post from each one down into the ground.</summary>
public sealed partial class Track
{
    [ProcessWide("made once from code and never changed after: kept for the process, as content is")]
    static Mesh standMesh;

    /// <summary>A unit post hanging from the origin to y = −1, radius 1, with a wider collar at its top.</summary>
    static Mesh StandMesh => standMesh ??= BuildStandMesh();

    static Mesh BuildStandMesh()
    {
        var m = new MeshData();
        Primitives.Revolve(m, Vector3.Zero, new[] { new Vector2(0.001f, -1f), new Vector2(1f, -1f), new Vector2(1f, -0.002f), new Vector2(2.2f, 0f), new Vector2(0.001f, 0.004f) }, 8, BROWN_UV);
        return m.ToMesh("deco_stand");
    }

    /// <summary>
    /// A post under <paramref name="deco"/> from its lowest point near its axis (its centre when it has none, as a ring)
    /// down into the ground below <paramref name="groundY"/>, under the track's root: merged with the decorations, then destroyed.
    /// </summary>
    MeshRenderer AddStand(MeshRenderer deco, float groundY)
    {
        var world = deco.LocalToWorld;
        var (centre, radius) = deco.WorldBoundingSphere();
        float top = float.PositiveInfinity, axis = MathF.Max(0.12f, radius * 0.15f);
        foreach (var v in deco.Mesh.Vertices)
        {
            var p = Vector3.Transform(v, world);
            float dx = p.X - centre.X, dz = p.Z - centre.Z;
            if (dx * dx + dz * dz <= axis * axis && p.Y < top) top = p.Y;
        }
        if (float.IsPositiveInfinity(top)) top = centre.Y;
        float length = top - groundY;
        if (length <= 0) return null;
        var go = new GameObject("stand", Transform);
        go.Transform.Position = new Vector3(centre.X, top, centre.Z);
        go.Transform.Rotation = Quaternion.Identity;
        float thickness = Math.Clamp(radius * 0.05f, 0.04f, 0.12f);
        go.Transform.LocalScale = new Vector3(thickness, length, thickness) / Transform.LossyScale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = StandMesh;
        r.SharedMaterial = deco.SharedMaterial;
        return r;
    }
}
