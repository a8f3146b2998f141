/*
 * Keeps a scene object's local pose and its place in the tree, and derives world values by walking
 * up the parents. Pose changes end in MarkDirty, which flags this transform and its descendants;
 * the matrix is rebuilt only when LocalToWorld is next read. World setters convert into the
 * parent's space and store the local result. SetParent relinks the child lists, then passes scene,
 * activation and hierarchy changes on; a root is listed by its scene instead of a parent.
 */
using System.Numerics;

namespace Rolvex.Engine;

/// <summary>Position, rotation and scale of a scene object, local to its parent, with ordered children.</summary>
public sealed class Transform
{
    readonly List<Transform> children = new();
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform parent;
    /// <summary>
    /// Cached local-to-world matrix, current only while dirty is false.
    /// </summary>
    Matrix4x4 world = Matrix4x4.Identity;
    bool dirty = true;

    internal Transform(GameObject owner) { GameObject = owner; }

    public GameObject GameObject { get; }
    public Transform Parent => parent;
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    /// <summary>Incremented whenever this transform or one of its ancestors moves.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }
    public Vector3 LocalEulerAngles { get => MathUtil.ToEuler(localRotation); set => LocalRotation = MathUtil.Euler(value); }

    /// <summary>
    /// Row vectors meet the leftmost factor first, so a point is scaled, then rotated, then moved;
    /// with the translation earlier, the scale would stretch the offset too.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Local-to-world matrix (row vectors: v * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (dirty)
            {
                // Reading the parent's property rebuilds a dirty ancestor first, so the product
                // uses current matrices all the way up.
                world = parent == null ? LocalMatrix : LocalMatrix * parent.LocalToWorld;
                dirty = false;
            }
            return world;
        }
    }

    /// <summary>
    /// A matrix without an inverse, such as one with a zero scale on an axis, yields the identity,
    /// which leaves points unconverted.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => parent == null ? localPosition : Vector3.Transform(localPosition, parent.LocalToWorld);
        set => LocalPosition = parent == null ? value : Vector3.Transform(value, parent.WorldToLocal);
    }

    /// <summary>
    /// In a quaternion product the right factor acts first: the local turn, then the parent's. The
    /// setter solves parent * local = value by putting the parent's inverse on the left.
    /// </summary>
    public Quaternion Rotation
    {
        get => parent == null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => MathUtil.ToEuler(Rotation); set => Rotation = MathUtil.Euler(value); }

    /// <summary>World scale as the product of the local scales (exact for unrotated or uniform scales).</summary>
    public Vector3 LossyScale => parent == null ? localScale : localScale * parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocal);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorld);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }

    /// <summary>Sets the world pose as <see cref="SetPositionAndRotation"/> does, a root's as one move.</summary>
    internal void SetPose(Vector3 position, Quaternion rotation)
    {
        if (parent != null) { Position = position; Rotation = rotation; return; }
        // The fields are written directly so that MarkDirty runs once and Version rises by one,
        // not two as through the setters.
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public void Translate(Vector3 delta) => Position += delta;
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * MathUtil.Euler(eulerDegrees);

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);
    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        // A squared length of 1e-12 is a distance of 0.000001; at or below that there is no usable
        // direction, and the rotation is kept.
        if (dir.LengthSquared() > 1e-12f) Rotation = MathUtil.LookRotation(dir, up);
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // The walk starts at the new parent itself, so parenting to itself is refused as well. It
        // runs before any link changes, so a throw leaves the tree as it was.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("a transform cannot be parented to its own child");
        // World pose and activity depend on the current ancestors, so they must be read before the
        // parent is switched.
        Vector3 pos = Position; Quaternion rot = Rotation; Vector3 scale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;
        var oldParent = parent;
        if (oldParent != null) oldParent.children.Remove(this);
        else GameObject.Scene?.RemoveRoot(GameObject);
        parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            if (GameObject.Scene != newParent.GameObject.Scene) GameObject.MoveToScene(newParent.GameObject.Scene);
        }
        else GameObject.Scene?.AddRoot(GameObject);
        if (worldPositionStays)
        {
            // These setters convert through the parent field, which already holds the new parent,
            // so the local values come out relative to it.
            Position = pos; Rotation = rot;
            var ps = newParent?.LossyScale ?? Vector3.One;
            // Divides the old world scale by the new parent's: 6 under a parent of 2 becomes 3. On
            // an axis where the parent's scale is zero, the world value is taken over undivided.
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        // Needed even when the local values are kept, since a new parent changes the world matrix;
        // it also covers the scale written straight to its field.
        MarkDirty();
        bool nowActive = GameObject.ActiveInHierarchy;
        if (wasActive && !nowActive) SceneGraph.DeactivateTree(GameObject);
        else if (!wasActive && nowActive) SceneGraph.ActivateTree(GameObject);
        GameObject.HierarchyChanged();
        static float Div(float a, float b) => b == 0f ? a : a / b;
    }

    public int GetSiblingIndex() => parent == null ? (GameObject.Scene?.RootIndex(GameObject) ?? 0) : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent == null) { GameObject.Scene?.SetRootIndex(GameObject, index); SceneGraph.Changed(); return; }
        // Removal comes first, so the index counts the remaining siblings. Moving A of A, B, C to
        // 2 leaves B, C and inserts A at the end; int.MaxValue is clamped to the same place.
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        SceneGraph.Changed();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a path of names separated by "/" (direct children first, inactive included).</summary>
    public Transform Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform next = null;
            // Takes the first child with the name and never goes back, so a later sibling of the
            // same name is not searched when the rest of the path fails.
            foreach (var c in t.children) if (c.GameObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var p = this; p != null; p = p.parent) if (p == other) return true;
        return false;
    }

    /// <summary>Set on transforms whose moves are counted in <see cref="WatchedMoves"/> (those of static meshes).</summary>
    internal bool Watched;

    /// <summary>How many times a watched transform moved, with its own or an ancestor's change.</summary>
    internal static int WatchedMoves { get; private set; }
    static Transform() => EngineLoop.Resetting += () => WatchedMoves = 0;

    /// <summary>
    /// Descends even when already dirty, because Version must count each move: two moves without a
    /// matrix read between them raise it by two throughout the subtree.
    /// </summary>
    void MarkDirty()
    {
        Version++;
        dirty = true;
        if (Watched) WatchedMoves++;
        foreach (var c in children) c.MarkDirty();
    }

    internal void DetachForDestroy()
    {
        // searched from the end: children destroyed last to first leave in constant time each
        if (parent != null)
        {
            int i = parent.children.LastIndexOf(this);
            if (i >= 0) parent.children.RemoveAt(i);
        }
        parent = null;
    }
}
