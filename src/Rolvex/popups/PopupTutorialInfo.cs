/*
 * Shows a general tutorial text on the shared card, picked by the inherited index instead of by a
 * power-up.
 */
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Race;

namespace Rolvex.Dialogs;

/// <summary>A tutorial card without a power-up: a text chosen by its index from 100 up; "tap to continue" shows while it stands still.</summary>
public sealed class PopupTutorialInfo : PopupTutorialBase
{
    public const int FIRST_INDEX = 100;

    public Label description;
    public GameObject tapToContinue;
    public string[] labels =
    {
        "Race your marble to the finish line!",
        "In every race of a level the last marble to finish is eliminated.",
        "Win races to earn crowns and complete objectives to earn stars!",
    };

    public static void show(Action callback, PowerUpButton powerupButton, int index) => Show<PopupTutorialInfo>(callback, powerupButton, index);

    protected internal override void BuildLayout()
    {
        Layout("TUTORIAL", PowerupType.INVALID, labels[0]);
        // Taken after Layout, since that call sets up the card these references point into.
        description = descriptionField;
        tapToContinue = face.GameObject.FindInChildren("TapToContinue");
    }

    protected override string DescriptionText()
    {
        // Index 100 gives labels[0] and 102 gives labels[2]; 99 or 103 falls outside the array, is
        // logged and yields null.
        int text = index - FIRST_INDEX;
        if (text >= 0 && text < labels.Length) return labels[text];
        Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "PopupTutorialInfo textIndex:{0} higher than list", text));
        return null;
    }

    public override void LateUpdate()
    {
        base.LateUpdate();
        // The null check covers a face without a TapToContinue child.
        tapToContinue?.SetActive(!animating);
    }
}
