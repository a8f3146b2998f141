/*
 * Shows the number of marbles owned on a panel that MassiveHud builds and leaves hidden, with a
 * status line that is switched on and off separately from the panel.
 */
using System.Globalization;
using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.Dialogs;

/// <summary>The HUD's count of the massive race's marbles owned (0 to 100) with a label for download problems.</summary>
public sealed class MassiveBigMarbleCounter : Component
{
    public const string STATUS_TEXT = "connection problem, retrying...";
    public Label title, counter, total, status;

    public static MassiveBigMarbleCounter Of(AssetsManager assets) => assets?.massiveBigMarbleCounter?.GetComponent<MassiveBigMarbleCounter>();

    public void Show(bool shown) => GameObject.SetActive(shown);

    public void SetCount(int owned) => counter.Text = owned.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The label is activated first and its animator enabled after; without an animator the text
    /// just stands still. disableStatus undoes both.
    /// </summary>
    public void flashStatus()
    {
        status.GameObject.SetActive(true);
        var anim = status.GetComponent<Animator>();
        if (anim != null) anim.Enabled = true;
    }

    public void disableStatus()
    {
        status.GameObject.SetActive(false);
        var anim = status.GetComponent<Animator>();
        if (anim != null) anim.Enabled = false;
    }
}
