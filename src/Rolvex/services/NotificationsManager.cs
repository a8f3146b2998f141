using Rolvex.Engine;

namespace Rolvex.Online;

/// <summary>Local and push notifications; push registration is not available on the desktop, so it fails in the next frame.</summary>
public sealed class NotificationsManager
{
    public event Action<string> PushTokenReceived;
    public event Action<string> RegisterForRemoteFailed;

    public void Init() => MainThread.Post(() => RegisterForRemoteFailed?.Invoke("push notifications are not available on this platform"));

    internal void RaisePushToken(string token) => PushTokenReceived?.Invoke(token);
}
