namespace Rolvex.Engine;

/// <summary>Owns a flow graph on a scene object, ticks it once a frame with the frame time and logs the states it enters.</summary>
public sealed class FlowGraphRunner : Component
{
    FlowGraph graph;

    public FlowGraph Graph
    {
        get => graph;
        set
        {
            if (graph == value) return;
            if (graph != null)
            {
                graph.Stop();
                graph.StateEntered -= LogState;
            }
            graph = value;
            if (graph != null) graph.StateEntered += LogState;
        }
    }

    public Blackboard Blackboard => graph?.Blackboard;

    void LogState(FlowState state) => Log.Info($"Flow '{graph.Name}': {state.Name}");

    public void StartGraph() => graph?.Start();
    public void StopGraph() => graph?.Stop();
    public void SendEvent(string name, string value) => graph?.SendEvent(name, value);

    public override void Update() => graph?.Tick(Time.DeltaTime);

    public override void OnDestroy() => graph?.Stop();
}
