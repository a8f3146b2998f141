using System.Globalization;
using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.Engine;

namespace Rolvex.Online;

/// <summary>
/// The single gateway to the ad-mediation SDK: starts it with the player's consent, keeps an interstitial and a
/// rewarded video loaded, decides whether an interstitial may be shown (70 s since the last ad, no ad-free month)
/// and turns the SDK's callbacks into four events for the ad popup.
/// </summary>
public sealed class AdsManager
{
    public const int SECONDS_BETWEEN_INTERSTITIALS_OR_VIDEO_ADS = 70;
    public const int NO_ADS_DAYS = 31;
    public const string adUnitBanner = "5f1c2a9e07b3d846", adUnitInterstitial = "a83e60d19c4f27b5", adUnitVideo = "3d9b71e4c0a6f258";

    /// <summary>A rewarded video has paid out: network name and revenue.</summary>
    public event Action<string, double> VideoRewardedEvent;
    /// <summary>A rewarded video has closed, or was answered at once because ads are off.</summary>
    public event Action VideoDismissedEvent;
    public event Action VideoLoadedEvent;
    /// <summary>An interstitial request has ended: shown, failed or refused (the event does not tell which).</summary>
    public event Action InterstitialFinishedEvent;

    public bool AdsEnabled { get; set; } = true;
    /// <summary>The device's local clock (tests replace it).</summary>
    public Func<DateTime> Now { get; set; } = () => DateTime.Now;

    bool _rewardedVideoReady, _interstitialReady;
    bool playVideoWhenLoaded, showInterstitialWhenLoaded;
    static bool _consent = true;
    static AdsManager() => EngineLoop.Resetting += () => _consent = true;
    DateTime _lastInterstitialOrVideoAd;

    static AdMediationStandIn Sdk => SdkStandIns.Ads;
    static AdChannelStandIn Rewarded => Sdk.Rewarded;
    static AdChannelStandIn Interstitial => Sdk.Interstitial;

    public AdsManager() => _lastInterstitialOrVideoAd = DateTime.Now;

    /// <summary>The consent flag last passed to the SDK.</summary>
    public static bool Consent => _consent;

    /// <summary>Starts the SDK for the user with the player's consent and asks for a first rewarded video.</summary>
    public bool Init(string userId)
    {
        _lastInterstitialOrVideoAd = Now();
        Sdk.Initialised += () => Services.adsPrecacheEnabled = true;
        Sdk.Initialise(Services.adsMoPubKey, userId);
        RefreshConsent();
        Sdk.IsAgeRestrictedUser = false;
        Sdk.DoNotSell = false;

        Rewarded.Loaded += u => { if (u == adUnitVideo) OnRewardedAdLoaded(); };
        Rewarded.LoadFailed += (u, e) => { if (u == adUnitVideo) OnRewardedAdLoadFailed(e); };
        Rewarded.Displayed += u => { if (u == adUnitVideo) OnRewardedAdDisplayed(); };
        Rewarded.RevenuePaid += (u, n, r) => { if (u == adUnitVideo) Log.Info($"[AdsManger] revenue paid by {n}: {r.ToString(CultureInfo.InvariantCulture)}"); };
        Rewarded.Hidden += u => { if (u == adUnitVideo) OnRewardedAdHidden(); };
        Rewarded.DisplayFailed += (u, _) => { if (u == adUnitVideo) Rewarded.Load(adUnitVideo); };
        Rewarded.ReceivedReward += (u, n, r) => { if (u == adUnitVideo) OnRewardedAdReceivedReward(n, r); };
        Interstitial.Loaded += u => { if (u == adUnitInterstitial) OnInterstitialLoaded(); };
        Interstitial.LoadFailed += (u, _) => { if (u == adUnitInterstitial) OnInterstitialFinishedEvent(); };
        Interstitial.Hidden += u => { if (u == adUnitInterstitial) OnInterstitialHidden(); };
        Interstitial.DisplayFailed += (u, _) => { if (u == adUnitInterstitial) OnInterstitialFinishedEvent(); };

        Rewarded.Load(adUnitVideo);
        return true;
    }

    // Interstitials

    public void PreloadInterstitial() => RequestInterstitial();

    /// <summary>Asks for an interstitial now; always ends in <see cref="InterstitialFinishedEvent"/>.</summary>
    public void ShowInterstitialAdAsync()
    {
        if (!CanShowInterstitials()) { OnInterstitialFinishedEvent(); return; }
        showInterstitialWhenLoaded = true;
        RequestInterstitial();
    }

    void RequestInterstitial()
    {
        if (!Interstitial.IsReady(adUnitInterstitial)) { Interstitial.Load(adUnitInterstitial); return; }
        _interstitialReady = true;
        if (!showInterstitialWhenLoaded) return;
        showInterstitialWhenLoaded = false;
        ShowInterstitialAd();
    }

    void ShowInterstitialAd()
    {
        if (_interstitialReady && CanShowInterstitials())
        {
            _interstitialReady = false;
            Interstitial.Show(adUnitInterstitial);
        }
        else OnInterstitialFinishedEvent();
    }

    void OnInterstitialLoaded()
    {
        _interstitialReady = true;
        if (!showInterstitialWhenLoaded) return;
        showInterstitialWhenLoaded = false;
        ShowInterstitialAd();
        _interstitialReady = false;
    }

    void OnInterstitialHidden()
    {
        Log.Info(">>>>>>> OnInterstitialHidden");
        OnInterstitialFinishedEvent();
        RequestInterstitial();
    }

    void OnInterstitialFinishedEvent()
    {
        _lastInterstitialOrVideoAd = Now();
        InterstitialFinishedEvent?.Invoke();
    }

    /// <summary>Ads are on, 70 s have passed since the last ad and no ad-free period runs.</summary>
    public bool CanShowInterstitials() => AdsEnabled && HasSufficientTimePassedSinceLastInterstitialOrVideoAd() && !HasNoInterstitialsActive(Now());

    public bool HasSufficientTimePassedSinceLastInterstitialOrVideoAd() =>
        (Now() - _lastInterstitialOrVideoAd).TotalSeconds >= SECONDS_BETWEEN_INTERSTITIALS_OR_VIDEO_ADS;

    /// <summary>The ad-free period is running.</summary>
    public static bool HasNoInterstitialsActive() => HasNoInterstitialsActive(DateTime.Now);

    static bool HasNoInterstitialsActive(DateTime now) => User.ReadNoAdsEndDate(out var end) && now < end;

    /// <summary>Grants 31 ad-free days from now, replacing an earlier end date.</summary>
    public static void NoInterstitialsForAMonth() => NoInterstitialsForAMonth(DateTime.Now);

    internal static void NoInterstitialsForAMonth(DateTime now)
    {
        var type = Race.RaceState.instance?.current_level?.type ?? Track.LevelType.ELIMINATION;
        Tracking.instance?.track("no_ads", (int)type, Inventory.diamonds.ToString("00000", CultureInfo.InvariantCulture),
            GameData.instance?.playerProfile?.uid ?? "", Progression.LastUnlockedLevel.ToString(CultureInfo.InvariantCulture));
        User.SaveNoAdsEndDate(now.AddDays(NO_ADS_DAYS));
    }

    // Rewarded videos

    /// <summary>Asks for a rewarded video now; with ads off the caller is paid at once.</summary>
    public void ShowRewardedVideoAsync()
    {
        if (!AdsEnabled) { PayWithoutAd(); return; }
        playVideoWhenLoaded = true;
        PreloadVideo();
    }

    void PayWithoutAd()
    {
        OnVideoRewarded("", 0);
        OnVideoDismissedEvent();
    }

    public void PreloadVideo()
    {
        if (!Rewarded.IsReady(adUnitVideo))
        {
            _rewardedVideoReady = false;
            Rewarded.Load(adUnitVideo);
            return;
        }
        VideoReady();
    }

    void OnRewardedAdLoaded() => VideoReady();

    void VideoReady()
    {
        _rewardedVideoReady = true;
        VideoLoadedEvent?.Invoke();
        if (!playVideoWhenLoaded) return;
        playVideoWhenLoaded = false;
        ShowRewardedVideo();
    }

    void ShowRewardedVideo()
    {
        if (!AdsEnabled) { PayWithoutAd(); return; }
        if (!_rewardedVideoReady) return;
        _rewardedVideoReady = false;
        PlayVideoAd();
    }

    bool PlayVideoAd()
    {
        if (Rewarded.IsReady(adUnitVideo))
        {
            SdkStandIns.Analytics.LogEvent("ad_start", new Dictionary<string, object> { ["ad_type"] = "rewarded" });
            Rewarded.Show(adUnitVideo);
            return true;
        }
        playVideoWhenLoaded = true;
        PreloadVideo();
        return false;
    }

    void OnRewardedAdLoadFailed(string error)
    {
        Log.Info(">>>Ads Load error string: " + error);
        _rewardedVideoReady = false;
    }

    void OnRewardedAdDisplayed()
    {
        Log.Info("[AdsManger] >>> OnRewardedDisplayed");
        VideoLoadedEvent = null;
    }

    void OnRewardedAdHidden()
    {
        Log.Info("[AdsManger] >>> OnRewardedHidden");
        OnVideoDismissedEvent();
        PreloadVideo();
    }

    void OnRewardedAdReceivedReward(string network, double revenue)
    {
        Log.Info("[AdsManger] >>> OnRewardedRewarded");
        SdkStandIns.Analytics.LogEvent("ad_complete", new Dictionary<string, object> { ["ad_type"] = "rewarded" });
        RolvexApp.Current?.Facebook?.trackRewardedVideo();
        OnVideoRewarded(network, revenue);
    }

    void OnVideoDismissedEvent()
    {
        _lastInterstitialOrVideoAd = Now();
        VideoDismissedEvent?.Invoke();
    }

    void OnVideoRewarded(string network, double amount) => VideoRewardedEvent?.Invoke(network, amount);

    // Consent

    /// <summary>Reads the consent again and passes it to the SDK.</summary>
    public static void RefreshConsent()
    {
        _consent = GDPRFlow.IsConsentGiven();
        Sdk.HasUserConsent = _consent;
    }

    public void UpdateGdprConsent() => RefreshConsent();

    public void ClearAllSubscriptions()
    {
        VideoRewardedEvent = null;
        VideoDismissedEvent = null;
        VideoLoadedEvent = null;
        InterstitialFinishedEvent = null;
    }
}
