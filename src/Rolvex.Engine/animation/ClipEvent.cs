namespace Rolvex.Engine;

/// <summary>A named event at a time (seconds) of a clip.</summary>
public readonly record struct ClipEvent(float Time, string Name);
