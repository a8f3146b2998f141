using System.Globalization;
using Rolvex.Engine;

namespace Rolvex.Race;

/// <summary>The finish-line board for a race without a board on screen: it keeps the rows and the removed list and logs each row.</summary>
public class RemovedMarblesBoard : IFinishLineBoard
{
    readonly List<byte> shown = new();
    public IReadOnlyList<byte> rows => shown;
    public List<byte> removedBalls { get; } = new();

    public void reset() => shown.Clear();

    public void showNext(bool isLocalPlayer, Ball ball, string playerName, byte meshID, Track.LevelType type)
    {
        shown.Add(meshID);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Finish line #{0} {1}{2} {3:0.00} s",
            shown.Count, playerName, isLocalPlayer ? " (you)" : "", ball?.raceFinishTime ?? 0f));
    }

    public void addToRemoved(byte meshID) => removedBalls.Add(meshID);
    public void deleteFromRemoved(byte meshID) => removedBalls.Remove(meshID);
    public void resetRemovedList() => removedBalls.Clear();
    public void showEliminatedList() { }
}
