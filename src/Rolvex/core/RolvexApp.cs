/*
 * Builds the platform managers once and hands them out only after start-up has finished, then
 * steers a running race through an interruption. CreateAppInstance must come first and Init
 * second; until Init ends, the guarded accessors log an error and return null. Init also
 * subscribes to the session events, and from there a return to the foreground flows through
 * OnApplicationActive and ResumeRunningRace to sendResynchRequest. A failed request ends in
 * OnResynchFail, which either switches the shared offline flag in GameData or goes back to the
 * menu. The static instance ties this together, because the static recovery methods reach the menu
 * path through it.
 */
using System.Diagnostics;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Online;
using Rolvex.fsm;

namespace Rolvex.Core;

/// <summary>
/// The app singleton: owns the platform managers behind guarded accessors, wires them up once, and decides what a
/// return from the background does to a running race (re-synchronise, go offline, or return to the menu).
/// </summary>
public sealed class RolvexApp
{
    /// <summary>
    /// Set as the last step of Init and not cleared afterwards; Guard refuses every manager while
    /// it is false.
    /// </summary>
    public bool IsInitialised { get; private set; }
    static RolvexApp _instance;

    readonly AdsManager _adsManager;
    readonly NotificationsManager _notificationsManager;
    readonly DeviceData _deviceData;
    readonly AnalyticsManager _analyticsManager;
    readonly FacebookManager _facebookManager;
    readonly PlatformManager _platformManager;

    public int revives;
    public bool jumped;
    public int falloff;
    public string fallOffSegments = "";
    public int falloffInvoluntary;

    RolvexApp(SharedAssets sharedAssets)
    {
        _adsManager = new AdsManager();
        _notificationsManager = new NotificationsManager();
        _deviceData = new DeviceData();
        // Takes the notifications manager as an argument, so that one has to be constructed before
        // it.
        _analyticsManager = new AnalyticsManager(_notificationsManager);
        _facebookManager = new FacebookManager(sharedAssets);
        _platformManager = new PlatformManager();
    }

    public static RolvexApp instance
    {
        get
        {
            // Only logs: the caller still receives null and has to cope with it.
            if (_instance == null) Log.Error("RolvexApp hasn't been initialise yet");
            return _instance;
        }
    }

    /// <summary>The app singleton, or null before it is created (without logging).</summary>
    public static RolvexApp Current => _instance;

    /// <summary>
    /// A second call keeps the existing instance, ignores the new assets and returns false.
    /// </summary>
    public static bool CreateAppInstance(SharedAssets sharedAssets)
    {
        if (_instance != null) { Log.Error("RolvexApp was already initialised!"); return false; }
        _instance = new RolvexApp(sharedAssets);
        Log.Info("RolvexApp has been initialised.");
        return true;
    }

    public AdsManager Ads => Guard(_adsManager, true, "Ads Manager not initialised!");
    public AnalyticsManager Analytics => Guard(_analyticsManager, true, "Analytics Manager not initialised!");
    /// <summary>
    /// Needs more than Init: this accessor yields null until the manager reports itself
    /// initialised. Comparing with true turns a null manager into false instead of a failing
    /// condition.
    /// </summary>
    public FacebookManager Facebook => Guard(_facebookManager, _facebookManager?.isInitialized == true, "Facebook Manager not initialised!");
    public PlatformManager PlatformManager => Guard(_platformManager, true, "Platform Manager not initialised!");

    /// <summary>
    /// The extra condition is evaluated by the caller before this method runs, so it must itself
    /// tolerate a null manager.
    /// </summary>
    T Guard<T>(T manager, bool extra, string error) where T : class
    {
        if (manager != null && IsInitialised && extra) return manager;
        Log.Error(error);
        return null;
    }

    /// <summary>Wires attribution, the guest name, analytics, notifications, ads and the session events; once.</summary>
    public void Init(string moPubKey, string ironSourceKey, string kelvastApiKey, string kelvastHmacKey)
    {
        // A repeated call stops here; otherwise the handlers below would be attached twice and
        // each event handled twice.
        if (IsInitialised) return;
        SdkStandIns.Attribution.Start(GameSettings.AttributionToken(), "production", "info", true);

        string id = _deviceData.Id;
        User.Name = User.GenerateUserName(id);
        Log.Info("UserId=" + id);

        _analyticsManager.InitAnalytics();
        // Both outcomes are subscribed before the manager's Init, so that a result raised during
        // that call already finds its handler. Either one sends the analytics init events, which
        // therefore wait for the registration's outcome.
        _notificationsManager.PushTokenReceived += SetPushToken;
        _notificationsManager.RegisterForRemoteFailed += ContinueInitWithoutPushToken;
        _notificationsManager.Init();

        // A failure does not stop the set-up: the popup is requested, the wiring below still
        // completes, and the app quits with exit code 1 when "OK" is pressed.
        if (!_adsManager.Init(id))
            PopupGenericInfo.show("ERROR", "Could not initialise Ads Manager", "OK", () => Application.Quit(1), false);

        // Uses the field, since the Analytics accessor would still return null at this point.
        Services.SessionEvent += _analyticsManager.SendSessionEvent;
        Services.ApplicationActiveEvent += OnApplicationActive;
        IsInitialised = true;
    }

    public void SetPushToken(string token)
    {
        SdkStandIns.Attribution.SetDeviceToken(token);
        _analyticsManager.SendInitEvent();
        _analyticsManager.SendClientInitEvent();
        // The upload's result is ignored, so a failed upload has no effect here.
        ServerCall.UploadToken(token, _ => { });
    }

    public void ContinueInitWithoutPushToken(string error)
    {
        _analyticsManager.SendInitEvent();
        _analyticsManager.SendClientInitEvent();
    }

    /// <summary>The last request failed to connect, or the running race plays offline.</summary>
    public bool IsOffLine() => Tracking.LastHTTPRequestFailedByConnectionError || GameData.instance.offlineModeActive;

    /// <summary>
    /// The return from the background: a running race is re-synchronised, continued offline or ended as
    /// desynchronised; the menu on its map tab selects the map again.
    /// </summary>
    /// <summary>An absence shorter than this (seconds since the race last stepped) asks for no re-synchronisation.</summary>
    public const float MIN_ABSENCE_SECONDS = 1f;

    void OnApplicationActive()
    {
        // Read before OnAppActive, so the decision below rests on the value at the moment of
        // return, whatever that call changes.
        bool fromAd = _analyticsManager.IsSessionEventException;
        _analyticsManager.OnAppActive();
        var race = Race.RaceState.instance;
        Track.LevelType? levelType = race?.current_level?.type;
        if (fromAd || race == null || levelType == null) return;

        (AssetsManager.instance?.cameraFollow ?? race.cameraFollow)?.resetDragging(false);
        Menu.UIOptionButton.ResetTouch();
        if (levelType != Track.LevelType.MENU && levelType != Track.LevelType.TUTORIAL && race.IsRunning)
        {
            RolvexGame.instance?.ClearAllTutorials();
            Popups.ClearAllPopupsOfType<PopupGenericConfirm>();
            if (Popups.IsPopupTypeShown<PopupObjectives>()) AssetsManager.instance?.objectivesBtn?.GameObject.SetActive(true);
            // a race that stepped within the last second was not away: it goes on live, without a re-sync
            if (race.GetLastExecutedTimeDifference() < MIN_ABSENCE_SECONDS) return;
            // Reached only after the absence check: 0.4 s since the last step returns above, while
            // 5 s gets here and lets the reported result choose the path.
            ResumeRunningRace(levelType.Value, Race.SimulationControl.ReportAppCameFromBackground());
        }
        else if (levelType == Track.LevelType.MENU && Menu.MenuBottomBar.instance is { option: Menu.MenuBottomBar.BottomBarOptions.MAP } bar)
            bar.OnTabChange(Menu.MenuBottomBar.TAB_MAP);
    }

    /// <summary>After too long an elimination race goes offline and any other returns to the menu; otherwise it re-synchronises (a time trial goes on live).</summary>
    internal static void ResumeRunningRace(Track.LevelType levelType, bool tooLong)
    {
        if (tooLong)
        {
            if (levelType == Track.LevelType.ELIMINATION) ActivateOfflineMode();
            else _instance?.backToMenuDesynchronized();
            return;
        }
        if (levelType != Track.LevelType.TIME_TRIAL) sendResynchRequest(false);
    }

    public static void ActivateOfflineMode()
    {
        // Cleared before the early return, so a call made when the race is already offline still
        // removes the synchronising popup.
        Popups.ClearAllPopupsOfType<PopupSynchronizingPhysics>();
        var data = GameData.instance;
        if (data.offlineModeActive) return;
        PopupStatus.show("DISCONNECTED", "Race will continue offline against CPU", () => { }, 2f, null);
        data.offlineModeActive = true;
    }

    /// <summary>
    /// With requestOnly true, nothing is stopped, hidden or shown here. A synchronising popup must
    /// then be open by the time the answer arrives, or even a success is handled as a failure.
    /// </summary>
    public static void sendResynchRequest(bool requestOnly)
    {
        if (!requestOnly)
        {
            Race.SimulationControl.DisableAutoSimulation();
            AssetsManager.instance?.ShowAllBallsRenderers(false);
            PopupSynchronizingPhysics.show(null);
        }
        // the telemetry sender asks the game server; the synchronising popup catches the race up once it agrees
        var tracking = Tracking.instance;
        if (tracking == null) { OnResynchFail(); return; }
        // Both callbacks are assigned before the request is sent and replace those of an earlier
        // request.
        tracking.onResynchFail = OnResynchFail;
        tracking.onResynchSuccess = () =>
        {
            if (Popups.IsPopupTypeShown<PopupSynchronizingPhysics>()) Popups.Get<PopupSynchronizingPhysics>().initiateSynch();
            else OnResynchFail();
        };
        tracking.sendResynch("resynch");
    }

    /// <summary>
    /// For an elimination race this undoes the hold of sendResynchRequest: marbles visible,
    /// simulation running. Any other type, or no race at all, goes to the menu, since a null type
    /// does not equal ELIMINATION.
    /// </summary>
    static void OnResynchFail()
    {
        if (Race.RaceState.instance?.current_level?.type == Track.LevelType.ELIMINATION)
        {
            ActivateOfflineMode();
            AssetsManager.instance?.ShowAllBallsRenderers(true);
            Race.SimulationControl.EnabledAutoSimulation();
        }
        else _instance?.backToMenuDesynchronized();
    }

    public void backToMenuDesynchronized()
    {
        Objectives.EndAndSaveLevelObjectives();
        // Level and race index are saved before the index is set to zero; the other way round, the
        // player's last race would be stored as 0.
        User.SaveLastPlayedLevel(Economy.Progression.ActiveLevel);
        User.SaveLastPlayedRace(Economy.Progression.RaceIndex);
        Economy.Progression.RaceIndex = 0;
        Popups.ClearAllPopupsOfType<PopupSynchronizingPhysics>();
        RolvexGame.SendAppEvent(FlowVariables.DESYNCHRONISED, FlowVariables.BACK_TO_MAIN_MENU);
        Tracking.instance?.track("out_of_sync", (int)(Race.RaceState.instance?.current_level?.type ?? Track.LevelType.MENU),
            Inv(Economy.Progression.ActiveLevel), Inv(Economy.Progression.RaceIndex), Inv(User.ReadBallPlayer()));
        // A re-synchronisation may have switched the automatic simulation off, and it would stay
        // off after the return to the menu.
        Race.SimulationControl.EnabledAutoSimulation();
    }

    static string Inv(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void increaseFallOffCounter(string segment)
    {
        falloff++;
        // The comma goes only between entries: "a" followed by "b" gives "a,b".
        fallOffSegments += (fallOffSegments.Length > 0 ? "," : "") + segment;
    }

    public string GetDebugInfo()
    {
        using var process = Process.GetCurrentProcess();
        return string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "AUTOPLAY ({0}), index:{1}, revives:{2}, falloffFromJump:{3}, falloffInvolutary:{4}, RAM:{5}, GC MEM:{6}",
            GameUtils.secondsToTime(Time.TimeSinceStart, true), User.ReadPlayerNickname(), revives, falloff, falloffInvoluntary,
            GameUtils.memoryFormat(process.WorkingSet64), GameUtils.memoryFormat(GC.GetTotalMemory(false)));
    }

    /// <summary>
    /// Runs once, on first use of the class, so Reset is subscribed a single time.
    /// </summary>
    static RolvexApp() => EngineLoop.Resetting += Reset;

    /// <summary>
    /// Once the instance is dropped, CreateAppInstance accepts a new one.
    /// </summary>
    internal static void Reset()
    {
        _instance = null;
    }
}
