using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Fx;

/// <summary>The explosion of a marble leaving the race: particle bursts shown at a position.</summary>
public sealed class BallExplotion : Component
{
    public void showExplotionParticles(Vector3 position)
    {
        Transform.Position = position;
        GameObject.SetActive(true);
        foreach (var particles in GameObject.GetComponentsInChildren<ParticleSystem>(true))
        {
            particles.Clear();
            particles.Play();
        }
    }
}
