/*
 * Spins a bowl by the marbles in it: processIn and processOut keep the count and the power, and
 * fastForwardPhysics takes the torque through states 1 to 3 and applies it to machineMixer. A step
 * does nothing unless the mixer is registered, holds a marble and has left state 0. resetMachine
 * brings back the lid and the idle switch.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex;

/// <summary>The mixer: a bowl spun one way and the other by a torque while marbles are inside, opening its lid after the first cycle.</summary>
public sealed class Shuffler03 : SteppedShuffler, IBlockMod
{
    public GameObject switchON, switchOFF, lid;
    public Rigidbody machineMixer;
    public int ballCounter;
    public Vector3 torque;
    public int state;
    public float MAX_POWER = 150000f;
    public bool registered;
    public const float LIMIT = 1f, SPEED1 = 0.0025f, SPEED2 = 0.005f;
    bool started;

    public override void Start()
    {
        if (!started) resetMachine();
        started = true;
    }

    public void resetMachine()
    {
        state = 0;
        ballCounter = 0;
        switchOFF?.SetActive(true);
        switchON?.SetActive(false);
        lid?.SetActive(true);
        torque = Vector3.Zero;
    }

    public override void blockInitialise(Block block) => resetMachine();

    public override void register()
    {
        registered = true;
        if (machineMixer == null) return;
        machineMixer.IsKinematic = false;
        machineMixer.CollisionDetectionMode = CollisionDetectionMode.Continuous;
    }

    public override void unregister()
    {
        registered = false;
        if (machineMixer != null) machineMixer.IsKinematic = true;
    }

    /// <summary>
    /// The floor holds up to eight marbles: 8 give 144000 and stay at 150000, while 9 give 162000.
    /// </summary>
    void RecomputePower() => MAX_POWER = MathF.Max(150000f, ballCounter * 18000f);

    public void processIn(Block block, Component ball)
    {
        ballCounter++;
        RecomputePower();
        if (state != 0) return;
        state = 1;
        switchOFF?.SetActive(false);
        switchON?.SetActive(true);
        // Freezing the position and the x and z rotations leaves the bowl only its y spin.
        if (machineMixer != null)
            machineMixer.Constraints = RigidbodyConstraints.FreezePosition | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
    }

    public void processOut(Block block, Component ball)
    {
        ballCounter--;
        // The torque is kept, so the next marble resumes the swing where it stopped.
        if (ballCounter <= 0) state = 0;
        RecomputePower();
    }

    public override void fastForwardPhysics(float dt)
    {
        if (!registered || ballCounter <= 0 || state == 0) return;
        switch (state)
        {
            case 1:
                // Steps count calls, not dt: from 0 about 200 calls reach -0.5 and another 100
                // reach -1.
                torque.Y += torque.Y > -0.5f ? -SPEED1 : -SPEED2;
                if (torque.Y <= -LIMIT) { torque.Y = -LIMIT; state = 2; }
                break;
            case 2:
                torque.Y += SPEED2;
                if (torque.Y >= LIMIT) { torque.Y = LIMIT; state = 3; }
                break;
            case 3:
                torque.Y *= 0.97f;
                // From 1 the decay passes 0.2 after 53 calls; the ActiveSelf test lets the lid
                // open once until a reset.
                if (MathF.Abs(torque.Y) <= 0.2f && lid != null && lid.ActiveSelf)
                {
                    lid.SetActive(false);
                    switchOFF?.SetActive(true);
                    switchON?.SetActive(false);
                }
                // Multiplying only creeps towards zero, so the tail is cut here and the cycle
                // starts again.
                if (MathF.Abs(torque.Y) <= 0.001f) { torque.Y = 0f; state = 1; }
                break;
        }
        machineMixer?.AddRelativeTorque(torque * MAX_POWER, ForceMode.Force);
    }
}
