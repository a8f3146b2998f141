namespace Rolvex.Race;

/// <summary>What the race uses of the finish-line board: the identifiers of the marbles removed in this level.</summary>
public interface IFinishLineBoard
{
    List<byte> removedBalls { get; }
    void addToRemoved(byte meshID);
    void deleteFromRemoved(byte meshID);
    void resetRemovedList();
    /// <summary>Shows the removed marbles, newest first.</summary>
    void showEliminatedList();
}
