/*
 * Offers to open the crown chest at once for coins or diamonds and leads on to whatever the
 * payment brought. The button handlers don't open the next popup themselves: they set one outcome
 * flag and hide, and Complete reads the flags to choose the follow-up. OnDisplay clears the flags
 * and picks the button from the time text.
 */
using System.Numerics;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Menu;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>
/// The crown chest when it cannot be opened for free: without enough crowns it opens now for 25 coins, while
/// its cool-down runs for 1 diamond. A payment is taken once per showing: taps after the first are ignored; with no
/// marble left in the chest no payment is offered or taken.
/// </summary>
public sealed class PopupVictoryChest : PanelPopup
{
    public const int COINS_TO_UNLOCK = 25;

    public Label description, time;
    public UIOptionButton coinsBtn, diamondsBtn;
    internal UIOptionButton closeBtn;
    bool _openBuyCoinsPopup, _openBuyDiamondsPopup, _openErrorPopup, _showUnlockVictoryCheck;
    /// <summary>A payment was asked for in this showing.</summary>
    bool _paying;

    public static void show(string description, string time, Action callback)
    {
        // The closure keeps this popup, so Complete reads the flags set during the showing, and
        // keeps both texts for showing the chest again.
        var p = Popups.Get<PopupVictoryChest>();
        var ps = Params(() => p.Complete(description, time, callback));
        ps["description"] = description; ps["time"] = time;
        p.AddToQueue(PopupPriority.NORMAL, true, ps);
    }

    void Complete(string shownDescription, string shownTime, Action callback)
    {
        // After either shop popup the chest comes back with the same texts, so the player can try
        // the payment again.
        if (_openBuyCoinsPopup) PopupBuyCoins.show(() => show(shownDescription, shownTime, callback));
        else if (_openBuyDiamondsPopup) PopupBuyDiamondsGems.show(_ => show(shownDescription, shownTime, callback));
        else if (_showUnlockVictoryCheck) MenuTopBar.instance?.ShowVictoryChestNewMarbleUnlocked(false);
        else if (_openErrorPopup) PopupGenericInfo.show("Connection error", "Could not connect to server.", "Ok", null, false);
        callback?.Invoke();
    }

    protected internal override void BuildLayout()
    {
        Frame(1100, 860, PopupStyle.Gold, "CROWN CHEST");
        closeBtn = PopupStyle.CloseButton(panel, dismiss);
        var chest = Ui.Node(face, "Chest", 380, 260).At(0, -180);
        PopupStyle.Rounded(chest, "Body", 340, 150, new ColorF(0.62f, 0.36f, 0.16f), 24).RectTransform.At(0, 50);
        var lid = PopupStyle.Rounded(chest, "Lid", 360, 100, new ColorF(0.72f, 0.44f, 0.2f), 36);
        lid.RectTransform.At(0, -60);
        Ui.Image(lid, "Crown", IconArt.Crown, 100, 100).RaycastTarget = false;
        description = PopupStyle.TextBox(face, "Description", "", 960, 200, 0, 60, 44, PopupStyle.Ink, bold: true);
        time = PopupStyle.TextBox(face, "Time", "", 600, 80, 0, 170, 56, PopupStyle.Darker(PopupStyle.Orange), bold: true, wrap: false);
        // Both pay buttons sit at the same place, which works because OnDisplay shows at most one
        // of them.
        coinsBtn = PopupStyle.Button(face, "Coins", "OPEN NOW  " + COINS_TO_UNLOCK, 560, 120, 0, 300, PopupStyle.Green, OnUseCoinsToUnlock, IconArt.Coin, 42);
        // The 1 in this caption repeats the amount in OnUseDiamondsToUnlock; change both together.
        diamondsBtn = PopupStyle.Button(face, "Diamonds", "OPEN NOW  1", 560, 120, 0, 300, PopupStyle.Blue, OnUseDiamondsToUnlock, IconArt.Diamond, 42);
    }

    protected override bool OnDisplay(PopupTask task)
    {
        // Cleared first, so that an earlier outcome can't steer Complete after this showing.
        _openBuyCoinsPopup = _openBuyDiamondsPopup = _openErrorPopup = _showUnlockVictoryCheck = false;
        _paying = false;
        description.Text = task.GetParam("description", "");
        time.Text = task.GetParam("time", "");
        // An empty time text means no cool-down: coins are offered then, diamonds otherwise.
        bool cooling = !string.IsNullOrEmpty(time.Text);
        time.GameObject.SetActive(cooling);
        // with every chest marble owned there is nothing to pay for
        bool holdsMarble = MenuTopBar.NextChestMarble() != null;
        PopupStyle.Show(coinsBtn, !cooling && holdsMarble);
        PopupStyle.Show(diamondsBtn, cooling && holdsMarble);
        PlaySound(SoundClipId.POPUP);
        return true;
    }

    public void OnUseCoinsToUnlock()
    {
        // Returning before _paying is set leaves dismiss working when the chest holds no marble.
        if (_paying || MenuTopBar.NextChestMarble() == null) return;
        _paying = true;
        if (Inventory.SubstractCoins(COINS_TO_UNLOCK)) _showUnlockVictoryCheck = true;
        else _openBuyCoinsPopup = true;
        hide();
    }

    public void OnUseDiamondsToUnlock()
    {
        if (_paying || MenuTopBar.NextChestMarble() == null) return;
        _paying = true;
        // The answer comes through callbacks, and the flag must be set before hide(). An empty
        // error leads to the diamond shop, an error with text to the connection message.
        Inventory.SubtractDiamonds(1, () =>
        {
            _showUnlockVictoryCheck = true;
            hide();
        }, error =>
        {
            if (string.IsNullOrEmpty(error)) _openBuyDiamondsPopup = true;
            else _openErrorPopup = true;
            hide();
        });
    }

    public void dismiss()
    {
        // Keeps the popup open while a payment is pending. The payment handlers therefore call
        // hide() directly, as dismiss would refuse them.
        if (_paying) return;
        hide();
    }
}
