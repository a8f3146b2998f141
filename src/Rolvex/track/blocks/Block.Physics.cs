/*
 * Prepares the block's collider and turns engine collisions into marble contacts. The collider is
 * left disabled after set-up, both by Start on an uninitialised block and by InitialiseCollider,
 * until enableCollider switches the block and its childs together. Collision callbacks go through
 * Contacts, which passes each contact point to HandleContact.
 */
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex;

// The block's collider: its collision mesh, switched on only near racing marbles, and its contacts with marbles.
public sealed partial class Block
{
    /// <summary>The collision mesh ("&lt;base&gt;_sim") the collider uses.</summary>
    public Mesh simMesh;
    public Collider col;

    /// <summary>The physics layer of track pieces.</summary>
    public static int TubeLayer => LayerMask.NameToLayer("Tube");

    void DisableColliderOnStart()
    {
        // A collider that was already assigned is kept; only a missing one is looked up.
        col ??= GameObject.GetComponent<Collider>();
        enableColliderSelf(false);
    }

    void SetColliderMesh(Mesh m)
    {
        simMesh = m;
        if (GameObject.GetComponent<MeshCollider>() is { } mc)
        {
            mc.Mesh = m;
            // Reads physicsMaterial as it is now, so that field has to be set before this call.
            mc.Material = BlockKit.PhysicMaterial(physicsMaterial);
        }
    }

    void InitialiseCollider()
    {
        col = GameObject.GetComponent<Collider>();
        // The double-sided swap needs a running race whose level is not a menu; a race without a
        // current level also passes the test.
        if (col is MeshCollider mc)
        {
            if (mc.Mesh == null) Log.Error(GameObject.Name + " MeshCollider found but doesn't have a valid mesh");
            else if (useDoubleSideSimMesh && RaceState.instance is { } race && race.current_level?.type != Track.LevelType.MENU)
            {
                string name = mc.Mesh.Name.ToLowerInvariant();
                if (name.EndsWith("_sim", StringComparison.Ordinal))
                {
                    // For "curve_sim" the candidates are "curve_sim_double", then
                    // "curve_double_sim", then the mesh's own lower-case name.
                    string a = name[..^4] + "_sim_double", b = name[..^4] + "_double_sim";
                    var swap = SharedAssets.MeshExists(a) ? SharedAssets.FindMesh(a)
                        : SharedAssets.MeshExists(b) ? SharedAssets.FindMesh(b)
                        : SharedAssets.FindMesh(name);
                    if (swap != null) mc.Mesh = swap;
                }
            }
        }
        enableColliderSelf(false);
    }

    void enableColliderSelf(bool v)
    {
        if (col != null) col.Enabled = v;
    }

    /// <summary>Switches the collider of the block and of its child blocks; <paramref name="lowRes"/> changes nothing.</summary>
    public void enableCollider(bool v, bool lowRes)
    {
        enableColliderSelf(v);
        foreach (var c in childs) c.enableCollider(v, lowRes);
    }

    public bool isColliderEnabled() => col != null && col.Enabled;

    public override void OnCollisionEnter(object contact) => Contacts(contact, true);

    public override void OnCollisionStay(object contact) => Contacts(contact, false);

    /// <summary>
    /// Enter and stay share this path; only enter passes begins as true, which HandleContact
    /// requires before it plays a sound.
    /// </summary>
    void Contacts(object contact, bool begins)
    {
        if (contact is not Collision c) return;
        foreach (var p in c.Contacts) HandleContact(p.OtherCollider, p.Point, begins);
    }
}
