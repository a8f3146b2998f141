/*
 * Recomputes the position each frame as the start captured on waking plus a sine offset,
 * overwriting moves made elsewhere.
 */
using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Fx;

/// <summary>Floats back and forth along <see cref="direction"/>, <see cref="Length"/> either side of where it started.</summary>
public sealed class DFloating : Component
{
    public float Length = 3f;
    public float speed = 1f;
    public Vector3 direction = Vector3.UnitZ;
    public float currentAngle;
    public Vector3 startPos;

    public override void Awake()
    {
        startPos = Transform.Position;
        // Unit length makes Length the true reach; normalising a zero vector would give NaN.
        if (direction.LengthSquared() > 0f) direction = Vector3.Normalize(direction);
    }

    public override void Update()
    {
        currentAngle += Time.DeltaTime * speed;
        // Sine repeats every 2π, so the wrap causes no jump: 6.30 becomes about 0.017.
        if (currentAngle >= 2f * MathF.PI) currentAngle -= 2f * MathF.PI;
        Transform.Position = startPos + MathF.Sin(currentAngle) * Length * direction;
    }
}
