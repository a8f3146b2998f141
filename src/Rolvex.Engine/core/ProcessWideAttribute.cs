namespace Rolvex.Engine;

/// <summary>
/// Marks a static field that outlives <see cref="EngineLoop.Reset"/> on purpose (immutable content, a lock, a
/// helper thread); on an auto-property or a field-like event, put it on the field (<c>[field: ProcessWide("...")]</c>).
/// Every other static of the game and the engine is cleared through <see cref="EngineLoop.Resetting"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ProcessWideAttribute : Attribute
{
    public ProcessWideAttribute(string reason) => Reason = reason;

    /// <summary>Why the value may be kept from one session of the process to the next.</summary>
    public string Reason { get; }
}
