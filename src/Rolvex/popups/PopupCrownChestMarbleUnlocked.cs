/*
 * Plays a timed chest opening and tells the caller which button closed it. OnDisplay puts the
 * reused popup back to its closed, unnamed state, and slideInComplete starts the clip. The clip's
 * two events lead to OnChestOpen, which shows the marble, and then OnUnlockAnimationComplete,
 * which shows the name and lets the buttons answer. The choice travels back through _select, which
 * the queued callback reads.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Menu;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>
/// The crown chest opens and reveals a new marble: its name stays "?" until the reveal has ended, and only then
/// do the select and continue buttons answer.
/// </summary>
public sealed class PopupCrownChestMarbleUnlocked : PanelPopup
{
    public const string OPEN = "OPEN";
    /// <summary>
    /// Seconds from the start of the clip: the lid is gone at 0.5, then the body sinks and fades
    /// until 1.3.
    /// </summary>
    const float CHEST_OPENS = 0.5f, REVEAL_ENDS = 1.3f;

    public Label marbleName;
    public UIBall marble;
    public Animator unlockAnimation;
    internal UIOptionButton selectBtn, continueBtn;
    Image lid, body;
    bool _select, _animationComplete;
    string _marbleName = "";

    public bool animationComplete => _animationComplete;

    public static void show(string name, byte uv, Action<bool> callback)
    {
        var p = Popups.Get<PopupCrownChestMarbleUnlocked>();
        // The lambda reads _select when it runs, not when it is queued, so it reports the click
        // made later. Closing without a click reports the false set in OnDisplay.
        var ps = Params(() => callback?.Invoke(p._select));
        ps["name"] = name; ps["uv"] = uv;
        p.AddToQueue(PopupPriority.NORMAL, true, ps);
    }

    protected internal override void BuildLayout()
    {
        Frame(1100, 900, PopupStyle.Gold, "CROWN CHEST");
        marble = MarbleReveal.Icon(face, -110, 260);
        var chest = Ui.Node(face, "Chest", 420, 300).At(0, -40);
        body = PopupStyle.Rounded(chest, "Body", 380, 170, new ColorF(0.62f, 0.36f, 0.16f), 24);
        body.RectTransform.At(0, 60);
        PopupStyle.Rounded(body, "Band", 380, 30, PopupStyle.Gold, 8).RectTransform.At(0, -30);
        lid = PopupStyle.Rounded(chest, "Lid", 400, 110, new ColorF(0.72f, 0.44f, 0.2f), 40);
        lid.RectTransform.At(0, -60);
        Ui.Image(lid, "Crown", IconArt.Crown, 110, 110).RaycastTarget = false;
        marbleName = PopupStyle.TextBox(face, "Name", "?", 900, 80, 0, 170, 56, PopupStyle.Ink, bold: true, wrap: false);
        MarbleReveal.Buttons(face, 310, SelectMarbleClick, ContinueClick, out selectBtn, out continueBtn);

        // The track names must match the nodes under the chest, which carries the animator.
        // Negative y is up: the lid lifts from -60 to -90 by 0.3 s, then flies to -600 by 0.5 s.
        // The clip lasts 1.4 s, so the event at 1.3 s still falls inside it.
        var clip = new AnimationClip(OPEN, REVEAL_ENDS + 0.1f)
            .Position("Lid", (0f, new Vector3(0, -60, 0)), (CHEST_OPENS * 0.6f, new Vector3(0, -90, 0)), (CHEST_OPENS, new Vector3(0, -600, 0)))
            .Alpha("Lid", (CHEST_OPENS * 0.7f, 1f), (CHEST_OPENS, 0f))
            .Position("Body", (CHEST_OPENS, new Vector3(0, 60, 0)), (REVEAL_ENDS, new Vector3(0, 420, 0)))
            .Alpha("Body", (CHEST_OPENS, 1f), (REVEAL_ENDS, 0f))
            .Event(CHEST_OPENS, ChestUnlockEventHandler.CHEST_OPEN)
            .Event(REVEAL_ENDS, ChestUnlockEventHandler.UNLOCK_COMPLETE);
        var controller = new AnimatorController();
        controller.AddState(OPEN, clip);
        unlockAnimation = chest.GameObject.AddComponent<Animator>();
        unlockAnimation.UseUnscaledTime = true;
        unlockAnimation.Controller = controller;
        chest.GameObject.AddComponent<ChestUnlockEventHandler>().popup = this;
        // Kept off until slideInComplete, or the chest could open while the panel is still moving.
        unlockAnimation.Enabled = false;
    }

    protected override bool OnDisplay(PopupTask task)
    {
        _animationComplete = false;
        _select = false;
        _marbleName = task.GetParam("name", "");
        marbleName.Text = "?";
        marble.setUV(task.GetParam<byte>("uv", 0));
        marble.Transform.Parent.GameObject.SetActive(false);
        unlockAnimation.Enabled = false;
        CloseChest();
        return true;
    }

    /// <summary>The chest's closed pose, where the animation starts.</summary>
    void CloseChest()
    {
        // A finished clip leaves both parts displaced and transparent, so without this a second
        // showing would have no visible chest.
        lid.RectTransform.At(0, -60);
        body.RectTransform.At(0, 60);
        foreach (var part in new Image[] { lid, body })
            if (part.GetComponent<CanvasGroup>() is { } group) group.Alpha = 1f;
    }

    public override void slideInComplete()
    {
        base.slideInComplete();
        unlockAnimation.Enabled = true;
        // Starts from time 0, so a repeated showing replays the whole clip.
        unlockAnimation.Play(OPEN, 0, 0f);
    }

    public void OnChestOpen()
    {
        marble.Transform.Parent.GameObject.SetActive(true);
        PlaySound(SoundClipId.UNLOCK_MARBLE);
    }

    public void OnUnlockAnimationComplete()
    {
        marbleName.Text = _marbleName;
        _animationComplete = true;
    }

    public void SelectMarbleClick()
    {
        if (!_animationComplete) return;
        // Set before hide, because the callback reads it once the popup has closed.
        _select = true;
        hide();
    }

    public void ContinueClick()
    {
        if (!_animationComplete) return;
        _select = false;
        hide();
    }

    public void dismiss() => hide();
}
