/*
 * Fills the shared tutorial card with the shrink power-up's title, type and hint, while show
 * passes its arguments on to the inherited Show.
 */
using Rolvex.Menu;
using Rolvex.Race;

namespace Rolvex.Dialogs;

/// <summary>The tutorial card of the shrink power-up.</summary>
public sealed class PopupTutorialShrink : PopupTutorialBase
{
    public static void show(Action callback, PowerUpButton powerupButton, int index) => Show<PopupTutorialShrink>(callback, powerupButton, index);

    protected internal override void BuildLayout() => Layout("SHRINK", PowerupType.SHRINK, "Tap SHRINK to make your marble small and slip through narrow gaps!");
}
