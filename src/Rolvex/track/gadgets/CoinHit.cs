/*
 * Turns a marble's contact into a pickup: OnTriggerEnter swaps the coin for its blast, reports the
 * pick to the game and arms the timer that Update runs.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;
using static Rolvex.Fx.SoundManagerX;

namespace Rolvex;

/// <summary>A coin that bursts when a marble rolls through it; its parent goes a second later.</summary>
public sealed class CoinHit : Component
{
    public GameObject coin, blast;
    public float destroy_timer;
    public bool triggered;

    public override void OnTriggerEnter(Component other)
    {
        // The hidden coin doubles as the latch: a second marble finds it inactive, so the pick
        // isn't reported again.
        if (other == null || !other.GameObject.CompareTag(Ball.TAG) || coin == null || !coin.ActiveSelf) return;
        coin.SetActive(false);
        blast?.SetActive(true);
        destroy_timer = 0f;
        triggered = true;
        Core.RolvexGame.instance?.collectablePicked(GetComponentInParent<Collectible>(), other.GetComponentInParent<Ball>());
    }

    public override void Update()
    {
        if (!triggered) return;
        destroy_timer += Time.DeltaTime;
        // Without a parent nothing is destroyed and the timer keeps growing.
        if (destroy_timer >= 1f && Transform.Parent != null) GameObject.Destroy(Transform.Parent.GameObject);
    }
}
