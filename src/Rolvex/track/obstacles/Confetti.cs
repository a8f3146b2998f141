using Rolvex.Engine;

namespace Rolvex;

/// <summary>Starts confetti objects: each is switched on and its particles, children included, restart.</summary>
public static class Confetti
{
    public static void Play(IEnumerable<GameObject> confetti)
    {
        foreach (var c in confetti ?? Array.Empty<GameObject>())
        {
            if (c == null) continue;
            c.SetActive(true);
            foreach (var p in c.GetComponentsInChildren<ParticleSystem>(true)) { p.Clear(); p.Play(); }
        }
    }
}
