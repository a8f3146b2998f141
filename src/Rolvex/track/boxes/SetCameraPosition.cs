using System.Numerics;
using Rolvex.Engine;
using Rolvex.JsonDtos;
using Rolvex.Race;

namespace Rolvex;

/// <summary>Forces the camera to a position when the followed marble enters.</summary>
public sealed class SetCameraPosition : CameraBox
{
    public Vector3 position;

    protected override void React(Ball ball) => ForFollowed(ball, f => f.forcePosition(position, false));
}
