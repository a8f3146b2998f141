/*
 * Shows a banner with the level and race number that slides in from the left and out to the right.
 * show queues it with the caller's callback, BuildLayout creates the labels and the slides, and
 * OnDisplay fills the texts from the current progress, so that must be set before the banner is
 * displayed.
 */
using System.Globalization;
using Rolvex.Economy;
using Rolvex.Engine;

namespace Rolvex.Dialogs;

/// <summary>The banner of a race's count-down with the level and the race number; the count-down hides it.</summary>
public sealed class PopupStartRace : BasePopup
{
    public Label levelText, raceText;

    public static void show(Action callback)
    {
        var p = Popups.Get<PopupStartRace>();
        // The wrapper lets callers pass a null callback.
        p.AddToQueue(PopupPriority.NORMAL, true, Params(() => callback?.Invoke()));
    }

    protected internal override void BuildLayout()
    {
        // The name "Panel" matters: the clips made by BannerSlides move the child found under it.
        var banner = PopupStyle.Rounded(this, "Panel", 1000, 300, PopupStyle.PanelEdge, 60);
        var inner = PopupStyle.Rounded(banner, "Face", 984, 284, PopupStyle.Blue, 54);
        var shine = PopupStyle.Rounded(inner, "Shine", 920, 60, new ColorF(1, 1, 1, 0.2f), 30);
        shine.RectTransform.Anchor(new System.Numerics.Vector2(0.5f, 0f)).At(0, 16);
        levelText = PopupStyle.TextBox(inner, "Level", "", 940, 120, 0, -50, 96, ColorF.White, bold: true, wrap: false);
        raceText = PopupStyle.TextBox(inner, "Race", "", 940, 80, 0, 70, 56, PopupStyle.Gold, bold: true, wrap: false);
        // Created last but moved to the front of the children, behind the banner.
        Ui.Backdrop(this, null, ColorF.Clear).Transform.SetAsFirstSibling();
        PopupStyle.BannerSlides(this);
    }

    protected override bool OnDisplay(PopupTask task)
    {
        allowToDismissByBackButton = false;
        var inv = CultureInfo.InvariantCulture;
        // RaceIndex is zero-based, so index 0 of 3 tracks reads "RACE 1 OF 3".
        string race = string.Format(inv, "RACE {0} OF {1}", Progression.RaceIndex + 1, Progression.TracksInActiveLevel);
        if (RaceContext.LevelType == Track.LevelType.TUTORIAL)
        {
            levelText.Text = "TUTORIAL";
            raceText.Text = Progression.RaceIndex == 0 ? "Learn How To Play" : race;
        }
        else
        {
            levelText.Text = string.Format(inv, "LEVEL {0}", Progression.ActiveLevel);
            raceText.Text = race;
        }
        return true;
    }
}
