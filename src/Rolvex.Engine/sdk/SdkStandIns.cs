namespace Rolvex.Engine;

/// <summary>
/// The stand-ins for the platform SDKs, made on first use after an engine start and ticked once a frame.
/// The ad card is drawn in the effects pass.
/// </summary>
public static class SdkStandIns
{
    static AdMediationStandIn ads;
    static AnalyticsStandIn analytics;
    static InstallAttributionStandIn attribution, purchaseAttribution;
    static SocialNetworkStandIn socialNetwork;
    static AppleSignInStandIn appleSignIn;
    static GameServicesStandIn gameServices;
    static LocalNotificationsStandIn notifications;
    static InAppPurchasingStandIn purchasing;
    static VibrationStandIn vibration;
    static RatePromptStandIn ratePrompt;
    static UrlOpenerStandIn urlOpener;
    static DeviceInfoStandIn device;
    static readonly FrameHook hook = new(Tick, Reset);

    public static AdMediationStandIn Ads
    {
        get
        {
            // Written out rather than using ??= because creation also attaches the card drawing,
            // which must happen once per instance.
            if (ads != null) return ads;
            ads = Ticked(new AdMediationStandIn());
            RenderHooks.EffectsPass += ads.DrawCard;
            return ads;
        }
    }

    public static AnalyticsStandIn Analytics => analytics ??= new AnalyticsStandIn();
    /// <summary>The attribution SDK started with the app token; it receives the push token.</summary>
    public static InstallAttributionStandIn Attribution => attribution ??= new InstallAttributionStandIn("Attribution");
    /// <summary>The attribution SDK that receives in-app events such as purchases.</summary>
    public static InstallAttributionStandIn PurchaseAttribution => purchaseAttribution ??= new InstallAttributionStandIn("Purchase attribution");
    public static SocialNetworkStandIn SocialNetwork => socialNetwork ??= Ticked(new SocialNetworkStandIn());
    public static AppleSignInStandIn AppleSignIn => appleSignIn ??= new AppleSignInStandIn();
    public static GameServicesStandIn GameServices => gameServices ??= new GameServicesStandIn();
    public static LocalNotificationsStandIn Notifications => notifications ??= new LocalNotificationsStandIn();
    public static InAppPurchasingStandIn Purchasing => purchasing ??= Ticked(new InAppPurchasingStandIn());
    public static VibrationStandIn Vibration => vibration ??= new VibrationStandIn();
    public static UrlOpenerStandIn UrlOpener => urlOpener ??= new UrlOpenerStandIn();
    public static DeviceInfoStandIn Device => device ??= new DeviceInfoStandIn();
    /// <summary>
    /// Goes through the UrlOpener property, so the prompt shares the opener that other callers see.
    /// </summary>
    public static RatePromptStandIn RatePrompt => ratePrompt ??= new RatePromptStandIn(UrlOpener);

    static T Ticked<T>(T standIn)
    {
        hook.Ensure();
        return standIn;
    }

    static void Tick(float dt)
    {
        ads?.Tick(dt);
        socialNetwork?.Tick(dt);
        purchasing?.Tick(dt);
    }

    static void Reset()
    {
        // Disposed while the reference still exists, before the fields are cleared.
        socialNetwork?.Dispose();
        // An instance a caller kept from before the reset is no longer ticked, so its queued
        // callbacks do not arrive; read the property again after a restart.
        ads = null; analytics = null; attribution = purchaseAttribution = null; socialNetwork = null;
        appleSignIn = null; gameServices = null; notifications = null; purchasing = null;
        vibration = null; ratePrompt = null; urlOpener = null; device = null;
    }
}
