/*
 * Moves its object in a straight line each frame and, when a step would reach the turning line,
 * reverses the direction and faces the new way.
 */
using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Fx;

/// <summary>Walks along <see cref="direction"/> and turns back at x = ±5.</summary>
public sealed class Walking : Component
{
    const float TURN_X = 5f;
    public float speed = 1f;
    public Vector3 direction = -Vector3.UnitX;

    public override void Awake() => Face();

    void Face() => Transform.LookAt(Transform.Position + direction);

    public override void Update()
    {
        var p = Transform.Position + direction * speed * Time.DeltaTime;
        if (MathF.Abs(p.X) >= TURN_X)
        {
            var walked = direction;
            direction = -direction;
            // Puts the walker on the line it reached: walking with direction.X = -1 gives x = -5,
            // and the next step leads back inside.
            p.X = TURN_X * walked.X;
            Transform.Position = p;
            Face();
            return;
        }
        Transform.Position = p;
    }
}
