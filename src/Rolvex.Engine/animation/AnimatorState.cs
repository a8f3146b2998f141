namespace Rolvex.Engine;

/// <summary>A named state of an animator layer: the clip it plays and the transitions out of it, checked in order.</summary>
public sealed class AnimatorState
{
    readonly List<AnimatorTransition> transitions = new();

    internal AnimatorState(string name, AnimationClip clip) { Name = name; Clip = clip; }

    public string Name { get; }
    /// <summary>The clip played; none for an empty state of length 0.</summary>
    public AnimationClip Clip { get; }
    public float Length => Clip?.Length ?? 0f;
    public bool Loop => Clip?.Loop ?? false;
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    public AnimatorState AddTransition(AnimatorTransition t) { transitions.Add(t); return this; }

    /// <summary>Goes to <paramref name="to"/> as soon as the int parameter equals the value.</summary>
    public AnimatorState When(string parameter, int value, string to) => AddTransition(new(to, false, new AnimatorCondition(parameter, value, false)));

    /// <summary>Goes to <paramref name="to"/> as soon as the bool parameter has the value.</summary>
    public AnimatorState When(string parameter, bool value, string to) => AddTransition(new(to, false, new AnimatorCondition(parameter, value ? 1 : 0, true)));

    /// <summary>Goes to <paramref name="to"/> when the clip reaches its end.</summary>
    public AnimatorState OnEnd(string to) => AddTransition(new(to, true));

    public override string ToString() => Name;
}
