using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Engine;

namespace Rolvex.Online;

/// <summary>
/// The sign-in coordinator: keeps the chosen sign-in kind, signs in quietly at start-up, runs an interactive sign-in
/// through the login popup, and answers which identity and e-mail go to the game server.
/// </summary>
public static class LoginManager
{
    public const string LOGIN_TYPE_BASIC = "basic", LOGIN_TYPE_APPLE = "apple", LOGIN_TYPE_FACEBOOK = "facebook", LOGIN_TYPE_PLATFORM = "platform_login";
    public const int STARTUP_DONE = 1, FACEBOOK_PIC_DONE = 2, PLATFORM_PIC_DONE = 4;

    static int _picUploadStatus;
    static Action _onLoginComplete;

    /// <summary>The id the game server knows this device by: the first device id it assigned, else the device's own.</summary>
    public static string ConnectionId
    {
        get
        {
            string first = User.ReadFirstDid();
            return string.IsNullOrEmpty(first) ? DeviceData.UniqueIdentifier : first;
        }
    }

    /// <summary>The stored sign-in kind: "basic", "apple", "facebook" or "platform_login".</summary>
    public static string LoginType
    {
        get => User.ReadLoginType();
        set => User.SaveLoginType(value);
    }

    /// <summary>The signed-in account's id of the stored kind; the device's own identifier for a guest.</summary>
    public static string GetSocialId()
    {
        switch (LoginType)
        {
            case LOGIN_TYPE_APPLE: return User.ReadAppleId();
            case LOGIN_TYPE_FACEBOOK: return User.ReadFBId();
            case LOGIN_TYPE_PLATFORM: return User.ReadPlatformId();
            case LOGIN_TYPE_BASIC: return DeviceData.UniqueIdentifier;
            default:
                Log.Error("Invalid login type");
                return DeviceData.UniqueIdentifier;
        }
    }

    public static string GetSocialEmail() => LoginType switch
    {
        LOGIN_TYPE_APPLE => User.ReadAppleEmail(),
        LOGIN_TYPE_FACEBOOK => User.ReadFBEmail(),
        _ => "",
    };

    static FacebookManager Facebook => RolvexApp.Current?.Facebook;
    static PlatformManager Platform => RolvexApp.Current?.PlatformManager;

    /// <summary>The quiet sign-in with the stored kind; <paramref name="onComplete"/> always runs once, false on any failure.</summary>
    public static void QuickLogin(Action<bool> onComplete)
    {
        void Finish(bool ok)
        {
            if (!ok) LoginType = LOGIN_TYPE_BASIC;
            onComplete?.Invoke(ok);
        }
        switch (LoginType)
        {
            case LOGIN_TYPE_APPLE:
                var apple = AppleLoginManager.instance;
                if (apple != null) apple.quickLogin(Finish); else Finish(false);
                break;
            case LOGIN_TYPE_FACEBOOK:
                var fb = Facebook;
                Finish(fb != null && fb.isInitialized && fb.isLoggedIn);
                break;
            case LOGIN_TYPE_PLATFORM:
                var platform = Platform;
                if (platform != null) platform.connect((_, ok) => Finish(ok)); else Finish(false);
                break;
            default:
                onComplete?.Invoke(false);
                break;
        }
    }

    /// <summary>The interactive sign-in: the login popup, then the chosen service; <paramref name="onLoginComplete"/> runs once a kind is stored.</summary>
    public static void PerformLogin(Action onLoginComplete)
    {
        _onLoginComplete = onLoginComplete;
        PopupLogin.show(OnLoginOption, null);
    }

    public static void OnLoginOption(string kind)
    {
        switch (kind)
        {
            case LOGIN_TYPE_APPLE:
                var apple = AppleLoginManager.instance;
                if (apple == null) { OnLoginResult(LOGIN_TYPE_APPLE, false); return; }
                if (apple.isValid()) return;
                apple.login(OnLoginResult);
                break;
            case LOGIN_TYPE_FACEBOOK:
                var fb = Facebook;
                if (fb == null) { OnLoginResult(LOGIN_TYPE_FACEBOOK, false); return; }
                if (fb.isValidLogin()) return;
                fb.login(OnLoginResult);
                break;
            case LOGIN_TYPE_PLATFORM:
                var platform = Platform;
                if (platform == null) OnLoginResult(LOGIN_TYPE_PLATFORM, false);
                else platform.connect(OnLoginResult);
                break;
            default:
                OnLoginResult(LOGIN_TYPE_BASIC, true);
                break;
        }
    }

    public static void OnLoginResult(string kind, bool success)
    {
        if (!success)
        {
            var again = _onLoginComplete;
            PopupGenericConfirm.show("LOGIN ERROR", "Login could not be completed", "RETRY", "CONTINUE",
                () => PerformLogin(again),
                () =>
                {
                    LoginType = LOGIN_TYPE_BASIC;
                    again?.Invoke();
                });
            return;
        }
        (int network, string nickname) = kind switch
        {
            LOGIN_TYPE_APPLE => (3, User.ReadAppleName()),
            LOGIN_TYPE_FACEBOOK => (2, User.ReadFBName()),
            LOGIN_TYPE_PLATFORM => (4, User.ReadPlatformName()),
            _ => (0, null),
        };
        if (nickname != null)
        {
            SdkStandIns.Analytics.LogEvent("sign_up", new Dictionary<string, object> { ["authorization_network"] = network });
            User.SetPlayerNickname(nickname);
        }
        else if (LoginType != LOGIN_TYPE_BASIC)
        {
            // Leaving a signed-in account: the game server is asked again as this device; kept, the id of an account
            // first played elsewhere would go on carrying the guest's uploads into that account's copy.
            User.SaveFirstDid("");
        }
        LoginType = kind;
        GamePrefs.Save();
        _onLoginComplete?.Invoke();
    }

    /// <summary>Records a picture-upload bit; once the start-up reply is in, each held picture that changed is uploaded.</summary>
    public static void UpdateProfilePictureProgress(int bit)
    {
        int old = _picUploadStatus;
        _picUploadStatus |= bit;
        if (_picUploadStatus == old || (_picUploadStatus & STARTUP_DONE) == 0) return;
        if ((_picUploadStatus & (FACEBOOK_PIC_DONE | PLATFORM_PIC_DONE)) == 0) return;
        if ((_picUploadStatus & FACEBOOK_PIC_DONE) != 0 && RolvexApp.Current?.Facebook?.pictureTexture is { } social)
            UploadIfChanged(social, User.ReadFbPicHash(), LOGIN_TYPE_FACEBOOK, User.ReadFBId());
        if ((_picUploadStatus & PLATFORM_PIC_DONE) != 0 && RolvexApp.Current?.PlatformManager?.pictureTexture is { } platform)
            UploadIfChanged(platform, User.ReadPlatformPicHash(), LOGIN_TYPE_PLATFORM, User.ReadPlatformId());
    }

    static void UploadIfChanged(Texture picture, string stored, string kind, string socialId)
    {
        byte[] png = PngEncoder.Encode(picture);
        string hash = GameUtils.GetMD5Hash(png);
        if (stored.Length == 0 || stored != hash) UploadPic(hash, png, kind, socialId);
    }

    public static void UploadPic(string hash, byte[] png, string kind, string socialId)
    {
        string base64 = Convert.ToBase64String(png);
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} PNG bytes:{1} base64_size:{2}", kind, png.Length, base64.Length));
        ServerCall.UploadPicture(socialId, kind, base64, _ =>
        {
            if (kind == LOGIN_TYPE_FACEBOOK) User.SaveFbPicHash(hash);
            else if (kind == LOGIN_TYPE_PLATFORM) User.SavePlatformPicHash(hash);
            GamePrefs.Save();
        }, _ => { });
    }

    static LoginManager() => EngineLoop.Resetting += ResetStatics;

    internal static void ResetStatics()
    {
        _picUploadStatus = 0;
        _onLoginComplete = null;
    }
}
