namespace Rolvex.Engine;

/// <summary>A named event with a string value sent to a flow graph.</summary>
public readonly record struct FlowEvent(string Name, string Value);
