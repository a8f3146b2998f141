using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Fx;

/// <summary>Turns about its own z axis at 60 degrees a second.</summary>
public sealed class ScrewSpinning : Component
{
    public override void Update() => Transform.Rotate(new Vector3(0f, 0f, 60f * Time.DeltaTime));
}
