using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.Online;

/// <summary>The ad-mediation manager over the ad SDK.</summary>
public sealed class AdsManager
{
    public const string REWARDED_UNIT = "rewarded", INTERSTITIAL_UNIT = "interstitial";

    public int videoRequests, interstitialRequests;
    public event Action VideoLoaded;

    static AdMediationStandIn Sdk => SdkStandIns.Ads;

    /// <summary>Initialises the ad SDK for the user with the stored consent and requests a first rewarded video.</summary>
    public bool Init(string userId)
    {
        Sdk.Initialised += () => Services.adsPrecacheEnabled = true;
        Sdk.Initialise(Services.adsMoPubKey, userId);
        Sdk.HasUserConsent = User.ReadTargetedAdsConsent();
        Sdk.IsAgeRestrictedUser = false;
        Sdk.DoNotSell = false;
        Sdk.Rewarded.Load(REWARDED_UNIT);
        return true;
    }

    /// <summary>Requests a rewarded video unless one is ready, in which case the video-loaded event is raised.</summary>
    public void PreloadVideo()
    {
        videoRequests++;
        if (Sdk.Rewarded.IsReady(REWARDED_UNIT)) VideoLoaded?.Invoke();
        else Sdk.Rewarded.Load(REWARDED_UNIT);
    }

    public void PreloadInterstitial()
    {
        interstitialRequests++;
        Sdk.Interstitial.Load(INTERSTITIAL_UNIT);
    }
}
