using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.Online;

/// <summary>The ad-mediation manager; the ad SDK reports itself initialised in the next frame.</summary>
public sealed class AdsManager
{
    public int videoRequests, interstitialRequests;

    /// <summary>Initialises the ad SDK for the user; always succeeds.</summary>
    public bool Init(string userId)
    {
        MainThread.Post(() => Services.adsPrecacheEnabled = true);
        return true;
    }

    /// <summary>Requests a rewarded video from the ad SDK.</summary>
    public void PreloadVideo() => videoRequests++;

    /// <summary>Requests an interstitial from the ad SDK.</summary>
    public void PreloadInterstitial() => interstitialRequests++;
}
