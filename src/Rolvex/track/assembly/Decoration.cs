using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.JsonDtos;

namespace Rolvex;

/// <summary>A shape placed around a track for looks; merged into the track's decoration mesh.</summary>
public sealed class Decoration : Component
{
    public enum DecoType
    {
        DECO_CONE_DOWN = 0, DECO_CONE_UP = 1, DECO_DONUT = 2, DECO_HALF_DONUT = 3, DECO_SPHERE_BIG = 4, DECO_SPHERE_MEDIUM = 5,
        DECO_SPHERE_SMALL = 6, DECO_DIAMOND = 7, DECO_FOOTBALL = 8, DECO_GEAR = 9, DECO_HELIX = 10, DECO_KNOT = 11,
    }

    public MeshRenderer meshFilter;
    public MeshRenderer meshRenderer;
    public DecoType type;

    /// <summary>The object's mesh becomes the mesh of the decoration template of its type.</summary>
    public void ResetDecoration()
    {
        var mesh = SharedAssets.FindMesh(type.ToString());
        var r = GameObject.GetComponent<MeshRenderer>();
        if (mesh == null || r == null) { Log.Error("Decoration template " + type + " has not been found."); return; }
        r.Mesh = mesh;
    }

    /// <summary>Resets the mesh from the decoration's own type; <paramref name="newType"/> does not change it.</summary>
    public void convertToType(DecoType newType)
    {
        ResetDecoration();
        meshFilter = meshRenderer = GameObject.GetComponent<MeshRenderer>();
    }

    public DecorationDto ToDto() => new()
    {
        type = type,
        position = new SerializableVector3(Transform.LocalPosition),
        scale = new SerializableVector3(Transform.LocalScale),
        rotation = new SerializableVector3(Transform.EulerAngles),
    };
}
