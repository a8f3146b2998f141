using System.Numerics;
using Rolvex.Engine;

namespace Rolvex;

/// <summary>
/// The loop's side view: at the loop's entry, boxes that send the camera to a point beside the loop, turned to face
/// it. The camera leaves the view by itself once it has reached it and follows the marble again.
/// </summary>
public sealed class LoopCameraView : Component
{
    public const string BLOCK = "SUPER_LOOP";

    // In the block's frame: beside the loop on its +x side, above its centre, looking across at it.
    public static readonly Vector3 LocalPosition = new(7f, 2.2f, -0.3f);
    public static readonly Vector3 LocalEuler = new(8f, -90f, 0f);

    static readonly Vector3 BoxSize = new(0.8f, 0.8f, 0.4f);

    public SetCameraPosition positionBox;
    public SetCameraRotation rotationBox;

    /// <summary>Puts the view's boxes at the entry of a loop block.</summary>
    public static void Place(Block block)
    {
        var path = ShapeCatalogue.Find(BLOCK).Path;
        // a flipped loop is rolled from its far end
        var entry = block.Flipped ? path(1f) : path(0f);
        var inward = block.Flipped ? -entry.Tangent : entry.Tangent;
        var at = entry.Origin + inward * (BoxSize.Z / 2f);
        var view = block.GameObject.AddComponent<LoopCameraView>();
        view.positionBox = Box<SetCameraPosition>(block, "BOX_SET_CAMERA_POSITION", at);
        view.rotationBox = Box<SetCameraRotation>(block, "BOX_SET_CAMERA_ROTATION", at);
    }

    /// <summary>The track is in place by now: the view's values go to the boxes in world space, by the block's pose.</summary>
    public override void Start()
    {
        positionBox.position = Transform.TransformPoint(LocalPosition);
        rotationBox.euler = MathUtil.ToEuler(Transform.Rotation * MathUtil.Euler(LocalEuler));
    }

    static T Box<T>(Block block, string template, Vector3 localAt) where T : Component
    {
        var go = Templates.Instantiate(template);
        go.Transform.SetParent(block.Transform, false);
        go.Transform.LocalPosition = localAt;
        go.GetComponent<BoxCollider>().Size = BoxSize;
        return go.GetComponent<T>();
    }
}
