/*
 * Schedules local reminders and passes on what the notification SDK reports. An instance's Init
 * attaches the launch handlers and, unless the shared flag is already set, registers for pushes;
 * the outcome arrives in OnRemoteRegistrationFinished, which sets the token and raises an event.
 * The static schedulers need no instance: they build a notification, hand it to the SDK and store
 * the returned id through User. A later call uses the stored chest or energy id to cancel the
 * earlier reminder, and opening such a reminder clears it.
 */
using System.Globalization;
using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.Online;

/// <summary>
/// Registration for notifications, the push token, and the three local reminders: the victory chest, the energy
/// bonus and, once per installation, a reminder a day after the first play.
/// </summary>
public class NotificationsManager
{
    const int ALERT_BADGE_SOUND = 7;
    public const string PRODUCT_NAME = "Rolvex";
    public const string CHEST_NOTIFICATION_BODY = "Victory chest is available! Win more crowns right now!";
    public const string ENERGY_NOTIFICATION_BODY = "Energy bonus is ready to collect! Win the marble race!";
    public const string DAILY_NOTIFICATION_BODY = "Pick your marble and win the race!";

    static bool _initialized;

    public event Action<string> PushTokenReceived;
    public event Action<string> RegisterForRemoteFailed;
    public string PushToken = "";
    public bool RemoteNotificationsEnabled;

    static LocalNotificationsStandIn Sdk => SdkStandIns.Notifications;

    public void Init()
    {
        // Handlers are passed in before the flag is tested, so a later instance still supplies its
        // own even though its registration is skipped.
        Sdk.SetLaunchHandlers(OnLaunchedWithLocalNotification, body => Log.Info("[Notifications] Launched with REMOTE notification > " + body));
        Log.Info("[Notifications] onConfirmNotifications > callbacks set.");
        Log.Info("[Notifications] initializePushNotifications > " + _initialized);
        if (_initialized) return;
        _initialized = true;
        Sdk.RegisterNotificationTypes(ALERT_BADGE_SOUND);
        Sdk.RegisterForRemoteNotifications(OnRemoteRegistrationFinished);
        Sdk.ClearShownNotifications();
    }

    void OnRemoteRegistrationFinished(string token, string error)
    {
        if (string.IsNullOrEmpty(error) && !string.IsNullOrEmpty(token))
        {
            // The token is stored before the event is raised, so a subscriber can already read it
            // from the field.
            PushToken = token;
            RemoteNotificationsEnabled = true;
            Log.Info("[Notifications] DidFinishRegisterForRemoteNotificationEvent with a token");
            PushTokenReceived?.Invoke(token);
            return;
        }
        // Reached on an error, but also when there is no error and the token is empty; subscribers
        // then receive a null or empty error text.
        PushToken = "";
        Log.Info("[Notifications] DidFinishRegisterForRemoteNotificationEvent error=" + error);
        OnRegisterForRemoteFailed(error);
    }

    protected virtual void OnRegisterForRemoteFailed(string error) => RegisterForRemoteFailed?.Invoke(error);

    /// <summary>The app was opened from a local notification: telemetry of its kind, and its stored id is forgotten.</summary>
    public void OnLaunchedWithLocalNotification(LocalNotification n)
    {
        Log.Info("[Notifications] Launched with local notification > " + n.Body);
        if (n.UserInfo != null && n.UserInfo.TryGetValue("type", out var type))
        {
            Tracking.instance?.track("l_n_launch", (int)Track.LevelType.MENU, type,
                n.FireDate.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture), DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture));
            // The id of a "daily" reminder stays stored, because ScheduleSecondDayNotification
            // takes a non-empty id to mean that the reminder was already scheduled.
            if (type == "chest") User.SaveChestNotifId("");
            else if (type == "energy") User.SaveEnergyNotifId("");
        }
        Sdk.ClearShownNotifications();
    }

    public static void ScheduleChestNotification(DateTime fireDate)
    {
        // Replace reads and cancels the old id before the new one overwrites it; once overwritten,
        // the earlier reminder could no longer be cancelled.
        User.SaveChestNotifId(Replace(User.ReadChestNotifId(), "chest", CHEST_NOTIFICATION_BODY, fireDate));
        GamePrefs.Save();
    }

    public static void ScheduleEnergyNotification(DateTime fireDate)
    {
        User.SaveEnergyNotifId(Replace(User.ReadEnergyNotifId(), "energy", ENERGY_NOTIFICATION_BODY, fireDate));
        GamePrefs.Save();
    }

    /// <summary>On a menu start within 30 s of the first play: a reminder one day after it, once per installation.</summary>
    public static void ScheduleSecondDayNotification() => ScheduleSecondDayNotification(DateTime.Now);

    internal static void ScheduleSecondDayNotification(DateTime now)
    {
        bool known = User.ReadDateTimeFromPrefs(User.FIRST_PLAY_KEY, out var first);
        // With a first play at 10:00:00, a call at 10:00:30 goes on and one at 10:00:31 returns.
        // Without a stored first play, the current time becomes the base.
        if (known && (now - first).TotalSeconds > 30) return;
        var baseDate = known ? first : now;
        if (User.ReadDailyNotifId().Length > 0) return;
        var fire = baseDate.AddDays(1);
        User.SaveDailyNotifId(Sdk.ScheduleLocalNotification(Build("daily", DAILY_NOTIFICATION_BODY, fire)));
        GamePrefs.Save();
        Log.Info(string.Format(CultureInfo.InvariantCulture, ">>> Scheduling daily notification for {0}", fire));
    }

    static string Replace(string storedId, string kind, string body, DateTime fireDate)
    {
        if (storedId.Length > 0) Sdk.CancelLocalNotification(storedId);
        return Sdk.ScheduleLocalNotification(Build(kind, body, fireDate));
    }

    /// <summary>
    /// OnLaunchedWithLocalNotification reads the "type" entry back, so the kinds passed in here
    /// must match the strings compared there.
    /// </summary>
    static LocalNotification Build(string kind, string body, DateTime fireDate) => new()
    {
        Title = PRODUCT_NAME,
        Body = body,
        FireDate = fireDate,
        UserInfo = new Dictionary<string, string> { ["type"] = kind },
        Tag = "rolvex_" + kind,
        BadgeCount = 1,
    };

    static NotificationsManager() => EngineLoop.Resetting += ResetStatics;

    /// <summary>
    /// Clearing the flag lets the next Init register again after an engine reset.
    /// </summary>
    internal static void ResetStatics() => _initialized = false;
}
