namespace Rolvex.Dialogs;

/// <summary>A two-button confirmation dialog; each button runs its callback and closes it.</summary>
public sealed class PopupGenericConfirm : BasePopup
{
    public string title = "", content = "", yesBtn = "", noBtn = "";
    Action yes, no;

    public static void show(string title, string content, string yesBtn, string noBtn, Action yesCallback, Action noCallback)
    {
        var p = Popups.Get<PopupGenericConfirm>();
        p.title = title; p.content = content; p.yesBtn = yesBtn; p.noBtn = noBtn; p.yes = yesCallback; p.no = noCallback;
        Popups.Enqueue(p, PopupPriority.NORMAL, null);
    }

    public void clickYes() { hide(); yes?.Invoke(); }
    public void clickNo() { hide(); no?.Invoke(); }
}
