namespace Rolvex.Engine;

/// <summary>An event a stand-in SDK received, with its values.</summary>
public readonly record struct StandInEvent(string Name, IReadOnlyDictionary<string, object> Values);
