/*
 * Shows a one-button panel for the won tutorial. The show method puts it in the popup queue
 * together with the caller's callback, and the CONTINUE button built in BuildLayout calls dismiss,
 * which hides the panel so that the queue can finish the task and run the callback.
 */
using Rolvex.Engine;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>Congratulates the player when the tutorial level is won.</summary>
public sealed class PopupCongratsTutorial : PanelPopup
{
    public Label titleField, contentField, okButtonField;

    public static void show(Action callback, bool playErrorSound)
    {
        var p = Popups.Get<PopupCongratsTutorial>();
        // The callback is wrapped so that a null one is accepted: the null test runs when the
        // popup has gone.
        var ps = Params(() => callback?.Invoke());
        ps["playErrorSound"] = playErrorSound;
        p.AddToQueue(PopupPriority.NORMAL, true, ps);
    }

    protected internal override void BuildLayout()
    {
        Frame(1100, 640, PopupStyle.Green, "CONGRATULATIONS!");
        titleField = titleLabel;
        var star = Ui.Image(face, "Star", IconArt.StarOn, 150, 150);
        star.RectTransform.At(0, -95);
        contentField = PopupStyle.TextBox(face, "Content", "You have completed the tutorial.\nNow the real races begin!", 960, 150, 0, 65, 46, PopupStyle.Ink);
        okButtonField = PopupStyle.LabelOf(PopupStyle.Button(face, "Ok", "CONTINUE", 480, 120, 0, 215, PopupStyle.Green, dismiss));
    }

    protected override bool OnDisplay(PopupTask task)
    {
        PlaySound(SoundClipId.POPUP);
        return true;
    }

    public void dismiss() => hide();
}
