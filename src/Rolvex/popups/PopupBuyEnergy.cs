/*
 * Sells energy for a diamond or a video and hands out a bonus timed by the server. The remaining
 * seconds and the end time are static, so they outlast a visit: OnDisplay asks the server only
 * while secondsCollect is UNSET, and Update counts down from the stored end time. Each timer
 * request takes a ticket, and its reply may change the timer only if no newer request was made.
 * Handlers store a reason before hiding, and Complete uses it to answer the caller or to open
 * another popup that leads back here.
 */
using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Online;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>
/// The energy store: 100 energy for 1 diamond, 1 energy for a rewarded video, and a free bonus of 5 energy
/// when the game server's energy timer has run out. It always tells its caller whether energy was obtained.
/// </summary>
public sealed class PopupBuyEnergy : PanelPopup
{
    public enum DismissReason { INVALID = 0, CONVERTED_DIAMONDS = 1, COLLECTED = 2, SHOWING_WATCH_ADS_POPUPS = 3, SHOWING_BUY_DIAMONDS_POPUP = 4, PRESSED_CLOSE_BUTTON = 5, CONNECTION_ERROR = 6 }

    public const int DIAMOND_ENERGY = 100, BONUS_ENERGY = 5;
    /// <summary>
    /// Means that no timer is known. It differs from the server's -1, and being negative it also
    /// keeps Update from counting.
    /// </summary>
    public const long UNSET = long.MinValue;

    public Label description, timer;
    public UIOptionButton collectBtn;
    internal UIOptionButton convertBtn, watchAdBtn, closeBtn;
    DismissReason reason;
    float _secs;
    /// <summary>
    /// Set when the server answers -1; the next Update then sends the follow-up request.
    /// </summary>
    bool _requireInitialise;
    /// <summary>
    /// The energy timer asked for last: an earlier request's reply leaves the timer and the popup alone (a bonus it
    /// granted is still added), and a reply sets the popup only while it is shown.
    /// </summary>
    readonly RequestTickets _timerRequests = new();

    public static long secondsCollect = UNSET;
    static DateTime _timerStamp = DateTime.Now;

    static PopupBuyEnergy()
    {
        ResetStatics();
        // Static fields outlive the popup, so they are put back whenever the engine loop raises
        // its reset event.
        EngineLoop.Resetting += ResetStatics;
    }

    static void ResetStatics()
    {
        secondsCollect = UNSET;
        _timerStamp = DateTime.Now;
    }

    public DismissReason Reason => reason;

    public static void show(Action<bool> callback)
    {
        var p = Popups.Get<PopupBuyEnergy>();
        var ps = Params(null);
        ps["callback"] = callback;
        // The completion closes over the callback, so a store reopened with show(callback) still
        // answers the first caller.
        ps["onComplete"] = (Action)(() => p.Complete(callback));
        p.AddToQueue(PopupPriority.EXTRA_HIGH, true, ps);
    }

    void Complete(Action<bool> callback)
    {
        switch (reason)
        {
            case DismissReason.SHOWING_WATCH_ADS_POPUPS:
                ServerCall.Transaction("get_energy", "watch_ad", false);
                PopupAdvertising.showVideo(8, rewarded =>
                {
                    // No energy was earned, so the store reopens and the caller hears nothing yet.
                    if (!rewarded) { show(callback); return; }
                    ServerCall.Transaction("get_energy", "rewarded", false);
                    Inventory.AddEnergy(1);
                    if (callback != null) callback(true); else show(null);
                });
                break;
            case DismissReason.CONNECTION_ERROR:
                PopupGenericInfo.show("Connection error", "Could not connect to server.", "Ok", () => callback?.Invoke(false), false);
                break;
            case DismissReason.SHOWING_BUY_DIAMONDS_POPUP:
                PopupGenericConfirm.show("NOT ENOUGH DIAMONDS", "Would you like to get more diamonds?", "GET MORE", "LATER",
                    () => PopupBuyDiamondsGems.show(_ => show(callback)), () => show(callback));
                break;
            default:
                // A conversion or a collected bonus gives true; the close button and an unset
                // reason give false.
                callback?.Invoke(reason is DismissReason.CONVERTED_DIAMONDS or DismissReason.COLLECTED);
                break;
        }
    }

    protected internal override void BuildLayout()
    {
        Frame(1240, 860, PopupStyle.Orange, "GET ENERGY");
        closeBtn = PopupStyle.CloseButton(panel, dismiss);
        description = PopupStyle.TextBox(face, "Description", "", 1120, 110, 0, -220, 40, PopupStyle.Ink);
        convertBtn = StoreCards.Offer(face, -375, IconArt.Diamond, "+" + DIAMOND_ENERGY, "1", PopupStyle.Blue, OnConvertGemsClick, IconArt.Diamond);
        watchAdBtn = StoreCards.Offer(face, 0, IconArt.Energy, "+1", "FREE", PopupStyle.Purple, OnWatchAdClick, IconArt.Video);
        collectBtn = StoreCards.Offer(face, 375, IconArt.Energy, "+" + BONUS_ENERGY, "COLLECT", PopupStyle.Green, OnCollectClick, null);
        timer = PopupStyle.TextBox(face, "Timer", "", 340, 60, 375, 345, 40, PopupStyle.Ink, bold: true, wrap: false);
    }

    protected override bool OnDisplay(PopupTask task)
    {
        _requireInitialise = false;
        reason = DismissReason.INVALID;
        ServerCall.Transaction("get_energy", "popup", true);
        _secs = 0f;
        description.Text = "you currently have <color=#5555FF>" + GameUtils.formatThousands(Inventory.energy, false)
            + "</color> amount of energy.\nget more energy by using any of the options below.";
        if (secondsCollect == UNSET)
        {
            timer.Text = ". . .";
            PaintCollect(false);
            int ticket = _timerRequests.Next();
            ServerCall.UpdateTimers(false, false, (_, energySecs, error) =>
            {
                // A newer request is under way, so even an error from this one must not overwrite
                // what the timer shows.
                if (!_timerRequests.IsCurrent(ticket)) return;
                if (!string.IsNullOrEmpty(error)) { ShowTimerError(); return; }
                SetTimer(energySecs);
                _requireInitialise = energySecs == -1;
                if (IsVisible()) RefreshSecondsUI();
            });
        }
        else RefreshSecondsUI();
        PlaySound(SoundClipId.POPUP);
        StoreEvents.Opened(StoreEvents.SOFT);
        StoreEvents.AdOffer();
        return true;
    }

    void SetTimer(int energySecs)
    {
        // Both values are set together: 90 seconds received at 12:00:00 give an end time of
        // 12:01:30, from which Update works out 80 ten seconds later.
        secondsCollect = energySecs;
        _timerStamp = DateTime.Now.AddSeconds(energySecs);
    }

    void ShowTimerError()
    {
        if (IsVisible()) timer.Text = "ERR";
    }

    void PaintCollect(bool ready) => collectBtn.GetComponent<Image>().Color = ready ? PopupStyle.Green : GameUtils.DisabledGreyColor;

    /// <summary>
    /// Call this only with a known timer: UNSET is below zero and would be shown as READY.
    /// </summary>
    public void RefreshSecondsUI()
    {
        if (secondsCollect <= 0) { timer.Text = "READY"; PaintCollect(true); }
        else { timer.Text = GameUtils.secondsToTime(secondsCollect, false); PaintCollect(false); }
    }

    public override void Update()
    {
        if (_requireInitialise)
        {
            // Cleared before the call, so one request is sent rather than one per frame while the
            // reply is awaited.
            _requireInitialise = false;
            int ticket = _timerRequests.Next();
            ServerCall.UpdateTimers(false, true, (_, energySecs, error) =>
            {
                // On an error the timer keeps its earlier value and no notification is scheduled.
                if (!string.IsNullOrEmpty(error) || !_timerRequests.IsCurrent(ticket)) return;
                SetTimer(energySecs);
                NotificationsManager.ScheduleEnergyNotification(_timerStamp);
                if (IsVisible()) RefreshSecondsUI();
            });
        }
        _secs += Time.UnscaledDeltaTime;
        // A frame of 3.2 s runs this three times and carries 0.2 s over.
        while (_secs >= 1f)
        {
            _secs -= 1f;
            if (secondsCollect >= 0)
            {
                // Worked out from the clock rather than by subtracting 1, so a stalled game
                // catches up. The count goes 1, 0, -1 and then stops, with READY shown from 0 on.
                secondsCollect = (long)Math.Round((_timerStamp - DateTime.Now).TotalSeconds, MidpointRounding.ToEven);
                RefreshSecondsUI();
            }
        }
    }

    public void OnCollectClick()
    {
        // Ignores taps while a reply is awaited or time is left on the timer.
        if (secondsCollect == UNSET || secondsCollect > 0) return;
        // Blocks a second tap until the reply comes. If the request fails the value stays UNSET,
        // so the next opening asks the server again.
        secondsCollect = UNSET;
        timer.Text = ". . .";
        PaintCollect(false);
        int ticket = _timerRequests.Next();
        ServerCall.UpdateTimers(false, true, (_, energySecs, error) =>
        {
            bool current = _timerRequests.IsCurrent(ticket);
            if (!string.IsNullOrEmpty(error)) { if (current) ShowTimerError(); return; }
            // the server has reset the timer for this bonus: it is the player's whatever came since
            Inventory.AddEnergy(BONUS_ENERGY);
            if (!current) return;
            // Sets _timerStamp, which the notification on the next line is scheduled for.
            SetTimer(energySecs);
            NotificationsManager.ScheduleEnergyNotification(_timerStamp);
            // If the popup was closed in the meantime, the energy is kept but the reason is left
            // alone, as there is nothing to hide.
            if (!IsVisible()) return;
            reason = DismissReason.COLLECTED;
            hide();
        });
    }

    public void OnConvertGemsClick()
    {
        // The energy is added only once the diamond has been taken; until a callback arrives the
        // popup stays open.
        Inventory.SubtractDiamonds(1, () =>
        {
            Inventory.AddEnergy(DIAMOND_ENERGY);
            reason = DismissReason.CONVERTED_DIAMONDS;
            StoreEvents.ItemClick(StoreEvents.SOFT, "buy_energy");
            hide();
        }, error =>
        {
            // An empty error is read as too few diamonds, and Complete then offers the diamond
            // store; otherwise it shows the connection message and reports false.
            reason = string.IsNullOrEmpty(error) ? DismissReason.SHOWING_BUY_DIAMONDS_POPUP : DismissReason.CONNECTION_ERROR;
            hide();
        });
    }

    public void OnWatchAdClick()
    {
        reason = DismissReason.SHOWING_WATCH_ADS_POPUPS;
        hide();
    }

    public void dismiss()
    {
        reason = DismissReason.PRESSED_CLOSE_BUTTON;
        hide();
    }

}
