/*
 * Fills the shared tutorial card with the brake's title, power-up type and hint, while show passes
 * its arguments on to the inherited Show.
 */
using Rolvex.Menu;
using Rolvex.Race;

namespace Rolvex.Dialogs;

/// <summary>The tutorial card of the brake power-up.</summary>
public sealed class PopupTutorialBrake : PopupTutorialBase
{
    public static void show(Action callback, PowerUpButton powerupButton, int index) => Show<PopupTutorialBrake>(callback, powerupButton, index);

    protected internal override void BuildLayout() => Layout("BRAKE", PowerupType.BRAKE, "Tap BRAKE to slow down before a dangerous turn!");
}
