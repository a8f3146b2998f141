/*
 * Runs one ad from request to result. show queues the popup with its parameters, and OnDisplay
 * then hands over to the consent question, gives up on an interstitial that cannot be shown, or
 * mutes the game and starts the ad. Ad events and the countdown in Update leave the outcome in
 * _rewarded and _dismissed, and Complete reads _rewarded to choose the callback. The ads manager's
 * subscriptions are cleared before the handlers of a starting ad are added and again on
 * completion, so that one ad's handlers do not answer for the next.
 */
using System.Globalization;
using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.Online;
using Rolvex.Race;

namespace Rolvex.Dialogs;

/// <summary>
/// The one place an ad is shown: a "LOADING..." card that mutes the game, asks the ads manager for a rewarded
/// video or an interstitial, follows its events and, once it has slid out, calls back rewarded or not rewarded.
/// A video for a player of a consent country who was never asked first goes through the consent popup.
/// </summary>
public sealed class PopupAdvertising : PanelPopup
{
    public const float PRELOAD_TIMEOUT = 5.0f;
    public const string LOADING_TEXT = "Content is being prepared\nplease wait...";
    public const string UNAVAILABLE_TEXT = "No videos are available.\nPlease try again later!";
    public const string DISMISSED_TEXT = "Content has been dismissed.";

    public Label titleField, contentField;
    public GameObject closeButton, continueButton;
    float _showTime;
    SoundManagerX.VolumeState _volumeState = SoundManagerX.VolumeState.MUSIC_AND_FX;
    internal bool _rewarded, _dismissed, _video, _preloadVideoInProgress;
    int _trackingReason;
    internal float _preloadTimeLeft;
    Action _onRewarded, _onNotRewarded;

    static AdsManager Ads => RolvexApp.Current?.Ads;

    public static void show(bool video, Action rewardedCallback, Action notRewardedCallback, int trackingReason)
    {
        var p = Popups.Get<PopupAdvertising>();
        // The keys set below must match the names OnDisplay reads, where a parameter that is not
        // found falls back to a default.
        var ps = Params(p.Complete);
        ps["video"] = video;
        ps["trackingReason"] = trackingReason;
        ps["rewardedCallback"] = rewardedCallback;
        ps["notRewardedCallback"] = notRewardedCallback;
        p.AddToQueue(PopupPriority.NORMAL, true, ps);
    }

    /// <summary>A rewarded video for a reason; <paramref name="done"/> hears whether it paid out.</summary>
    public static void showVideo(int trackingReason, Action<bool> done) =>
        show(true, () => done?.Invoke(true), () => done?.Invoke(false), trackingReason);

    protected internal override void BuildLayout()
    {
        Frame(1000, 560, PopupStyle.Purple, "LOADING...", dismissIfSuccess);
        titleField = titleLabel;
        contentField = PopupStyle.TextBox(face, "Content", LOADING_TEXT, 880, 240, 0, -30, 46, PopupStyle.Ink);
        closeButton = PopupStyle.Button(face, "Close", "CLOSE", 380, 100, 0, 170, PopupStyle.Red, dismiss, fontSize: 40).Transform.Parent.GameObject;
        continueButton = PopupStyle.Button(face, "Continue", "CONTINUE", 380, 100, 0, 170, PopupStyle.Green, dismissIfSuccess, fontSize: 40).Transform.Parent.GameObject;
    }

    protected override bool OnDisplay(PopupTask task)
    {
        _trackingReason = task.GetParam("trackingReason", 0);
        _video = task.GetParam("video", false);
        _onRewarded = task.GetParam<Action>("rewardedCallback", null);
        _onNotRewarded = task.GetParam<Action>("notRewardedCallback", null);
        _preloadVideoInProgress = false;

        if (_video && !GDPRFlow.IsConsentGiven() && GDPRFlow.IsEEAUser(User.ReadCountryCode()) && !User.ReadAdsConsentDisplayed())
        {
            // The request is copied to locals so that the consent popup's callbacks do not depend
            // on fields a later display overwrites. Both answers show the video again, and this
            // does not loop because the consent popup has by then recorded that it was displayed.
            var (reason, yes, no) = (_trackingReason, _onRewarded, _onNotRewarded);
            HandOver(() => PopupAdsConsent.show(() => show(true, yes, no, reason), () =>
            {
                Log.Info("User declines the ads consent");
                show(true, yes, no, reason);
            }));
            return false;
        }
        var ads = Ads;
        if (!_video && (ads == null || !ads.CanShowInterstitials()))
        {
            // Cleared before hiding so that a value left from an earlier ad cannot count as a
            // reward for an interstitial that was not shown.
            _rewarded = false;
            hide();
            return false;
        }

        TimeManager.instance?.skip();
        var sound = SoundManagerX.instance;
        if (sound != null)
        {
            // Read before muting: in the other order NO_SOUND would be remembered, and dismiss
            // would leave the game silent.
            _volumeState = sound.getVolumeState();
            sound.setVolumeState(SoundManagerX.VolumeState.NO_SOUND, false);
        }
        _showTime = (float)Time.TimeSinceStart;
        continueButton.SetActive(false);
        _rewarded = false;
        _dismissed = false;
        closeButton.SetActive(true);
        contentField.Text = LOADING_TEXT;
        titleField.Text = "LOADING...";

        if (_video)
        {
            // The countdown is armed before PreloadVideo because a ready video can raise its event
            // during that call, and OnVideoLoaded must have the last word on the flag. With no ads
            // manager the countdown still runs, so the card ends on UNAVAILABLE_TEXT after 5 s.
            _preloadTimeLeft = PRELOAD_TIMEOUT;
            _preloadVideoInProgress = true;
            if (ads != null)
            {
                ads.VideoLoadedEvent += OnVideoLoaded;
                // a video that is ready already starts at once rather than at the next periodic preload
                ads.PreloadVideo();
            }
        }
        else ShowInterstitial(ads);
        return true;
    }

    void OnVideoLoaded()
    {
        _preloadVideoInProgress = false;
        _preloadTimeLeft = 0f;
        var ads = Ads;
        if (ads == null) return;
        var analytics = RolvexApp.Current?.Analytics;
        if (analytics != null) analytics.IsSessionEventException = true;
        // Also drops OnVideoLoaded itself, so a further load event cannot start a second video
        // from this card.
        ads.ClearAllSubscriptions();
        ads.VideoRewardedEvent += (_, _) =>
        {
            _rewarded = true;
            showContinueButton();
        };
        ads.VideoDismissedEvent += () =>
        {
            contentField.Text = DISMISSED_TEXT;
            Report("ads_v_d");
            // Only a flag is set here; Update calls dismiss on each frame until it succeeds, which
            // covers a video left within the first 2 s.
            _dismissed = true;
        };
        Report("ads_v_s");
        ads.ShowRewardedVideoAsync();
    }

    void ShowInterstitial(AdsManager ads)
    {
        var analytics = RolvexApp.Current?.Analytics;
        if (analytics != null) analytics.IsSessionEventException = true;
        ads.ClearAllSubscriptions();
        // every end of the interstitial, shown, failed or refused by the ads manager, counts as rewarded
        ads.InterstitialFinishedEvent += () =>
        {
            // Must come before dismiss: it sets _rewarded, which lets dismiss skip the 2 s wait.
            showContinueButton();
            dismiss();
            Ads?.ClearAllSubscriptions();
        };
        Report("ads_i_s");
        ads.ShowInterstitialAdAsync();
    }

    public override void Update()
    {
        if (!IsVisible()) return;
        if (_preloadVideoInProgress)
        {
            _preloadTimeLeft -= Time.DeltaTime;
            if (_preloadTimeLeft < 0f)
            {
                contentField.Text = UNAVAILABLE_TEXT;
                Report("ads_v_na");
                // Without this a video that loads late would start after the player has been told
                // there is none. The card then stays open until it is closed by hand, which ends
                // as not rewarded.
                Ads?.ClearAllSubscriptions();
                _preloadVideoInProgress = false;
            }
        }
        if (_dismissed) dismiss();
    }

    /// <summary>
    /// Records the reward and leaves no button on the card: with _rewarded set, a tap on the
    /// backdrop gets through dismissIfSuccess.
    /// </summary>
    public void showContinueButton()
    {
        _rewarded = true;
        closeButton.SetActive(false);
        contentField.Text = "Content has been successfully shown.\n<color=#D5FFD2>TAP ANYWHERE TO CONTINUE</color>";
        titleField.Text = "ALL DONE";
    }

    /// <summary>Closes the card and gives the sound back: at once when rewarded, otherwise only after its first 2 s.</summary>
    public void dismiss()
    {
        SoundManagerX.instance?.setVolumeState(_volumeState, false);
        if (!GameObject.ActiveSelf) return;
        // An unrewarded close 1.5 s after opening is ignored, while one at 2.5 s goes through.
        if (!_rewarded && Time.TimeSinceStart - _showTime <= 2.0) return;
        hide();
    }

    public void dismissIfSuccess()
    {
        if (_rewarded) dismiss();
    }

    void Complete()
    {
        // Cleared before the callbacks run, since a callback may itself ask for another ad.
        Ads?.ClearAllSubscriptions();
        _preloadVideoInProgress = false;
        Report(_video ? (_rewarded ? "ads_v_r" : "ads_v_nr") : (_rewarded ? "ads_i_r" : "ads_i_nr"));
        if (_rewarded) _onRewarded?.Invoke(); else _onNotRewarded?.Invoke();
    }

    void Report(string type)
    {
        // Outside a race there is no current level, so the event is filed under MENU.
        var level = RaceState.instance?.current_level?.type ?? Track.LevelType.MENU;
        Tracking.instance?.track(type, (int)level, _trackingReason.ToString(CultureInfo.InvariantCulture),
            Progression.GetMasterTrackIndex().ToString(CultureInfo.InvariantCulture), "");
    }
}
