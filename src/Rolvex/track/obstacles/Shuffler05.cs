/*
 * Turns the group about its y axis at a speed that depends on the state, and swings the group's
 * children by a second angle. register starts the spin, processIn begins the gate opening, and
 * fastForwardPhysics goes on to the run-down once the blades are open. The getters and
 * SetRotations handle both angles without touching speed or state.
 */
using Rolvex.Engine;
using Rolvex.Race;
using static Rolvex.Fx.SoundManagerX;

namespace Rolvex;

/// <summary>The turbine: spins up on its own, opens its blade gate at the first marble, then runs down for good.</summary>
public sealed class Shuffler05 : SteppedShuffler, IBlockMod
{
    public enum AnimationStates { IDLE = 0, START_SPINING = 1, MAX_SPEED_OPEN_GATE = 2, STOP_SPINING = 3 }

    public Transform group;
    public float y, by;
    public Transform[] blades = Array.Empty<Transform>();
    public AnimationStates state;
    public float speed;
    public const float MAX_BLADE_DEGREE = 90f, MAX_SPINNING_SPEED = 200f;

    protected override string[] PaintedParts => new[] { "Shuffler05_Base" };

    public override void Start()
    {
        speed = 0f;
        state = AnimationStates.START_SPINING;
        // Each direct child counts as a blade, so anything else placed under the group would swing
        // open too.
        blades = group == null ? Array.Empty<Transform>() : group.Children.ToArray();
    }

    public override void register() => state = AnimationStates.START_SPINING;
    public override void unregister() => state = AnimationStates.IDLE;

    public void processIn(Block block, Component ball)
    {
        // Only a turbine in its spin-up state reacts, so marbles that follow do not replay the
        // sound.
        if (state != AnimationStates.START_SPINING) return;
        state = AnimationStates.MAX_SPEED_OPEN_GATE;
        speed = MAX_SPINNING_SPEED;
        PlayRaceSound(SoundClipId.SHUFFLER_05);
    }

    public void processOut(Block block, Component ball) { }

    public override void fastForwardPhysics(float dt)
    {
        switch (state)
        {
            case AnimationStates.START_SPINING:
                // Gains 1 per call whatever dt is, so full speed takes 200 calls from rest.
                speed = MathF.Min(speed + 1f, MAX_SPINNING_SPEED);
                Turn(dt);
                break;
            case AnimationStates.MAX_SPEED_OPEN_GATE:
                Turn(dt);
                by = MathF.Max(by - 4.5f * dt, -MAX_BLADE_DEGREE);
                // The gate angle falls by 4.5 degrees a second, so the full 90 degrees take 20 s.
                ApplyBlades();
                if (by <= -MAX_BLADE_DEGREE) state = AnimationStates.STOP_SPINING;
                break;
            case AnimationStates.STOP_SPINING:
                // Loses 2 per call, 100 calls from 200 to rest; no step leaves this state.
                speed = MathF.Max(speed - 2f, 0f);
                Turn(dt);
                break;
        }
    }

    void Turn(float dt)
    {
        y += dt * speed;
        if (group != null) group.LocalRotation = MathUtil.Euler(0, y, 0);
    }

    void ApplyBlades() { foreach (var b in blades) b.LocalRotation = MathUtil.Euler(0, by, 0); }

    public float GetTurbineRotation() => y;
    public float GetBladesRotation() => by;

    public void SetRotations(float _y, float _by)
    {
        y = _y;
        if (group != null) group.LocalRotation = MathUtil.Euler(0, y, 0);
        by = _by;
        ApplyBlades();
    }
}
