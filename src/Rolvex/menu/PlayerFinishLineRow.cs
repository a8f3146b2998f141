using Rolvex.Engine;

namespace Rolvex.Menu;

/// <summary>One row of the finish-line board: place, name, turning marble icon, finish time or skull, and the winner's star.</summary>
public sealed class PlayerFinishLineRow : Component
{
    public const string FINISH_ROW = "FinishRow";

    public Label position;
    public ScorePanel seconds, centiSeconds;
    public UIBall ball;
    public Image star;
    public Label playerName;
    public GameObject skull;
    public byte meshID;
    /// <summary>The row's background, tinted per row (the player, eliminated marbles, other finishers).</summary>
    public Image tint;

    /// <summary>The time panels while shown, else the skull.</summary>
    public void showTimer(bool value)
    {
        seconds?.GameObject.SetActive(value);
        centiSeconds?.GameObject.SetActive(value);
        skull?.SetActive(!value);
    }

    public void setMarbleIcon(byte id)
    {
        meshID = id;
        ball?.setUV(id);
    }
}
