using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Race;

/// <summary>The race camera's look-ahead: a point ahead of the marble along its smoothed direction of travel.</summary>
public class ShiftCam
{
    public const float MAX_RADIUS = 3.5f;

    public float captureDirectionTimer;
    public Vector3 ballDirection;
    public float radius;
    /// <summary>Starts as the zero quaternion, so the first blend lands exactly on its target.</summary>
    public Quaternion rotation = new(0, 0, 0, 0);
    public Vector3 position;
    public float refreshLimit;

    public void compute(Ball ball, float zoom_radius_factor, float deltaTime)
    {
        var state = RaceState.instance;
        float a = ball.reachedFinishLine || state?.current_level?.type == Track.LevelType.MENU ? 0f : 1f;
        captureDirectionTimer += deltaTime;
        if (captureDirectionTimer > refreshLimit)
        {
            ballDirection = ball.getDirection();
            captureDirectionTimer = 0f;
            refreshLimit = ball.getRigibody().Velocity.LengthSquared() / 200f;
        }
        float dirSq = ballDirection.LengthSquared();
        float blend = MathUtil.FrameBlend(0.01f, deltaTime);
        if (dirSq > 0.1f) rotation = BlendRotation(rotation, MathUtil.LookRotation(-ballDirection, Vector3.UnitY), blend);
        else rotation = Quaternion.Identity;
        float target = MathF.Min(1f, dirSq / 0.015f) * a * (1f - MathF.Min(1f, 2f * MathF.Abs(ballDirection.Y))) * MAX_RADIUS;
        radius += (target - radius) * blend;
        position = ball.getRigibody().Position + Vector3.Transform(new Vector3(0, 0, -1), rotation) * radius * zoom_radius_factor;
    }

    /// <summary>Normalised blend; from the zero quaternion it takes the target itself.</summary>
    static Quaternion BlendRotation(Quaternion from, Quaternion to, float t)
    {
        if (from.LengthSquared() < 1e-12f) return to;
        return MathUtil.Nlerp(from, to, t);
    }
}
