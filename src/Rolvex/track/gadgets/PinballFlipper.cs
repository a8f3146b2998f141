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
