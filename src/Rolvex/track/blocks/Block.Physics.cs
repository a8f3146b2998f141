using Rolvex.Engine;

namespace Rolvex;

// The block's collider: its collision mesh, switched on only near racing marbles.
public sealed partial class Block
{
    /// <summary>The collision mesh ("&lt;base&gt;_sim") the collider uses.</summary>
    public Mesh simMesh;
    bool colliderEnabled = true;

    void DisableColliderOnStart() => enableColliderSelf(false);

    void SetColliderMesh(Mesh m) => simMesh = m;

    void InitialiseCollider()
    {
        if (simMesh != null && useDoubleSideSimMesh && TrackLevel.RaceRunning && TrackLevel.CurrentType != Track.LevelType.MENU)
        {
            string name = simMesh.Name.ToLowerInvariant();
            if (name.EndsWith("_sim", StringComparison.Ordinal))
            {
                string a = name[..^4] + "_sim_double", b = name[..^4] + "_double_sim";
                simMesh = TrackAssets.doesMeshExistInMap(a) ? TrackAssets.getMeshFromMap(a)
                    : TrackAssets.doesMeshExistInMap(b) ? TrackAssets.getMeshFromMap(b)
                    : TrackAssets.doesMeshExistInMap(name) ? TrackAssets.getMeshFromMap(name) : simMesh;
            }
        }
        enableColliderSelf(false);
    }

    void enableColliderSelf(bool v) => colliderEnabled = v;

    /// <summary>Switches the collider of the block and of its child blocks; <paramref name="lowRes"/> changes nothing.</summary>
    public void enableCollider(bool v, bool lowRes)
    {
        enableColliderSelf(v);
        foreach (var c in childs) c.enableCollider(v, lowRes);
    }

    public bool isColliderEnabled() => colliderEnabled;
}
