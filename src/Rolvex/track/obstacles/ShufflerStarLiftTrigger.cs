using Rolvex.Engine;

namespace Rolvex;

/// <summary>Switches its star lift on at every solid contact, whatever touches it.</summary>
public sealed class ShufflerStarLiftTrigger : Component
{
    public ShufflerStarLift lift;

    public override void OnCollisionEnter(object contact)
    {
        if (lift != null) lift.Enabled = true;
    }
}
