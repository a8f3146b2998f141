using Rolvex.Engine;

namespace Rolvex.Online;

/// <summary>The analytics manager over the analytics SDK.</summary>
public sealed class AnalyticsManager
{
    readonly NotificationsManager notifications;

    /// <summary>Set by the advertising popup before an ad is shown; the return from it is not a new session.</summary>
    public bool IsSessionEventException;

    public AnalyticsManager(NotificationsManager notifications) { this.notifications = notifications; }

    public void InitAnalytics() => SdkStandIns.Analytics.LogEvent("app_open");

    public void OnAppActive()
    {
        SdkStandIns.Analytics.LogEvent("app_open");
        IsSessionEventException = false;
    }

    public void SendInitEvent() { }
    public void SendClientInitEvent() { }
    public void SendSessionEvent() { }
    public void SendMatchEvent(float durationInSeconds, string levelId, string raceId, string endReason) { }
}
