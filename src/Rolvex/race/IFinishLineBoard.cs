namespace Rolvex.Race;

/// <summary>The finish-line board: the rows of the marbles that finished, and the identifiers of the marbles removed in this level.</summary>
public interface IFinishLineBoard
{
    /// <summary>The marble identifiers shown in the rows, in finishing order.</summary>
    IReadOnlyList<byte> rows { get; }
    /// <summary>Hides every row and clears the row index, the position counter and the local-player flag.</summary>
    void reset();
    /// <summary>Fills the next row with the marble's position, name and finish time.</summary>
    void showNext(bool isLocalPlayer, Ball ball, string playerName, byte meshID, Track.LevelType type);
    List<byte> removedBalls { get; }
    void addToRemoved(byte meshID);
    void deleteFromRemoved(byte meshID);
    void resetRemovedList();
    /// <summary>Shows the removed marbles, newest first.</summary>
    void showEliminatedList();
}
