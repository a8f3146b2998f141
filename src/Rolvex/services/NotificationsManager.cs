using Rolvex.Engine;

namespace Rolvex.Online;

/// <summary>Local and push notifications over the notifications SDK.</summary>
public sealed class NotificationsManager
{
    const int ALERT_BADGE_SOUND = 7;

    public event Action<string> PushTokenReceived;
    public event Action<string> RegisterForRemoteFailed;

    /// <summary>Registers the notification types and for push notifications, which raises one of the two events.</summary>
    public void Init()
    {
        var sdk = SdkStandIns.Notifications;
        sdk.RegisterNotificationTypes(ALERT_BADGE_SOUND);
        sdk.RegisterForRemoteNotifications((token, error) =>
        {
            if (!string.IsNullOrEmpty(token)) PushTokenReceived?.Invoke(token);
            else RegisterForRemoteFailed?.Invoke(error);
        });
    }
}
