using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Fx;

/// <summary>Turns about its own y axis at 10 degrees a second, in <see cref="direction"/>.</summary>
public sealed class DecoRotation : Component
{
    public float direction = -1f;

    public override void Update() => Transform.Rotate(new Vector3(0f, 10f * direction * Time.DeltaTime, 0f));
}
