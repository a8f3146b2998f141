namespace Rolvex.Engine;

/// <summary>
/// Stand-in for an install-attribution SDK: it records its start settings, the device token and the
/// events it is given. The app token and the device token are kept but never written to the log.
/// </summary>
public sealed class InstallAttributionStandIn
{
    readonly StandInEventLog log;

    public InstallAttributionStandIn(string name)
    {
        Name = name;
        log = new StandInEventLog(name);
    }

    public string Name { get; }
    public bool IsStarted { get; private set; }
    public bool HasAppToken { get; private set; }
    public string Environment { get; private set; }
    public string LogLevel { get; private set; }
    public bool SendInBackground { get; private set; }
    public string DeviceToken { get; private set; }
    public IReadOnlyList<StandInEvent> Events => log.Events;

    public void Start(string appToken, string environment, string logLevel, bool sendInBackground)
    {
        IsStarted = true;
        HasAppToken = !string.IsNullOrEmpty(appToken);
        Environment = environment;
        LogLevel = logLevel;
        SendInBackground = sendInBackground;
        Log.Info($"[{Name}] started ({environment})");
    }

    public void SetDeviceToken(string token) => DeviceToken = token;

    public void TrackEvent(string name, IReadOnlyDictionary<string, object> values = null) => log.Add(name, values);
}
