using System.Text.Json;
using System.Text.Json.Serialization;

namespace Rolvex.Engine;

/// <summary>
/// Stand-in for the platform's notification service. Local notifications are kept in a JSON file in the
/// data directory, so they survive a restart; nothing is shown on the desktop. A notification whose fire
/// date has passed counts as shown. Remote registration answers that there are no remote notifications. A launch
/// from a notification (set on <see cref="LaunchedFromLocal"/> or <see cref="LaunchedFromRemote"/>, as the
/// platform would report it) reaches the launch handlers once they are attached.
/// </summary>
public sealed partial class LocalNotificationsStandIn
{
    public const string RemoteUnavailableError = "Remote notifications are not available on this platform";

    sealed class Store
    {
        public int NextId { get; set; } = 1;
        public List<LocalNotification> Notifications { get; set; } = new();
    }

    /// <summary>The file's generated JSON mapping (nothing to prepare at the first save of a start).</summary>
    [JsonSerializable(typeof(Store))]
    sealed partial class StoreJson : JsonSerializerContext;

    /// <summary>The file's mapping, for <see cref="JsonAhead"/>.</summary>
    public static System.Text.Json.Serialization.Metadata.JsonTypeInfo FileMapping() => StoreJson.Default.Store;

    readonly string path;
    Store store;

    public LocalNotificationsStandIn(string path = null)
    {
        this.path = path ?? AppPaths.DataFile("notifications.json");
        store = Load(this.path);
    }

    /// <summary>The clock that decides which notifications have fired.</summary>
    public Func<DateTime> Now { get; set; } = () => DateTime.Now;

    public int RegisteredTypes { get; private set; }

    /// <summary>The local notification the app was opened from, until the launch handler has heard it.</summary>
    public LocalNotification LaunchedFromLocal { get; set; }
    /// <summary>The alert body of the remote notification the app was opened from, until the launch handler has heard it.</summary>
    public string LaunchedFromRemote { get; set; }

    /// <summary>Attaches the handlers of an app launch from a local or a remote notification (the remote one hears the alert body).</summary>
    public void SetLaunchHandlers(Action<LocalNotification> onLocal, Action<string> onRemote)
    {
        if (LaunchedFromLocal is { } local && onLocal != null)
        {
            LaunchedFromLocal = null;
            onLocal(local);
        }
        if (LaunchedFromRemote is { } remote && onRemote != null)
        {
            LaunchedFromRemote = null;
            onRemote(remote);
        }
    }

    public void RegisterNotificationTypes(int types) => RegisteredTypes = types;

    /// <summary>Answers at once with no token and an error.</summary>
    public void RegisterForRemoteNotifications(Action<string, string> onFinished) => onFinished?.Invoke(null, RemoteUnavailableError);

    /// <summary>Notifications still to fire, in order of their fire dates.</summary>
    public IReadOnlyList<LocalNotification> Scheduled =>
        store.Notifications.Where(n => n.FireDate > Now()).OrderBy(n => n.FireDate).ToList();

    /// <summary>Keeps the notification and returns its new id.</summary>
    public string ScheduleLocalNotification(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        notification.Id = "local-" + store.NextId++;
        store.Notifications.Add(notification);
        Save();
        return notification.Id;
    }

    public void CancelLocalNotification(string id)
    {
        if (store.Notifications.RemoveAll(n => n.Id == id) > 0) Save();
    }

    /// <summary>Forgets the notifications that have fired.</summary>
    public void ClearShownNotifications()
    {
        var now = Now();
        if (store.Notifications.RemoveAll(n => n.FireDate <= now) > 0) Save();
    }

    static Store Load(string file)
    {
        if (!File.Exists(file)) return new Store();
        try
        {
            var s = JsonSerializer.Deserialize(File.ReadAllText(file), StoreJson.Default.Store) ?? new Store();
            s.Notifications ??= new();
            s.Notifications.RemoveAll(n => n == null || string.IsNullOrEmpty(n.Id));
            s.NextId = Math.Max(s.NextId, 1);
            return s;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Notifications file {file} could not be read ({e.Message}); starting with none");
            return new Store();
        }
    }

    void Save()
    {
        try
        {
            string tmp = path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(store, StoreJson.Default.Store));
            File.Move(tmp, path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Notifications file {path} could not be written ({e.Message})");
        }
    }
}
