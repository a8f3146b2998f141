namespace Rolvex.Engine;

/// <summary>Owns a flow graph on a scene object and ticks it once a frame with the frame time.</summary>
public sealed class FlowGraphRunner : Component
{
    FlowGraph graph;

    public FlowGraph Graph
    {
        get => graph;
        set
        {
            if (graph == value) return;
            graph?.Stop();
            graph = value;
        }
    }

    public Blackboard Blackboard => graph?.Blackboard;

    public void StartGraph() => graph?.Start();
    public void StopGraph() => graph?.Stop();
    public void SendEvent(string name, string value) => graph?.SendEvent(name, value);

    public override void Update() => graph?.Tick(Time.DeltaTime);

    public override void OnDestroy() => graph?.Stop();
}
