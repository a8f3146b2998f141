using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex;

/// <summary>Hands the marbles that touch its object (solid contact or trigger volume) to the obstacle on <see cref="shuffler"/>.</summary>
public sealed class ShufflerCollisionTrigger : Component
{
    public bool onlyOnce;
    public GameObject shuffler;
    public bool triggered;

    public override void OnCollisionEnter(object contact)
    {
        if (contact is Collision c && c.ContactCount > 0) Relay(c.GetContact(0).OtherCollider);
    }

    public override void OnTriggerEnter(Component other) => Relay(other);

    /// <summary>Relays one touching collider; one without a marble does not count.</summary>
    public void Relay(Component collider)
    {
        if (onlyOnce && triggered) return;
        var ball = collider?.GetComponentInParent<Ball>();
        if (ball == null) return;
        shuffler?.GetComponent<IShuffler>()?.ballCollisionFromTrigger(ball);
        triggered = true;
    }
}
