/*
 * Fills the shared tutorial card for the jump and picks its hint by the current race, not by the
 * index given to show.
 */
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Race;

namespace Rolvex.Dialogs;

/// <summary>The tutorial card of the jump; its text follows the race of the tutorial level.</summary>
public sealed class PopupTutorialJump : PopupTutorialBase
{
    public Label description;
    public string[] labels =
    {
        "Tap JUMP to leap over the gap ahead!",
        "JUMP over obstacles and marbles in your way.",
        "Jump across the bends to take a shortcut!",
        "JUMP recharges after each use: leap whenever it is ready.",
        "Jump your way to the finish line!",
    };

    public static void show(Action callback, PowerUpButton powerupButton, int index) => Show<PopupTutorialJump>(callback, powerupButton, index);

    protected internal override void BuildLayout()
    {
        // The first label is the starting text; DescriptionText supplies the one for the race.
        Layout("JUMP", PowerupType.JUMP, labels[0]);
        description = descriptionField;
    }

    /// <summary>
    /// The order of labels matters, because the race index selects the entry.
    /// </summary>
    protected override string DescriptionText() => LabelFor(labels, Progression.RaceIndex);
}
