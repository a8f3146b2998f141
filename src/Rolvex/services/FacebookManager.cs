using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.Online;

/// <summary>The social-network manager: its SDK initialises in the next frame, not logged in, and then reports bit 8.</summary>
public sealed class FacebookManager
{
    readonly SharedAssets sharedAssets;

    public bool isInitialized { get; private set; }
    public bool isLoggedIn { get; private set; }

    public FacebookManager(SharedAssets sharedAssets)
    {
        this.sharedAssets = sharedAssets;
        MainThread.Post(OnInitComplete);
    }

    void OnInitComplete()
    {
        isInitialized = true;
        sharedAssets?.ReportInitialiseComplete(SharedAssets.FACEBOOK_INITIALISED);
    }
}
