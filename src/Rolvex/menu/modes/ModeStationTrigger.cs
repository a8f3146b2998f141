using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.Menu;

/// <summary>The trigger companion of a mode station: a marble touching it goes into the station.</summary>
public sealed class ModeStationTrigger : Component
{
    public IModeStation station;

    public override void OnTriggerEnter(Component other)
    {
        var ball = other.GetComponent<Ball>() ?? other.GetComponentInParent<Ball>();
        if (ball != null) station?.ballGoesIn(ball);
    }
}

