using Rolvex.Engine;

namespace Rolvex.Race;

/// <summary>The marble's trail: emits while switched on.</summary>
public class BallTrail : Component
{
    public bool emitting;
}
