using System.Numerics;
using Rolvex.Engine;

namespace Rolvex;

/// <summary>One column of a track's start grid: a local position and Euler angles per row.</summary>
public class BallsInitializer : Component
{
    public Vector3[] ballsPosition = Array.Empty<Vector3>();
    public Vector3[] ballsRotation = Array.Empty<Vector3>();
}
