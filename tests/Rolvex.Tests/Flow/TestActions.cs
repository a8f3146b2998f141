using Rolvex.Engine;

namespace Rolvex.Tests.Flow;

/// <summary>Actions and a condition that write what happens to them into a shared trace.</summary>
internal sealed class Trace
{
    public readonly List<string> Lines = new();
    public int Tick;
    public void Add(string line) => Lines.Add($"{Tick}:{line}");
}

/// <summary>Notes its execution and ends at once.</summary>
internal sealed class Mark(Trace trace, string name) : FlowAction
{
    protected override void OnExecute()
    {
        trace.Add(name);
        EndAction();
    }
}

/// <summary>Ends once its frame times add up to the given seconds.</summary>
internal sealed class Wait(Trace trace, float seconds) : FlowAction
{
    float elapsed;

    protected override void OnExecute() => elapsed = 0;

    protected override void OnUpdate()
    {
        elapsed += DeltaTime;
        if (elapsed >= seconds)
        {
            trace.Add($"waited {seconds}");
            EndAction();
        }
    }
}

/// <summary>Runs until something outside ends it; counts its stops.</summary>
internal sealed class Hold : FlowAction
{
    public int Stops, Updates;
    protected override void OnUpdate() => Updates++;
    protected override void OnStop() => Stops++;
}

/// <summary>Counts a bound int down by one each frame and ends at zero.</summary>
internal sealed class CountDown : FlowAction
{
    public FlowParam<int> amount = new();

    protected override void OnUpdate()
    {
        amount.Value--;
        if (amount.Value <= 0) EndAction();
    }
}

/// <summary>True only when a callback reported it.</summary>
internal sealed class Clicked : FlowCondition { }
