using Rolvex.Engine;

namespace Rolvex.Dialogs;

/// <summary>A one-button information dialog.</summary>
public sealed class PopupGenericInfo : BasePopup
{
    public string title = "", content = "", okBtn = "";

    public static void show(string title, string content, string okBtn, Action callback, bool playErrorSound)
    {
        var p = Popups.Get<PopupGenericInfo>();
        p.title = title; p.content = content; p.okBtn = okBtn;
        Popups.Enqueue(p, PopupPriority.NORMAL, callback);
    }

    protected internal override void OnShown() => Log.Info("<b>" + title + "</b> " + content);
}
