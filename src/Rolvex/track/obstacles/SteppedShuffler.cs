using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex;

/// <summary>
/// An obstacle that moves itself in every physics step: live steps call <see cref="IShuffler.fastForwardPhysics"/>
/// from the per-step callback while the physics steps on its own; catch-up stepping calls it otherwise.
/// </summary>
public abstract class SteppedShuffler : ShufflerBase
{
    public override void FixedUpdate()
    {
        if (SimulationControl.autoSimulation) fastForwardPhysics(Time.FixedDeltaTime);
    }
}
