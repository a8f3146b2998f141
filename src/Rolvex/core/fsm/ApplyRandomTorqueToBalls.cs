/*
 * Adds a random spin to each marble in the race state's falling list, then ends in the same call;
 * without a race state it does nothing.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.fsm;

/// <summary>Gives every racing marble a small random torque impulse (each component in [0, 0.1)).</summary>
public sealed class ApplyRandomTorqueToBalls : FlowAction
{
    public override string Description => "ApplyRandomTorqueToBalls";

    protected override void OnExecute()
    {
        foreach (var b in RaceState.instance?.balls_fallingdown ?? new List<Ball>())
        {
            var torque = new Vector3((float)Rng.NextDouble(), (float)Rng.NextDouble(), (float)Rng.NextDouble()) * 0.1f;
            var body = b.getRigibody();
            float radius = b.Transform.LocalScale.X * 0.5f;
            // Inertia of a solid sphere, 2/5·m·r²: mass 1 and scale 1 give 0.1, so torque 0.05
            // adds 0.5.
            float inertia = 0.4f * body.Mass * radius * radius;
            if (inertia > 0f) body.AngularVelocity += torque / inertia;
        }
        EndAction();
    }
}
