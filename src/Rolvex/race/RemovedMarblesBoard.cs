namespace Rolvex.Race;

/// <summary>The finish-line board's list of removed marbles for a race without a board on screen.</summary>
public class RemovedMarblesBoard : IFinishLineBoard
{
    public List<byte> removedBalls { get; } = new();
    public void addToRemoved(byte meshID) => removedBalls.Add(meshID);
    public void deleteFromRemoved(byte meshID) => removedBalls.Remove(meshID);
    public void resetRemovedList() => removedBalls.Clear();
    public void showEliminatedList() { }
}
