using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.Online;

/// <summary>The social-network manager: starts the SDK and reports bit 8 to the barrier when its initialisation completes.</summary>
public sealed class FacebookManager
{
    readonly SharedAssets sharedAssets;

    public bool isInitialized => SdkStandIns.SocialNetwork.IsInitialized;
    public bool isLoggedIn => SdkStandIns.SocialNetwork.IsLoggedIn;

    public FacebookManager(SharedAssets sharedAssets)
    {
        this.sharedAssets = sharedAssets;
        SdkStandIns.SocialNetwork.Init(OnInitComplete);
    }

    void OnInitComplete() => sharedAssets?.ReportInitialiseComplete(SharedAssets.FACEBOOK_INITIALISED);
}
