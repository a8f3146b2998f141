using System.Text.Json;
using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.Online;

/// <summary>
/// The social-network manager: starts the SDK (bit 8 of the start-up barrier once it is ready), signs the player in
/// with read permissions, keeps the player's id, first name and e-mail, downloads the player's profile picture for
/// the picture upload, and sends app events and purchases.
/// </summary>
public sealed class FacebookManager
{
    public const string REWARDED_VIDEO_APP_EVENT = "watched_rewarded_video";
    public const string LEVEL_5_UNLOCKED_EVENT = "unlocked_level_5";
    public const string START_LEVEL_EVENT = "start_level";

    static readonly HashSet<string> SilentPermissions = new(StringComparer.Ordinal)
        { "user_friends", "public_profile", "gaming_profile", "user_location", "basic_info", "openid" };

    readonly SharedAssets _sharedAssets;
    Action<string, bool> _onLoginResult;

    public bool isLoggedIn, isInitialized, emailAvailable;
    public string user_id = "", first_name = "", email = "";
    /// <summary>The player's profile picture, once it arrived.</summary>
    public Texture pictureTexture;

    /// <summary>The size of the square profile picture asked for.</summary>
    public const int PICTURE_SIDE = 256;

    static SocialNetworkStandIn Sdk => SdkStandIns.SocialNetwork;

    public FacebookManager(SharedAssets sharedAssets)
    {
        _sharedAssets = sharedAssets;
        Sdk.Init(OnInitComplete, shown => Log.Info("FacebookManager :: Is game shown: " + shown));
    }

    void OnInitComplete()
    {
        isInitialized = Sdk.IsInitialized;
        isLoggedIn = Sdk.IsLoggedIn;
        if (isLoggedIn)
        {
            first_name = User.ReadFBName();
            user_id = User.ReadFBId();
        }
        Log.Info($"FacebookManager :: isInitialized: {isInitialized}, isLoggedIn: {isLoggedIn}");
        _sharedAssets?.ReportInitialiseComplete(SharedAssets.FACEBOOK_INITIALISED);
    }

    public bool isValidLogin() => isLoggedIn && !string.IsNullOrEmpty(user_id);

    /// <summary>Signs in; the handler hears ("facebook", whether the SDK is logged in) exactly once.</summary>
    public void login(Action<string, bool> onLoginResult)
    {
        _onLoginResult = onLoginResult;
        if (!Sdk.IsInitialized) { Report(false); return; }
        Sdk.LogInWithReadPermissions(new[] { "public_profile", "email" }, OnLogin);
    }

    void OnLogin(SocialLoginResult result)
    {
        if (result == null || !string.IsNullOrEmpty(result.Error) || result.Cancelled || string.IsNullOrEmpty(result.RawResult) || !Sdk.IsLoggedIn)
        {
            if (result?.RawResult != null) Log.Info(result.RawResult);
            Report(false);
            return;
        }
        isLoggedIn = true;
        string fields = ProfileFields(Sdk.AccessToken?.Permissions ?? []);
        Log.Info(">>>>>>>>>>>>>>>>>>>>>> Facebook LOGGED: " + fields);
        Sdk.GraphGet("/me?fields=" + fields, OnProfile);
    }

    /// <summary>"first_name", then ",email" when granted and ",name" for every permission that asks for more.</summary>
    internal string ProfileFields(IEnumerable<string> granted)
    {
        string list = "first_name";
        foreach (var permission in granted)
        {
            if (permission == "email") { emailAvailable = true; list += ",email"; }
            else if (!SilentPermissions.Contains(permission)) list += "," + permission;
        }
        return list;
    }

    void OnProfile(SocialGraphResult reply)
    {
        if (!string.IsNullOrEmpty(reply.Error) || !Sdk.IsLoggedIn)
            Log.Info(">>>>>>>>>>>>>>>>>>>>>> Facebook USERDATA raw result: " + reply.RawResult);
        else
        {
            Log.Info(">>>>>>>>>>>>>>>>>>>>>> Facebook USERDATA: " + reply.RawResult);
            StoreProfile(reply.RawResult);
        }
        DownloadPicture();
        Report(Sdk.IsLoggedIn);
    }

    /// <summary>The address of the square picture of <see cref="user_id"/>, with the current access token.</summary>
    public string PictureUrl => PictureUrlOf(user_id);

    /// <summary>The address of the square picture of a social-network id, with the current access token.</summary>
    public string PictureUrlOf(string id) => Sdk.GraphHost + "/" + Uri.EscapeDataString(id ?? "") + "/picture?type=square&width=" + PICTURE_SIDE
                                             + "&height=" + PICTURE_SIDE + "&access_token=" + Uri.EscapeDataString(Sdk.AccessToken?.TokenString ?? "");

    /// <summary>The square public picture of <see cref="user_id"/>; once it arrives the picture upload hears bit 2.</summary>
    void DownloadPicture()
    {
        ServerCall.DownloadTexture(PictureUrl, (texture, error) =>
        {
            if (texture == null) return;
            pictureTexture = texture;
            LoginManager.UpdateProfilePictureProgress(LoginManager.FACEBOOK_PIC_DONE);
        });
    }

    /// <summary>
    /// Keeps id, first name and e-mail of a profile reply with an "id"; anything else stores nothing. A name or e-mail
    /// whose escape is no character (a lone UTF-16 half) is left out alone.
    /// </summary>
    internal void StoreProfile(string raw)
    {
        try
        {
            using var doc = JsonDocument.Parse(raw ?? "");
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || Value(root, "id") is not { } id) return;
            user_id = id;
            if (Value(root, "first_name") is { } name) first_name = GameUtils.decodeEncodedNonAsciiCharacters(name);
            if (Value(root, "email") is { } mail)
            {
                email = GameUtils.decodeEncodedNonAsciiCharacters(mail);
                User.SaveFBEmail(email);
            }
            User.SaveFBName(first_name);
            User.SaveFBId(user_id);
            GamePrefs.Save();
        }
        catch (JsonException e)
        {
            Log.Warning("Facebook profile reply not understood: " + e.Message);
        }
    }

    /// <summary>A value of the reply as text; null when it is missing or does not decode (logged).</summary>
    static string Value(JsonElement root, string key)
    {
        try { return root.TryGetProperty(key, out var v) ? v.ToString() : null; }
        catch (InvalidOperationException)
        {
            Log.Warning("Facebook profile reply: \"" + key + "\" is left out, an escape in it is no character");
            return null;
        }
    }

    void Report(bool success) => _onLoginResult?.Invoke(LoginManager.LOGIN_TYPE_FACEBOOK, success);

    public void trackRewardedVideo()
    {
        if (!isValidLogin()) return;
        Sdk.LogAppEvent(REWARDED_VIDEO_APP_EVENT, Event("rewarded_video", "Player completes watching a rewarded video"));
    }

    public void trackLevel5Unlocked()
    {
        if (!isValidLogin()) return;
        Sdk.LogAppEvent(LEVEL_5_UNLOCKED_EVENT, Event("level_5_unlocked", "Player unlocks level 5."));
    }

    public void trackCompleteTutorial(string contentData, string contentId, int success) =>
        Sdk.LogAppEvent("fb_mobile_tutorial_completion", new Dictionary<string, object>
            { ["fb_description"] = contentData, ["fb_content_id"] = contentId, ["fb_success"] = success });

    public void trackStartLevel(string level) => Sdk.LogAppEvent(START_LEVEL_EVENT, new Dictionary<string, object> { ["fb_level"] = level });

    public void trackCompleteLevel(string level) => Sdk.LogAppEvent("fb_mobile_level_achieved", new Dictionary<string, object> { ["fb_level"] = level });

    public void trackPurchased(float amount, string currency, string sku)
    {
        if (!isValidLogin()) return;
        Sdk.LogPurchase(amount, currency, new Dictionary<string, object> { ["fb_content_id"] = sku });
    }

    static Dictionary<string, object> Event(string contentId, string description) =>
        new() { ["fb_content_id"] = contentId, ["fb_description"] = description, ["fb_success"] = "1" };
}
