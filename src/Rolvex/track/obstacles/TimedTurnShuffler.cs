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
