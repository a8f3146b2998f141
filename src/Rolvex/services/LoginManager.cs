using Rolvex.Core;

namespace Rolvex.Online;

/// <summary>The quiet sign-in with the stored sign-in kind.</summary>
public static class LoginManager
{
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
