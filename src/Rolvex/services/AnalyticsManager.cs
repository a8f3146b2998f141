using Rolvex.Engine;

namespace Rolvex.Online;

/// <summary>
/// The analytics manager over the analytics SDK: the app-open event at start and on every return to the app, and
/// the flag that tells the app the player left it for an ad. Its match, session and init reports send nothing.
/// </summary>
public sealed class AnalyticsManager
{
    /// <summary>Set by the advertising popup before an ad is shown; the return from it is not a new session.</summary>
    public bool IsSessionEventException;

    /// <summary>The longest pause of a session, in seconds.</summary>
    public readonly int MAX_SESSION_PAUSE_SECONDS;
#pragma warning disable CS0649, CS0169 // kept as the analytics model has them; nothing sets them
    DateTime _lastBackgroundState;
    string _userId;
#pragma warning restore CS0649, CS0169
    readonly NotificationsManager _notificationsManager;

    public AnalyticsManager(NotificationsManager notificationsManager)
    {
        _notificationsManager = notificationsManager;
        MAX_SESSION_PAUSE_SECONDS = 30;
    }

    public void InitAnalytics() => SdkStandIns.Analytics.LogEvent("app_open");

    public void OnAppActive()
    {
        SdkStandIns.Analytics.LogEvent("app_open");
        IsSessionEventException = false;
    }

    public void SendInitEvent() { }
    public void SendClientInitEvent() { }
    public void SendSessionEvent() { }
    public void SendMatchEvent(int durationInSeconds, int levelId, int raceId, string endReason) { }
}
