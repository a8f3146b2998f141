namespace Rolvex.Engine;

/// <summary>A task parameter that a graph attaches to its blackboard when it initialises the task.</summary>
internal interface IFlowParam
{
    /// <summary>Attaches a bound parameter to its variable; returns an error text or null.</summary>
    string Attach(Blackboard blackboard);
}
