using System.Numerics;
using Rolvex.Engine;

namespace Rolvex;

/// <summary>
/// Elements turned about one of their own axes by an absolute function of the elapsed time, from the world
/// rotations captured at registration; replaying an elapsed time puts every element back exactly.
/// </summary>
public abstract class TimedTurnShuffler : SteppedShuffler
{
    public bool registered;
    public Quaternion[] rots = Array.Empty<Quaternion>();

    protected abstract Transform[] Elements { get; }
    protected abstract float Elapsed { get; set; }
    /// <summary>The turn of element i in degrees for an elapsed time, about the kind's axis.</summary>
    protected abstract Vector3 TurnOf(int i, int count, float elapsed);

    public override void register()
    {
        var e = Elements;
        rots = e.Select(t => t.Rotation).ToArray();
        OnRegister();
        registered = true;
    }

    protected virtual void OnRegister() { }

    public override void unregister() => registered = false;

    public override void fastForwardPhysics(float dt)
    {
        Elapsed += dt;
        if (registered) ApplyAngles();
    }

    public override float GetCurrentRecordingPosition() => Elapsed;

    public override void SetCurrentPlaybackPosition(float time)
    {
        Elapsed = time;
        if (registered) ApplyAngles();
    }

    void ApplyAngles()
    {
        var e = Elements;
        for (int i = 0; i < e.Length && i < rots.Length; i++) e[i].Rotation = rots[i] * MathUtil.Euler(TurnOf(i, e.Length, Elapsed));
    }
}

/// <summary>The blade wheel: blade 1 turns back, the others forward, 100 degrees a second about their y axes.</summary>
public sealed class Shuffler07 : TimedTurnShuffler
{
    public Transform[] blades = Array.Empty<Transform>();
    public float delta;
    protected override bool PaintsOwnMesh => true;
    protected override Transform[] Elements => blades;
    protected override float Elapsed { get => delta; set => delta = value; }
    protected override Vector3 TurnOf(int i, int count, float t) => new(0, (i == 1 ? -100f : 100f) * t, 0);
}

/// <summary>The tilting bars: the first two pitch back at 20 degrees a second, the middle ones forward, the last back at 60.</summary>
public sealed class Shuffler10 : TimedTurnShuffler
{
    public Transform[] pieces = Array.Empty<Transform>();
    public float _delta;
    protected override string[] PaintedParts => new[]
    {
        "Shuffler10_Bar_L_Dw", "Shuffler10_Bar_L_Up", "Shuffler10_Bar_R_Dw", "Shuffler10_Bar_R_Up", "Shuffler10_U_Dw", "Shuffler10_U_Up", "Shuffler10_Base",
    };
    protected override Transform[] Elements => pieces;
    protected override float Elapsed { get => _delta; set => _delta = value; }
    protected override void OnRegister() => _delta = 0f;

    protected override Vector3 TurnOf(int i, int count, float t)
    {
        float rate = i == count - 1 ? -60f : i <= 1 ? -20f : 20f;
        return new Vector3(rate * t, 0, 0);
    }
}
