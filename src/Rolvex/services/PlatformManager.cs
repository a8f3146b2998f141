/*
 * Runs the platform sign-in and remembers its result for the rest of the game. A call to connect
 * either answers at once, from stored values or because the services are unavailable, or waits for
 * OnAuthenticated, which saves the account and asks for its picture. OnImage then hands the
 * picture to LoginManager, which decides on the upload.
 */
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
    /// <summary>The account picture, once the game services delivered one, and a sprite over all of it.</summary>
    public Texture pictureTexture;
    public Sprite profilePicture;
    Action<string, bool> _onLoginResult;

    static GameServicesStandIn Sdk => SdkStandIns.GameServices;

    public bool isValid() => isAuthenticated && !string.IsNullOrEmpty(user_id);

    /// <summary>Signs in; the handler hears ("platform_login", success) exactly once.</summary>
    public void connect(Action<string, bool> onLoginResult)
    {
        _onLoginResult = onLoginResult;
        // A repeated call reloads the name and id from the stored values and reports success
        // without contacting the services or raising onAuthenticationComplete.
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
            var local = Sdk.LocalUser;
            Log.Info("Sign-In Successfully");
            Log.Info("Local User Details : " + local.Description);
            user_id = local.Identifier;
            first_name = local.Alias;
            // Name and id are stored before the picture is requested, because the upload that
            // OnImage can trigger reads the id back through User.
            User.SavePlatformName(first_name);
            User.SavePlatformId(user_id);
            GamePrefs.Save();
            Sdk.LoadLocalUserImage(OnImage);
            isAuthenticated = true;
        }
        else Log.Info("Sign-In Failed with error " + error);
        onAuthenticationComplete?.Invoke();
        Report(success);
    }

    void OnImage(Texture texture, string error)
    {
        // Without a picture the progress bit stays unset, so LoginManager attempts no platform
        // upload.
        if (texture == null)
        {
            Log.Info("Platform Manager picture is NULL. " + error);
            return;
        }
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Platform Manager picture found, dimensions: {0}x{1}", texture.Width, texture.Height));
        // Must be set before the progress call, which looks for the texture in this field on the
        // app's current PlatformManager.
        pictureTexture = texture;
        LoginManager.UpdateProfilePictureProgress(LoginManager.PLATFORM_PIC_DONE);
        profilePicture = new Sprite(texture);
        onProfilePictureReady?.Invoke();
    }

    void Report(bool success) => _onLoginResult?.Invoke(LoginManager.LOGIN_TYPE_PLATFORM, success);
}
