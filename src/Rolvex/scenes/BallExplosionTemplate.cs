using Rolvex.Engine;
using Rolvex.Fx;

namespace Rolvex.scenes;

/// <summary>The marble explosion template: an orange burst, a white spark burst and a flash, which remove themselves after two seconds.</summary>
public static class BallExplosionTemplate
{
    public const string NAME = "BallExplode";

    internal static GameObject Build()
    {
        var go = new GameObject(NAME);
        go.AddComponent<BallExplotion>();
        go.AddComponent<SelfDestroy>().delaySecs = 2f;
        Burst(go, 24, 6f, 0.18f, new ColorF(1f, 0.55f, 0.15f));
        Burst(new GameObject("Sparks", go.Transform), 14, 9f, 0.08f, ColorF.White);
        LightExplosion.Create(go.Transform, new ColorF(1f, 0.7f, 0.35f), 2f, 4f);
        return go;
    }

    static void Burst(GameObject go, int count, float speed, float size, ColorF colour)
    {
        var p = go.AddComponent<ParticleSystem>();
        p.Burst = count;
        p.StartSpeed = speed;
        p.StartSize = size;
        p.Material = new Material(Shaders.Unlit, "explosion") { Color = colour };
    }
}
