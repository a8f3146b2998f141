using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.ClipGen;

/// <summary>
/// The clips' camera: close behind and above one marble, turning with its heading, so that a small picture shows
/// the marble and its neighbours. Moves after everything else in the frame (the race camera is switched off).
/// </summary>
public sealed class ChaseCamera : Component
{
    const float Behind = 2.4f, Above = 1.2f, Follow = 0.35f;
    public Ball target;
    Vector3 heading = Vector3.UnitZ;
    bool placed;

    public override void LateUpdate()
    {
        if (target == null) return;
        var body = target.getRigibody();
        var v = body.Velocity with { Y = 0f };
        if (v.LengthSquared() > 0.25f) heading = Vector3.Normalize(Vector3.Lerp(heading, Vector3.Normalize(v), 0.08f));
        var at = body.Position;
        var wanted = at - heading * Behind + Vector3.UnitY * Above;
        Transform.Position = placed ? Vector3.Lerp(Transform.Position, wanted, Follow) : wanted;
        placed = true;
        Transform.Rotation = MathUtil.LookRotation(at + heading * 0.8f - Transform.Position);
    }
}
