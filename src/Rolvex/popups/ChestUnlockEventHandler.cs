using Rolvex.Engine;

namespace Rolvex.Dialogs;

/// <summary>On the animated crown chest: passes the animation's two events to the popup, the chest opening and then the reveal's end.</summary>
public sealed class ChestUnlockEventHandler : Component
{
    public const string CHEST_OPEN = "OnChestOpenComplete", UNLOCK_COMPLETE = "OnUnlockAnimationComplete";

    public PopupCrownChestMarbleUnlocked popup;

    public override void Awake()
    {
        var animator = GetComponent<Animator>();
        animator.OnEvent(CHEST_OPEN, OnChestOpenComplete);
        animator.OnEvent(UNLOCK_COMPLETE, OnUnlockAnimationComplete);
    }

    public void OnChestOpenComplete() => popup?.OnChestOpen();
    public void OnUnlockAnimationComplete() => popup?.OnUnlockAnimationComplete();
}
