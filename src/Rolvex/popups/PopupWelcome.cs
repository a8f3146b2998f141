/*
 * Shows a fixed greeting whose single button hides it; show queues it at normal priority with the
 * caller's callback, which may be null.
 */
using Rolvex.Engine;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>The fixed welcome message with one button.</summary>
public sealed class PopupWelcome : PanelPopup
{
    public Label titleField, contentField, okButtonField;

    public static void show(Action callback, bool playErrorSound)
    {
        var p = Popups.Get<PopupWelcome>();
        var ps = Params(() => callback?.Invoke());
        ps["playErrorSound"] = playErrorSound;
        p.AddToQueue(PopupPriority.NORMAL, true, ps);
    }

    protected internal override void BuildLayout()
    {
        Frame(1100, 640, PopupStyle.Orange, "WELCOME!");
        // Taken after Frame, which receives the title text.
        titleField = titleLabel;
        contentField = PopupStyle.TextBox(face, "Content",
            "Race your marble down wild tracks, use your power-ups wisely and be the last one standing!", 960, 280, 0, -20, 46, PopupStyle.Ink);
        // Keeps the button's label, not the button, so the caption can be reached later.
        okButtonField = PopupStyle.LabelOf(PopupStyle.Button(face, "Ok", "LET'S ROLL", 480, 120, 0, 215, PopupStyle.Green, dismiss));
    }

    protected override bool OnDisplay(PopupTask task)
    {
        PlaySound(SoundClipId.POPUP);
        return true;
    }

    /// <summary>
    /// Has no condition, so a tap hides the popup at whatever moment it comes.
    /// </summary>
    public void dismiss() => hide();
}
