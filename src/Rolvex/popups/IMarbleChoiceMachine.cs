namespace Rolvex.Dialogs;

/// <summary>
/// What the marble choice popup needs of the menu's marble-selector machine and its selection wheel: the marble
/// under the wheel's pointer and the release of the chosen marble towards the level.
/// </summary>
public interface IMarbleChoiceMachine
{
    /// <summary>The identifier of the marble under the wheel's pointer (252 while it shows the hidden marble).</summary>
    byte getBallID();
    /// <summary>Releases the chosen marble: on its normal side, or on the other side for the golden marble.</summary>
    void selectBall(bool otherSide);
}
