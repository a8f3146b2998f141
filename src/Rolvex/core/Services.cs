using System.Diagnostics;
using Rolvex.Engine;
using Rolvex.Online;

namespace Rolvex.Core;

/// <summary>
/// Component of the shared-assets scene: creates and initialises the app singleton, reports its bit to the
/// start-up barrier, pre-loads ads every 3 s once the ad SDK is ready, and relays pause, quit and resume.
/// </summary>
public class Services : Component
{
    public const float ADS_PRELOAD_INTERVAL = 3.0f;

    public static string kelvastApiKey, kelvastHmacKey, adsMoPubKey, adsIronSourceKey;
    public static bool adsPrecacheEnabled;
    static Services _instance;

    public static event Action SessionEvent;
    public static event Action ApplicationActiveEvent;

    public SharedAssets sharedAssets;
    public AppleLoginManager appleLogin;
    float _timerForAdsPreload;

    static readonly Stopwatch background = new();
    static bool inBackground;

    public static Services instance => _instance != null && !_instance.IsDestroyed ? _instance : null;

    /// <summary>Seconds the app spent in the background before its last return (focus lost to focus regained).</summary>
    public static double SecondsInBackground { get; private set; }

    public override void Awake() => initialise();

    void initialise()
    {
        if (_instance == this) return;
        _instance = this;
        sharedAssets?.ReportInitialiseComplete(SharedAssets.SERVICES_INITIALISED);
        if (RolvexApp.CreateAppInstance(sharedAssets)) InitPlugins();
        User.UpdateSessionInfo();
    }

    void InitPlugins()
    {
        RolvexApp.instance.Init(adsMoPubKey, adsIronSourceKey, kelvastApiKey, kelvastHmacKey);
        _timerForAdsPreload = ADS_PRELOAD_INTERVAL;
    }

    public override void Update()
    {
        if (!adsPrecacheEnabled) return;
        _timerForAdsPreload -= Time.DeltaTime;
        if (_timerForAdsPreload > 1e-5f) return;
        var ads = RolvexApp.Current?.Ads;
        ads?.PreloadVideo();
        ads?.PreloadInterstitial();
        _timerForAdsPreload += ADS_PRELOAD_INTERVAL;
    }

    /// <summary>Runs the quiet sign-in with the stored kind and then, whatever its result, the start-up request.</summary>
    public static void StartAuthentication() => LoginManager.QuickLogin(_ => StartupCall());

    /// <summary>Sends the start-up request with the start-up callback.</summary>
    public static void StartupCall()
    {
        ServerCall.StartUp(OnStartupComplete);
    }

    static void OnStartupComplete()
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Tracking.instance?.track("startup", (int)Track.LevelType.MENU, Economy.Progression.LastUnlockedLevel.ToString(inv),
            GameData.instance.playerProfile.startUpAppCounter.ToString(inv), "");
        LevelsManager.instance.initialise(User.ReadSavedProgressionLevel());
        GameUtils.catchProfileTime("levelsManager.initialise");
        StaticSceneLoader.SharedAssetsLoadingComplete();
    }

    public override void OnApplicationPause(bool paused)
    {
        if (paused) { GoToBackground(); OnSessionEvent(); }
        else { ReturnFromBackground(); OnApplicationActiveEvent(); }
    }

    public override void OnApplicationQuit() => OnSessionEvent();

    static void GoToBackground()
    {
        inBackground = true;
        background.Restart();
    }

    static void ReturnFromBackground()
    {
        SecondsInBackground = inBackground ? background.Elapsed.TotalSeconds : 0;
        inBackground = false;
    }

    public virtual void OnSessionEvent() => SessionEvent?.Invoke();
    public virtual void OnApplicationActiveEvent() => ApplicationActiveEvent?.Invoke();

    static Services() => EngineLoop.Resetting += ResetStatics;

    internal static void ResetStatics()
    {
        _instance = null;
        SessionEvent = null; ApplicationActiveEvent = null;
        adsPrecacheEnabled = false;
        kelvastApiKey = kelvastHmacKey = adsMoPubKey = adsIronSourceKey = null;
        inBackground = false; SecondsInBackground = 0;
    }
}
