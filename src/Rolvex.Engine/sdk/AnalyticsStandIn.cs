namespace Rolvex.Engine;

/// <summary>Stand-in for the analytics SDKs: events are recorded and logged, nothing is sent.</summary>
public sealed class AnalyticsStandIn
{
    readonly StandInEventLog log = new("Analytics");

    public IReadOnlyList<StandInEvent> Events => log.Events;

    public void LogEvent(string name, IReadOnlyDictionary<string, object> values = null) => log.Add(name, values);
}
