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

    /// <summary>Records a finished (or skipped) tutorial with the social network's app events.</summary>
    public static void trackCompleteTutorial(string content, string contentId, bool success) =>
        SdkStandIns.SocialNetwork.LogAppEvent("tutorial_completed", new Dictionary<string, object>
        {
            ["content"] = content,
            ["content_id"] = contentId,
            ["success"] = success,
        });

    void OnInitComplete() => sharedAssets?.ReportInitialiseComplete(SharedAssets.FACEBOOK_INITIALISED);
}
