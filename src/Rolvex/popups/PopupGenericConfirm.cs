using Rolvex.Engine;
using Rolvex.Menu;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>A question with a yes and a no button; the chosen action runs after the dialog has slid out (closed unanswered: the no action).</summary>
public sealed class PopupGenericConfirm : PanelPopup
{
    public Label titleField, contentField, yesButtonField, noButtonField;
    bool _yesChosen;
    Action onYes, onNo;
    internal UIOptionButton yesButton, noButton;

    public static void show(string title, string content, string yesBtn, string noBtn, Action yesCallback, Action noCallback)
    {
        var p = Popups.Get<PopupGenericConfirm>();
        var ps = Params(() => p.Complete());
        ps["title"] = title; ps["content"] = content; ps["yesBtn"] = yesBtn; ps["noBtn"] = noBtn;
        ps["yesCallback"] = yesCallback; ps["noCallback"] = noCallback;
        p.AddToQueue(PopupPriority.NORMAL, true, ps);
    }

    void Complete()
    {
        if (_yesChosen) onYes?.Invoke(); else onNo?.Invoke();
    }

    protected internal override void BuildLayout()
    {
        Frame(1100, 640, PopupStyle.Blue);
        titleField = titleLabel;
        contentField = PopupStyle.TextBox(face, "Content", "", 960, 280, 0, -20, 46, PopupStyle.Ink);
        yesButton = PopupStyle.Button(face, "Yes", "", 440, 120, -250, 215, PopupStyle.Green, onConfirmYes);
        noButton = PopupStyle.Button(face, "No", "", 440, 120, 250, 215, PopupStyle.Red, onConfirmNo);
        yesButtonField = PopupStyle.LabelOf(yesButton);
        noButtonField = PopupStyle.LabelOf(noButton);
    }

    protected override bool OnDisplay(PopupTask task)
    {
        contentField.Text = task.GetParam("content", "");
        titleField.Text = task.GetParam("title", "");
        yesButtonField.Text = task.GetParam("yesBtn", "");
        noButtonField.Text = task.GetParam("noBtn", "");
        onYes = task.GetParam<Action>("yesCallback", null);
        onNo = task.GetParam<Action>("noCallback", null);
        _yesChosen = false;
        PlaySound(SoundClipId.POPUP);
        return true;
    }

    public void onConfirmYes()
    {
        _yesChosen = true;
        PlaySound(SoundClipId.BUTTON_CONFIRM);
        hide();
    }

    public void onConfirmNo()
    {
        _yesChosen = false;
        PlaySound(SoundClipId.BUTTON_CLICK);
        hide();
    }
}
