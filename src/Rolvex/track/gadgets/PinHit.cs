using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;
using static Rolvex.Fx.SoundManagerX;

namespace Rolvex;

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
                ball.PlaySound(SoundClipId.PIN_HIT, c.RelativeVelocity.LengthSquared() * 0.01f);
            }
            if (ball == RaceState.instance?.selectedBall) { Fx.SoundManagerX.instance?.vibrate(); break; }
        }
    }
}
