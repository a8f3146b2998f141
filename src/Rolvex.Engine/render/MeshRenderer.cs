using System.Numerics;

namespace Rolvex.Engine;

/// <summary>Draws a mesh with one material at its object's world matrix, on a render layer.</summary>
public sealed class MeshRenderer : Component
{
    static readonly List<MeshRenderer> enabled = new();
    int listIndex = -1;
    Material material;
    bool ownsMaterial;
    Mesh boundsMesh;
    int boundsVersion = -1;
    Vector3 boundsCentre;
    float boundsRadius, boundsHalfSpan;

    /// <summary>Enabled renderers on active objects, in no particular order.</summary>
    internal static IReadOnlyList<MeshRenderer> AllEnabled => enabled;

    public Mesh Mesh { get; set; }

    /// <summary>The material as assigned, possibly shared with other renderers.</summary>
    public Material SharedMaterial
    {
        get => material;
        set { material = value; ownsMaterial = false; }
    }

    /// <summary>
    /// This renderer's own material: the first read copies the shared one, so changing it affects this
    /// renderer only. Assigning sets it as the renderer's own.
    /// </summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial && material != null) { material = new Material(material); ownsMaterial = true; }
            return material;
        }
        set { material = value; ownsMaterial = value != null; }
    }

    /// <summary>The render layer (0 to 31) that cameras select by their culling mask.</summary>
    public int RenderLayer
    {
        get => renderLayer;
        set
        {
            if (value is < 0 or >= RenderLayers.Count) throw new ArgumentOutOfRangeException(nameof(value), $"render layers are 0 to {RenderLayers.Count - 1}");
            renderLayer = value;
        }
    }
    int renderLayer;

    /// <summary>Sorting layer by name, kept for effects that set it; the 3D passes order by <see cref="SortingOrder"/>.</summary>
    public string SortingLayerName { get; set; } = "Default";
    /// <summary>Order among transparent renderers of the same render queue: lower draws first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Drawn this frame: enabled on an active object, with a mesh and a material.</summary>
    public bool IsVisible => IsActiveAndEnabled && Mesh != null && material != null;

    public Matrix4x4 LocalToWorld => Transform.LocalToWorld;

    /// <summary>World position of the centre of the mesh's bounds.</summary>
    public Vector3 WorldBoundsCentre() => WorldBoundingSphere().centre;

    /// <summary>A world sphere around the mesh's bounds (its box's half diagonal, scaled by the largest axis scale).</summary>
    public (Vector3 centre, float radius) WorldBoundingSphere()
    {
        var (centre, radius, _) = WorldBounds();
        return (centre, radius);
    }

    /// <summary>
    /// The world bounding sphere and the half span: half the widest side of the mesh's bounds, scaled by the largest
    /// axis scale, the radius of what a viewer sees of it (a sphere's own radius, where the half diagonal of its box is
    /// √3 times as wide).
    /// </summary>
    internal (Vector3 centre, float radius, float halfSpan) WorldBounds()
    {
        if (Mesh == null) return (Transform.Position, 0f, 0f);
        UpdateBounds();
        var m = Transform.LocalToWorld;
        float scale = MaxAxisScale(m);
        return (Vector3.Transform(boundsCentre, m), boundsRadius * scale, boundsHalfSpan * scale);
    }

    void UpdateBounds()
    {
        if (ReferenceEquals(boundsMesh, Mesh) && boundsVersion == Mesh.Version) return;
        var (min, max) = Mesh.Bounds();
        var half = (max - min) * 0.5f;
        boundsCentre = (min + max) * 0.5f;
        boundsRadius = half.Length();
        boundsHalfSpan = MathF.Max(half.X, MathF.Max(half.Y, half.Z));
        boundsMesh = Mesh;
        boundsVersion = Mesh.Version;
    }

    /// <summary>The largest scale of a row-vector matrix's three axes.</summary>
    internal static float MaxAxisScale(Matrix4x4 m) => MathF.Sqrt(MathF.Max(MathF.Max(
        m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
        m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23),
        m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33));

    public override void OnEnable()
    {
        if (listIndex >= 0) return;
        listIndex = enabled.Count;
        enabled.Add(this);
    }

    public override void OnDisable()
    {
        if (listIndex < 0) return;
        int last = enabled.Count - 1;
        var moved = enabled[last];
        enabled[listIndex] = moved;
        moved.listIndex = listIndex;
        enabled.RemoveAt(last);
        listIndex = -1;
    }
}
