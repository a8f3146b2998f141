using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;
using static Rolvex.Fx.SoundManagerX;

namespace Rolvex;

/// <summary>A pinball flipper: a touching marble is kicked back along the contact normal and the flipper swings.</summary>
public sealed class PinballFlipper : Component
{
    public Animator anim;
    public AudioSource audioSource;

    public override void OnCollisionEnter(object contact)
    {
        if (contact is not Collision c || c.ContactCount == 0) return;
        var p = c.GetContact(0);
        var ball = p.OtherCollider?.GetComponentInParent<Ball>();
        if (ball != null) Kick(ball, p.Normal);
    }

    /// <summary>The kick along the reverse of a contact normal (pointing from the marble into the flipper).</summary>
    public void Kick(Ball ball, Vector3 normal)
    {
        ball.getRigibody().AddVelocityChange(-normal * 10f);
        anim ??= GetComponent<Animator>();
        AnimatedShuffler.PlayFrom(anim, 0f);
        var sounds = Fx.SoundManagerX.instance;
        if (sounds == null) return;
        if (audioSource != null) sounds.setPreSource(audioSource);
        sounds.play(SoundClipId.SOUND_FLIPPER, 1f);
    }
}

/// <summary>The wind of a giant fan: marbles inside accelerate along the object's left at 40 a second squared.</summary>
public sealed class GiantFanCollider : Component
{
    public const float WIND = 40f;

    public override void OnTriggerStay(Component other)
    {
        var ball = other?.GetComponentInParent<Ball>();
        if (ball != null) ball.getRigibody().AddAcceleration(-Transform.Right * WIND);
    }
}

/// <summary>A pin that rings once per contact event, louder for harder hits; the player's marble also shakes the device.</summary>
public sealed class PinHit : Component
{
    public override void OnCollisionEnter(object contact)
    {
        if (contact is not Collision c) return;
        bool rung = false;
        foreach (var p in c.Contacts)
        {
            var ball = p.OtherCollider?.GetComponentInParent<Ball>();
            if (ball == null) continue;
            if (!rung)
            {
                rung = true;
                var sounds = Fx.SoundManagerX.instance;
                if (sounds != null)
                {
                    sounds.setPreSource(ball.getAudioSource());
                    sounds.play(SoundClipId.PIN_HIT, c.RelativeVelocity.LengthSquared() * 0.01f);
                }
            }
            if (ball == RaceState.instance?.selectedBall) { Fx.SoundManagerX.instance?.vibrate(); break; }
        }
    }
}

/// <summary>A coin that bursts when a marble rolls through it; its parent goes a second later.</summary>
public sealed class CoinHit : Component
{
    public GameObject coin, blast;
    public float destroy_timer;
    public bool triggered;

    public override void OnTriggerEnter(Component other)
    {
        if (other == null || !other.GameObject.CompareTag("BALL") || coin == null || !coin.ActiveSelf) return;
        coin.SetActive(false);
        blast?.SetActive(true);
        destroy_timer = 0f;
        triggered = true;
    }

    public override void Update()
    {
        if (!triggered) return;
        destroy_timer += Time.DeltaTime;
        if (destroy_timer >= 1f && Transform.Parent != null) GameObject.Destroy(Transform.Parent.GameObject);
    }
}

/// <summary>Marks the object a coin belongs to.</summary>
public sealed class Collectible : Component
{
    public enum CollectibleType { Coin = 0, Star = 1 }
    public CollectibleType Type;
}
