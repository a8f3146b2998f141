using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Menu;

/// <summary>
/// The elevator block of the menu tower: the kit's winding pipe, with the base, the posts ("pipes") and the
/// spiral, and at the pipe's foot the trigger that wakes the spiral and hands the marble to the lift.
/// </summary>
public static class MenuElevatorTemplate
{
    public static GameObject Build()
    {
        var go = TrackTemplates.KitBlock(ShapeCatalogue.MENU_ELEVATOR);
        go.GetComponent<Block>().combineWithBigMesh = false;
        var t = go.Transform;
        Part("base", t, MenuElevatorMeshes.Axis, MenuElevatorMeshes.Base);
        Part("pipes", t, Vector3.Zero, MenuElevatorMeshes.Posts);
        var spiral = Part("spiral", t, MenuElevatorMeshes.Axis, MenuElevatorMeshes.Spiral).AddComponent<MenuElevatorSpiral>();
        spiral.Enabled = false;
        var elevator = go.AddComponent<ShufflerMenuElevator>();
        elevator.spiral = spiral;

        var foot = ShapeCatalogue.ElevatorPath(MenuElevatorLift.CATCH_T);
        var box = ObstacleParts.Trigger<SimpleTriggerBox>(t, MenuStation.BOX_TRIGGER, foot.Origin - foot.Up * KitConstants.DOT_DEPTH, new Vector3(0.6f, 0.6f, 0.3f));
        box.Transform.LocalRotation = Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateWorld(Vector3.Zero, foot.Tangent, foot.Up));
        box.AddComponent<ShufflerCollisionTrigger>().shuffler = go;
        var lift = go.AddComponent<MenuElevatorLift>();
        lift.spiral = spiral;
        lift.box = box;
        return go;
    }

    static GameObject Part(string name, Transform parent, Vector3 at, Mesh mesh)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = TrackTemplates.pipesMaterial;
        return go;
    }
}
