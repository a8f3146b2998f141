/*
 * Fills the shared tutorial card for the speed boost and picks its hint by the current race, not
 * by the index given to show.
 */
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Race;

namespace Rolvex.Dialogs;

/// <summary>The tutorial card of the speed boost; its text follows the race of the tutorial level.</summary>
public sealed class PopupTutorialSpeed : PopupTutorialBase
{
    public Label description;
    public string[] labels =
    {
        "Tap SPEED to boost your marble ahead of the others!",
        "Boost again! SPEED shoots your marble down the track.",
        "Use SPEED on the straights to overtake.",
        "SPEED recharges after each use: boost whenever it is ready.",
        "Boost to the finish line with SPEED!",
    };

    public static void show(Action callback, PowerUpButton powerupButton, int index) => Show<PopupTutorialSpeed>(callback, powerupButton, index);

    protected internal override void BuildLayout()
    {
        // The first label is the starting text; DescriptionText supplies the one for the race.
        Layout("SPEED BOOST", PowerupType.SPEED, labels[0]);
        description = descriptionField;
    }

    /// <summary>
    /// The order of labels matters, because the race index selects the entry.
    /// </summary>
    protected override string DescriptionText() => LabelFor(labels, Progression.RaceIndex);
}
