using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.Online;

/// <summary>The Apple sign-in manager beside the services object; Apple sign-in is not available on this platform.</summary>
public class AppleLoginManager : Component
{
    public static AppleLoginManager instance => Services.instance?.appleLogin;

    public override void Start()
    {
        Log.Info("Apple Login : Platform not supported");
        SharedAssets.instance?.ReportInitialiseComplete(SharedAssets.APPLE_INITIALISED);
    }

    /// <summary>A quiet Apple sign-in; never succeeds where the platform does not support it.</summary>
    public void QuickLogin(Action<bool> onComplete) => onComplete?.Invoke(false);
}
