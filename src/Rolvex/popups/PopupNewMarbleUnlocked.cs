/*
 * Presents a marble just gained and reports through the callback whether the player wants to use
 * it now. The two buttons only set _select and hide the card; the completion action then passes
 * that value on.
 */
using Rolvex.Engine;
using Rolvex.Menu;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>The marble claimed on the star road: use it now, or carry on with the current one.</summary>
public sealed class PopupNewMarbleUnlocked : PanelPopup
{
    public Label marbleName;
    public UIBall marble;
    internal UIOptionButton selectBtn, continueBtn;
    bool _select;

    public static void show(string name, byte uv, Action<bool> callback)
    {
        var p = Popups.Get<PopupNewMarbleUnlocked>();
        // _select is read when the completion action runs, not when the request is queued, so the
        // callback gets the button pressed.
        var ps = Params(() => callback?.Invoke(p._select));
        ps["name"] = name; ps["uv"] = uv;
        p.AddToQueue(PopupPriority.NORMAL, true, ps);
    }

    protected internal override void BuildLayout()
    {
        Frame(1100, 860, PopupStyle.Gold, "NEW MARBLE!");
        marble = MarbleReveal.Icon(face, -90, 300);
        marbleName = PopupStyle.TextBox(face, "Name", "", 900, 80, 0, 150, 56, PopupStyle.Ink, bold: true, wrap: false);
        MarbleReveal.Buttons(face, 290, SelectMarbleClick, ContinueClick, out selectBtn, out continueBtn);
    }

    protected override bool OnDisplay(PopupTask task)
    {
        // Cleared for each display, so closing through dismiss counts as carrying on with the
        // current marble.
        _select = false;
        marbleName.Text = task.GetParam("name", "");
        marble.setUV(task.GetParam<byte>("uv", 0));
        PlaySound(SoundClipId.UNLOCK_MARBLE);
        return true;
    }

    public void SelectMarbleClick() { _select = true; hide(); }
    public void ContinueClick() { _select = false; hide(); }
    public void dismiss() => hide();
}
