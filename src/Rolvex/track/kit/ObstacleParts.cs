using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex;

/// <summary>The toy parts obstacles are made of: palette-coloured boxes and balls, trigger volumes and looping animators.</summary>
public static class ObstacleParts
{
    [ProcessWide("made once from code and never changed after: kept for the process, as content is")]
    static readonly Dictionary<(Vector3, Vector2, bool), Mesh> meshes = new();

    /// <summary>The palette coordinates of a block colour (recoloured by painting).</summary>
    public static Vector2 Paint(Block.BlockColour c) => BlockColours.UVOf((int)c);

    /// <summary>The shared box mesh of half extents <paramref name="half"/> in one palette colour.</summary>
    public static Mesh BoxMesh(Vector3 half, Vector2 uv) => MeshOf(half, uv, false);

    static Mesh MeshOf(Vector3 half, Vector2 uv, bool round)
    {
        if (meshes.TryGetValue((half, uv, round), out var m)) return m;
        if (!round)
        {
            var d = new MeshData();
            Primitives.Box(d, Vector3.Zero, new Vector3(half.X, 0, 0), new Vector3(0, half.Y, 0), new Vector3(0, 0, half.Z), uv);
            return meshes[(half, uv, round)] = d.ToMesh("obstacle_box");
        }
        // coarser balls stand in while one spans under 16 and 8 pixels on screen, their outlines within a third of a
        // pixel of a true one's; even rings keep the equator, so each copy has the same bounds
        return meshes[(half, uv, round)] = Ball(half, uv, 8).WithFarCopies((16f, Ball(half, uv, 6)), (8f, Ball(half, uv, 4)));
    }

    static Mesh Ball(Vector3 half, Vector2 uv, int rings)
    {
        var d = new MeshData();
        Primitives.Sphere(d, Vector3.Zero, 1f, rings, uv, half);
        return d.ToMesh(rings == 8 ? "obstacle_ball" : $"obstacle_ball_{rings}");
    }

    /// <summary>
    /// A box part with half extents <paramref name="half"/>; solid when <paramref name="solid"/>. A solid part that
    /// <paramref name="moves"/> (animated, or turned by its obstacle) carries a kinematic body that follows its transform,
    /// so it pushes the marbles in its way; solid parts below it move with that body.
    /// </summary>
    public static GameObject Box(Transform parent, string name, Vector3 at, Vector3 half, Vector2 uv, bool solid = false, bool moves = false)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        go.AddComponent<MeshRenderer>().Mesh = MeshOf(half, uv, false);
        go.GetComponent<MeshRenderer>().SharedMaterial = TrackTemplates.pipesMaterial;
        if (!solid) return go;
        if (moves) Follower(go);
        go.AddComponent<BoxCollider>().Size = half * 2f;
        return go;
    }

    /// <summary>Gives a part a kinematic body that follows its transform, so that it pushes with the velocity of its move.</summary>
    public static GameObject Follower(GameObject go)
    {
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.FollowsTransform = true;
        return go;
    }

    /// <summary>A round part, an ellipsoid of half extents <paramref name="half"/>.</summary>
    public static GameObject Round(Transform parent, string name, Vector3 at, Vector3 half, Vector2 uv)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        go.AddComponent<MeshRenderer>().Mesh = MeshOf(half, uv, true);
        go.GetComponent<MeshRenderer>().SharedMaterial = TrackTemplates.pipesMaterial;
        return go;
    }

    /// <summary>An invisible trigger volume carrying <typeparamref name="T"/>.</summary>
    public static T Trigger<T>(Transform parent, string name, Vector3 at, Vector3 size) where T : Component, new()
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        var col = go.AddComponent<BoxCollider>();
        col.Size = size;
        col.IsTrigger = true;
        return go.AddComponent<T>();
    }

    /// <summary>An empty point (drop points, exits).</summary>
    public static Transform Point(Transform parent, string name, Vector3 at, Quaternion? rotation = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        if (rotation is Quaternion q) go.Transform.LocalRotation = q;
        return go.Transform;
    }

    /// <summary>An animator on <paramref name="host"/> with the given states, the first one playing.</summary>
    public static Animator Animate(GameObject host, params (string state, AnimationClip clip)[] states)
    {
        var c = new AnimatorController();
        foreach (var (s, clip) in states) c.AddState(s, clip);
        var a = host.AddComponent<Animator>();
        a.Controller = c;
        return a;
    }

    /// <summary>A looping clip that turns a part about an axis once per <paramref name="seconds"/>.</summary>
    public static AnimationClip Spin(string path, Vector3 axis, float seconds, float phase = 0f)
    {
        var clip = new AnimationClip("spin", seconds, loop: true);
        var keys = Enumerable.Range(0, 5).Select(i => (seconds * i / 4f, axis * (360f * i / 4f + phase))).ToArray();
        return clip.Rotation(path, keys);
    }

    /// <summary>A looping clip that moves a part from <paramref name="a"/> to <paramref name="b"/> and back.</summary>
    public static AnimationClip Shuttle(string path, Vector3 a, Vector3 b, float seconds) =>
        new AnimationClip("shuttle", seconds, loop: true).Position(path, (0f, a), (seconds / 2f, b), (seconds, a));
}
