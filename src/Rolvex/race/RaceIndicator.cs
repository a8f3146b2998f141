using System.Numerics;

namespace Rolvex.Race;

/// <summary>A bubble over a marble ("you", the leader's star, the last marble's skull): whether it shows and where.</summary>
public class RaceIndicator
{
    public bool shown;
    public Vector3 position;

    public void Hide() => shown = false;

    public void ShowAt(Vector3 at)
    {
        shown = true;
        position = at;
    }
}
