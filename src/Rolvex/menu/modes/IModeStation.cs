using Rolvex.Race;

namespace Rolvex.Menu;

/// <summary>What the trigger companion of a mode station calls.</summary>
public interface IModeStation
{
    void ballGoesIn(Ball ball);
}
