using Rolvex.Race;

namespace Rolvex.Menu;

/// <summary>A station the marble leaves from towards a level: its level number and the marble's release.</summary>
public interface ILevelStation
{
    ushort Number { get; set; }
    bool StartingBallPosition { get; set; }
    void releaseBall(Ball ball);
}
