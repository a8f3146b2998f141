/*
 * Fills the shared tutorial card with the ghost's title, power-up type and hint, while show passes
 * its arguments on to the inherited Show.
 */
using Rolvex.Menu;
using Rolvex.Race;

namespace Rolvex.Dialogs;

/// <summary>The tutorial card of the ghost power-up.</summary>
public sealed class PopupTutorialGhost : PopupTutorialBase
{
    public static void show(Action callback, PowerUpButton powerupButton, int index) => Show<PopupTutorialGhost>(callback, powerupButton, index);

    protected internal override void BuildLayout() => Layout("GHOST", PowerupType.GHOST, "Tap GHOST to roll straight through obstacles and other marbles!");
}
