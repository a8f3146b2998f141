using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Rolvex.Engine;

/// <summary>
/// A triangle mesh (from a <see cref="Engine.Mesh"/> or from vertex and index arrays), static or moving with a
/// kinematic body. Triangles collide on their front side, the side of (B−A)×(C−A), and a marble rolls smoothly
/// across the edges between triangles and between meshes that continue one another. Enabling and disabling it is
/// cheap. It cannot be a trigger.
/// </summary>
public sealed class MeshCollider : Collider
{
    Mesh mesh;
    Vector3[] vertices;
    int[] indices;

    internal MeshGeometry Geometry;
    internal Vector3 GeometryScale = new(float.NaN);
    internal int GeometryMeshVersion = -1;
    internal MeshProxy Proxy;
    internal ulong IdBase;
    internal Vector3 WorldPosition;
    internal Quaternion WorldRotation = Quaternion.Identity;

    /// <summary>The mesh whose triangles collide; setting it replaces arrays given to <see cref="SetTriangles"/>.</summary>
    public Mesh Mesh
    {
        get => mesh;
        set { mesh = value; vertices = null; indices = null; ShapeChanged(); }
    }

    /// <summary>Uses the given vertices and triangle indices (three per triangle) instead of a mesh.</summary>
    public void SetTriangles(Vector3[] vertexArray, int[] indexArray)
    {
        if (indexArray != null && indexArray.Length % 3 != 0)
            throw new ArgumentException("triangle indices come in threes", nameof(indexArray));
        mesh = null;
        vertices = vertexArray;
        indices = indexArray;
        ShapeChanged();
    }

    /// <summary>Number of triangles as last built.</summary>
    public int TriangleCount => Geometry?.TriangleCount ?? 0;

    internal override bool IsConvex => false;
    internal override Vector3 LocalCenter => Vector3.Zero;
    internal override RigidBodyShape CreateBaseShape(Vector3 scale) => null;

    /// <summary>Builds (or fetches the shared) geometry for the scale; true when it changed.</summary>
    internal bool RefreshGeometry(Vector3 scale)
    {
        int meshVersion = mesh?.Version ?? -1;
        if (Geometry != null && scale == GeometryScale && meshVersion == GeometryMeshVersion) return false;
        Geometry = mesh != null ? MeshGeometry.For(mesh, scale) : MeshGeometry.FromArrays(vertices, indices, scale);
        GeometryScale = scale;
        GeometryMeshVersion = meshVersion;
        return true;
    }

    internal Vector3 ToLocal(Vector3 world) => Vector3.Transform(world - WorldPosition, Quaternion.Inverse(WorldRotation));
    internal Vector3 ToLocalDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(WorldRotation));
    internal Vector3 ToWorld(Vector3 local) => WorldPosition + Vector3.Transform(local, WorldRotation);
    internal Vector3 ToWorldDirection(Vector3 local) => Vector3.Transform(local, WorldRotation);

    /// <summary>Makes the next refresh rebuild; the old geometry stays until then, as its triangle ids are released.</summary>
    internal void ForgetGeometry() => GeometryScale = new(float.NaN);

    /// <summary>Whether the source data changed since the geometry was built (a mesh edited in place).</summary>
    internal bool SourceChanged => mesh != null && mesh.Version != GeometryMeshVersion;
}
