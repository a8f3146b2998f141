using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Fx;

/// <summary>Turns about a world axis at <see cref="rotateSpeed"/> degrees a second.</summary>
public sealed class DemoRotate : Component
{
    public Vector3 rotateAxis = Vector3.UnitY;
    public float rotateSpeed = 10f;

    public override void Update()
    {
        if (rotateAxis.LengthSquared() == 0f) return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(rotateAxis), rotateSpeed * Time.DeltaTime * MathUtil.Deg2Rad);
        Transform.Rotation = turn * Transform.Rotation;
    }
}
