namespace Rolvex.Engine;

/// <summary>True when the graph received the event (with the value, unless the value is null) since the last test.</summary>
public sealed class CheckEvent : FlowCondition
{
    public FlowParam<string> EventName = new();
    public FlowParam<string> Value = new();

    public CheckEvent() { }

    public CheckEvent(string eventName, string value = null)
    {
        EventName = eventName;
        Value = value;
    }

    public override string Description => Value.Value == null ? $"Event [{EventName}]" : $"Event [{EventName}] = \"{Value}\"";

    protected override bool OnCheck() => Graph.ReceivedEvent(EventName.Value, Value.Value);
}
