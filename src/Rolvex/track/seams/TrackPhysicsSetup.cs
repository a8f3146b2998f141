using Rolvex.Engine;

namespace Rolvex;

/// <summary>Adds the physics parts of track templates (block colliders, trigger volumes) once a physics layer is present.</summary>
public static class TrackPhysicsSetup
{
    public static Action<GameObject> AddBlockCollider;
    public static Action<GameObject, Mesh> SetBlockColliderMesh;
    public static Action<GameObject> AddTriggerVolume;
}
