namespace Rolvex.Engine;

/// <summary>A move to another state when all conditions hold (and, for an end transition, when the clip reaches its end).</summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string to, bool atEnd, params AnimatorCondition[] conditions)
    {
        To = to ?? throw new ArgumentNullException(nameof(to));
        AtEnd = atEnd;
        Conditions = conditions ?? Array.Empty<AnimatorCondition>();
    }

    public string To { get; }
    /// <summary>Taken only when the clip reaches its end (each loop's end for a looping clip).</summary>
    public bool AtEnd { get; }
    public IReadOnlyList<AnimatorCondition> Conditions { get; }
}
