using Rolvex.Core;

namespace Rolvex.Online;

/// <summary>The quiet sign-in with the stored sign-in kind.</summary>
public static class LoginManager
{
    /// <summary>The id the game server knows this device by: the first device id it assigned, else the device's own.</summary>
    public static string ConnectionId
    {
        get
        {
            string first = User.ReadFirstDid();
            return string.IsNullOrEmpty(first) ? DeviceData.UniqueIdentifier : first;
        }
    }

    /// <summary>The stored sign-in kind: "basic", "apple", "platform_login" or "facebook".</summary>
    public static string LoginType => User.ReadLoginType();

    /// <summary>The signed-in social id of the stored kind; empty for "basic".</summary>
    public static string GetSocialId() => LoginType switch
    {
        "apple" => User.ReadAppleId(),
        "platform_login" => User.ReadPlatformId(),
        "facebook" => User.ReadFBId(),
        _ => "",
    };

    public static string GetSocialEmail() => LoginType switch
    {
        "apple" => User.ReadAppleEmail(),
        "facebook" => User.ReadFBEmail(),
        _ => "",
    };

    /// <summary>Signs in with "apple", "platform_login", "facebook" or "basic"; onComplete gets whether it succeeded.</summary>
    public static void QuickLogin(Action<bool> onComplete)
    {
        switch (User.ReadLoginType())
        {
            case "apple":
                var apple = AppleLoginManager.instance;
                if (apple != null) apple.QuickLogin(onComplete);
                else onComplete(false);
                break;
            case "platform_login":
                var platform = RolvexApp.instance?.PlatformManager;
                if (platform != null) platform.Authenticate(onComplete);
                else onComplete(false);
                break;
            case "facebook":
                var fb = RolvexApp.instance?.Facebook;
                if (fb != null && fb.isLoggedIn) { onComplete(true); break; }
                User.SaveLoginType("basic");
                onComplete(false);
                break;
            default:
                onComplete(false);
                break;
        }
    }
}
