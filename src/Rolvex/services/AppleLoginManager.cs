using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.Online;

/// <summary>The Apple sign-in manager beside the services object; it reports bit 4 to the barrier when it starts.</summary>
public class AppleLoginManager : Component
{
    public static AppleLoginManager instance => Services.instance?.appleLogin;

    public override void Start()
    {
        if (!SdkStandIns.AppleSignIn.IsCurrentPlatformSupported) Log.Info("Apple Login : Platform not supported");
        SharedAssets.instance?.ReportInitialiseComplete(SharedAssets.APPLE_INITIALISED);
    }

    /// <summary>A quiet Apple sign-in; it fails where the platform does not support Apple sign-in.</summary>
    public void QuickLogin(Action<bool> onComplete) => onComplete?.Invoke(false);
}
