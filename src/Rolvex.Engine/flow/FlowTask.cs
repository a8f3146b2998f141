using System.Reflection;

namespace Rolvex.Engine;

/// <summary>
/// Base of flow actions and conditions. A task is made once with its graph and keeps its plain fields
/// from one run to the next; its <see cref="FlowParam{T}"/> fields are attached to the graph's
/// blackboard when the graph initialises it.
/// </summary>
public abstract class FlowTask
{
    /// <summary>The graph that runs the task (set when the graph initialises it).</summary>
    public FlowGraph Graph { get; private set; }
    public Blackboard Blackboard => Graph?.Blackboard;

    /// <summary>The initialisation error, when there was one; such a task does nothing.</summary>
    public string InitError { get; private set; }

    /// <summary>The frame time of the graph's current tick, in seconds.</summary>
    protected float DeltaTime => Graph?.DeltaTime ?? 0f;

    /// <summary>The text a graph view shows for the task.</summary>
    public virtual string Description => GetType().Name;

    /// <summary>Called once when the graph initialises the task; returns null or an error text.</summary>
    protected virtual string OnInit() => null;

    /// <summary>Sends a named event with a string value to the task's graph.</summary>
    protected void SendEvent(string name, string value) => Graph?.SendEvent(name, value);

    internal void Initialise(FlowGraph graph)
    {
        Graph = graph;
        InitError = AttachParameters(graph.Blackboard);
        if (InitError == null)
        {
            try { InitError = OnInit(); }
            catch (Exception e) { InitError = e.Message; Log.Exception(e); }
        }
        if (InitError != null) Log.Error($"Flow graph '{graph.Name}': {Description}: {InitError}");
    }

    string AttachParameters(Blackboard blackboard)
    {
        for (var t = GetType(); t != null && t != typeof(FlowTask); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!typeof(IFlowParam).IsAssignableFrom(f.FieldType) || f.GetValue(this) is not IFlowParam p) continue;
                string error = p.Attach(blackboard);
                if (error != null) return $"{f.Name}: {error}";
            }
        }
        return null;
    }

    /// <summary>Runs a task callback; an exception is logged and reported as false.</summary>
    internal bool Guard(Action call)
    {
        try { call(); return true; }
        catch (Exception e)
        {
            Log.Error($"Flow graph '{Graph?.Name}': {GetType().Name} failed");
            Log.Exception(e);
            return false;
        }
    }

    public override string ToString() => Description;
}
