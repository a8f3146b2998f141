using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.Online;

/// <summary>The sign-in to the platform's game services: the account's id, display name and picture.</summary>
public sealed class PlatformManager
{
    public enum PlatformType { IOS = 0, ANDROID = 1, EDITOR = 2, UNKNOWN = 3 }

    public PlatformType type = PlatformType.ANDROID;
    public Action onProfilePictureReady, onAuthenticationComplete;
    public bool authenticating, isAuthenticated, isPlatformAvailable;
    public string user_id = "", first_name = "";
    /// <summary>The account picture as PNG, once the game services delivered one.</summary>
    public byte[] picturePng;
    Action<string, bool> _onLoginResult;

    static GameServicesStandIn Sdk => SdkStandIns.GameServices;

    public bool isValid() => isAuthenticated && !string.IsNullOrEmpty(user_id);

    /// <summary>Signs in; the handler hears ("platform_login", success) exactly once.</summary>
    public void connect(Action<string, bool> onLoginResult)
    {
        _onLoginResult = onLoginResult;
        if (isAuthenticated)
        {
            first_name = User.ReadPlatformName();
            user_id = User.ReadPlatformId();
            Report(true);
            return;
        }
        Log.Info("Platform Manager authenticating...");
        isPlatformAvailable = Sdk.IsAvailable;
        if (!isPlatformAvailable) { Report(false); return; }
        authenticating = true;
        Sdk.Authenticate(OnAuthenticated);
    }

    void OnAuthenticated(bool success, string error)
    {
        authenticating = false;
        if (success)
        {
            Log.Info("Sign-In Successfully");
            isAuthenticated = true;
        }
        else Log.Info("Sign-In Failed with error " + error);
        onAuthenticationComplete?.Invoke();
        Report(success);
    }

    void Report(bool success) => _onLoginResult?.Invoke(LoginManager.LOGIN_TYPE_PLATFORM, success);
}
