using System.Numerics;
using Rolvex.Engine;
using Rolvex.JsonDtos;
using Rolvex.Race;

namespace Rolvex;

/// <summary>Forces the camera's rotation when the followed marble enters.</summary>
public sealed class SetCameraRotation : CameraBox
{
    public Vector3 euler;

    protected override void React(Ball ball) => ForFollowed(ball, f => f.forceRotation(euler, false));
}
