using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.Online;

/// <summary>
/// The Apple-ID sign-in beside the services object. It reports bit 4 to the start-up barrier when it starts; where
/// the platform does not support the sign-in package (this desktop) every sign-in answers with failure.
/// </summary>
public class AppleLoginManager : Component
{
    public Action onAuthenticationComplete;
    public bool authenticating, isAuthenticated;
    public string user_id = "", first_name = "";

    public static AppleLoginManager instance => Services.instance?.appleLogin;

    static bool Supported => SdkStandIns.AppleSignIn.IsCurrentPlatformSupported;

    public override void Start()
    {
        authenticating = false;
        isAuthenticated = false;
        if (!Supported) Log.Info("Apple Login : Platform not supported");
        SharedAssets.instance?.ReportInitialiseComplete(SharedAssets.APPLE_INITIALISED);
    }

    public bool isValid() => isAuthenticated && !string.IsNullOrEmpty(user_id);

    /// <summary>The quiet check of a stored Apple id; without the package it answers false at once.</summary>
    public void quickLogin(Action<bool> onComplete)
    {
        // Without the platform's package no credential state can be asked for: not signed in, stored id or not.
        onComplete?.Invoke(false);
    }

    /// <summary>The interactive sign-in; the handler hears ("apple", success).</summary>
    public void login(Action<string, bool> onLoginResult)
    {
        if (isAuthenticated)
        {
            first_name = User.ReadAppleName();
            user_id = User.ReadAppleId();
            Log.Info(">>>>>>>> Apple Login: already done userid=" + user_id + " first_name=" + first_name);
            onLoginResult?.Invoke(LoginManager.LOGIN_TYPE_APPLE, true);
            return;
        }
        Log.Info("Apple Login Manager authenticating...");
        if (!Supported)
        {
            Log.Info("Apple Login: Platform not supported...");
        }
        onLoginResult?.Invoke(LoginManager.LOGIN_TYPE_APPLE, false);
    }

    public void logout() { }
}
