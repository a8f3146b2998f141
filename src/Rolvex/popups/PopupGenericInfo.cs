/*
 * Shows a title, a message and one button, all taken from the queued request, and runs the
 * caller's callback once the card has closed.
 */
using Rolvex.Engine;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>A message with one button; the caller's callback runs when it has closed.</summary>
public sealed class PopupGenericInfo : PanelPopup
{
    public Label titleField, contentField, okButtonField;
    internal Menu.UIOptionButton okButton;

    public static void show(string title, string content, string okBtn, Action callback, bool playErrorSound)
    {
        var p = Popups.Get<PopupGenericInfo>();
        var ps = Params(() =>
        {
            // Emptied before the callback runs, so a callback that shows this popup again cannot
            // have its new message wiped by this step.
            p.contentField.Text = "";
            callback?.Invoke();
        });
        ps["title"] = title; ps["content"] = content; ps["okBtn"] = okBtn; ps["playErrorSound"] = playErrorSound;
        p.AddToQueue(PopupPriority.NORMAL, true, ps);
    }

    protected internal override void BuildLayout()
    {
        Frame(1100, 640, PopupStyle.Purple);
        titleField = titleLabel;
        contentField = PopupStyle.TextBox(face, "Content", "", 960, 280, 0, -20, 46, PopupStyle.Ink);
        okButton = PopupStyle.Button(face, "Ok", "", 480, 120, 0, 215, PopupStyle.Green, dismiss);
        okButtonField = PopupStyle.LabelOf(okButton);
    }

    protected override bool OnDisplay(PopupTask task)
    {
        // A text missing from the request falls back to an empty string, so nothing of the
        // previous message stays on the card.
        contentField.Text = task.GetParam("content", "");
        titleField.Text = task.GetParam("title", "");
        okButtonField.Text = task.GetParam("okBtn", "");
        // Built from the labels, so it must come after they are filled.
        Log.Info("<b>" + titleField.Text + "</b> " + contentField.Text);
        PlaySound(SoundClipId.POPUP);
        return true;
    }

    public void dismiss() => hide();
}
