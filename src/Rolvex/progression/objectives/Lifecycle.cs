namespace Rolvex.Economy;

/// <summary>The state of an objective.</summary>
public sealed class Lifecycle
{
    public RunningState state = RunningState.PENDING;
    public DateTime startDate, endDate;
}
