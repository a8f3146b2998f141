using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Rolvex.Engine;

/// <summary>
/// Base of the collision shapes. A collider belongs to the nearest enabled <see cref="Rigidbody"/> on its object or
/// above it; without one it is static. Its size follows its transform's scale. Disabling it (or its object) takes it
/// out of the world at once; enabling it puts it back.
/// </summary>
public abstract class Collider : Component
{
    bool isTrigger;
    PhysicsMaterial material;

    // world bookkeeping, owned by PhysicsWorld
    internal PhysicsWorld World;
    internal BodyRecord Record;
    internal int Serial;
    internal int SyncVersion = int.MinValue;
    internal Vector3 SyncScale = new(float.NaN);
    internal int MaterialVersion = -1;
    internal PhysicsMaterial MaterialSeen;
    internal Vector3 RelPosition;
    internal Quaternion RelRotation = Quaternion.Identity;
    internal ColliderShape Shape;
    /// <summary>Centre of the shape in its body's frame, as last built.</summary>
    internal Vector3 ShapeOffset;
    /// <summary>The physics callbacks that components of its object and of its body's object override, as found for
    /// the scene version and the body noted with them.</summary>
    internal int ListenedKinds, ListenedVersion = int.MinValue;
    internal Rigidbody ListenedBody;

    /// <summary>A trigger reports bodies entering, staying in and leaving it, and never pushes them.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            World?.ColliderTriggerChanged(this);
        }
    }

    /// <summary>Friction and bounciness; <see cref="PhysicsMaterial.Default"/> when none is set.</summary>
    public PhysicsMaterial Material
    {
        get => material ?? PhysicsMaterial.Default;
        set => material = value;
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody AttachedRigidbody => Record?.Owner;

    public sealed override void OnEnable() => PhysicsWorld.Current.AddCollider(this);
    public sealed override void OnDisable() => World?.RemoveCollider(this);

    internal int Layer => GameObject.Layer;

    /// <summary>False for the triangle mesh, which is not handled as a convex shape.</summary>
    internal virtual bool IsConvex => true;

    /// <summary>The base shape at the given world scale, centred on the origin.</summary>
    internal abstract RigidBodyShape CreateBaseShape(Vector3 scale);

    /// <summary>Centre of the shape in the collider's own (unscaled) space.</summary>
    internal abstract Vector3 LocalCenter { get; }

    /// <summary>Turn from the base shape's axis to the collider's.</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    /// <summary>Called by the shapes' setters: the world rebuilds the shape.</summary>
    internal void ShapeChanged() => World?.ColliderShapeChanged(this);

    internal static float Positive(float v) => float.IsFinite(v) ? MathF.Max(MathF.Abs(v), 1e-4f) : 1e-4f;

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
