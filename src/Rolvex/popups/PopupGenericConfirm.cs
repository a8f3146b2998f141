using Rolvex.Engine;
using Rolvex.Menu;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>A question with a yes and a no button; the chosen action runs after the dialog has slid out (closed unanswered: the no action).</summary>
public sealed class PopupGenericConfirm : PanelPopup
{
    public Label titleField, contentField, yesButtonField, noButtonField;
    bool _yesChosen;
    internal UIOptionButton yesButton, noButton;

    public static void show(string title, string content, string yesBtn, string noBtn, Action yesCallback, Action noCallback) =>
        show(title, content, yesBtn, noBtn, yesCallback, noCallback, PopupPriority.NORMAL);

    /// <summary>The question asked with another priority: above a popup on screen that it must come over.</summary>
    public static void show(string title, string content, string yesBtn, string noBtn, Action yesCallback, Action noCallback, PopupPriority priority)
    {
        var p = Popups.Get<PopupGenericConfirm>();
        Dictionary<string, object> ps = null;
        ps = Params(() => p.Complete(ps, yesCallback, noCallback));
        ps["title"] = title; ps["content"] = content; ps["yesBtn"] = yesBtn; ps["noBtn"] = noBtn;
        ps["yesCallback"] = yesCallback; ps["noCallback"] = noCallback;
        p.AddToQueue(priority, true, ps);
    }

    /// <summary>The request last shown, whose answer the buttons record; any other request ends unanswered.</summary>
    object _shownRequest;

    void Complete(object request, Action yes, Action no)
    {
        if (_yesChosen && request == _shownRequest) yes?.Invoke(); else no?.Invoke();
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
        _yesChosen = false;
        _shownRequest = task.SavedParams;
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
