using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Rolvex.Engine;

/// <summary>A mesh collider's entry in the broad-phase tree, used by the queries and the mesh contacts only.</summary>
internal sealed class MeshProxy : IDynamicTreeProxy
{
    public MeshProxy(MeshCollider owner) { Owner = owner; }

    public MeshCollider Owner { get; }
    public int NodePtr { get; set; }
    public int SetIndex { get; set; } = -1;
    public JVector Velocity => JVector.Zero;
    public JBoundingBox WorldBoundingBox { get; set; }
}
