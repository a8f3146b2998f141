using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;
using static Rolvex.Fx.SoundManagerX;

namespace Rolvex;

/// <summary>The star lift: once switched on, its stars turn about their z axes, speeding up to 90 degrees a second.</summary>
public sealed class ShufflerStarLift : ShufflerBase
{
    public Transform[] stars = Array.Empty<Transform>();
    public Vector3 ROT = new(0, 0, 30);
    public float speed = 0.001f;

    protected override string[] PaintedParts =>
        Enumerable.Range(0, stars.Length).Select(i => string.Format(System.Globalization.CultureInfo.InvariantCulture, "star{0}", i)).ToArray();

    public override void Update() => Tick(Time.DeltaTime);

    public void Tick(float dt)
    {
        speed = MathF.Min(3f, speed + 0.1f);
        foreach (var s in stars) s.Rotate(ROT * dt * speed);
    }
}
