namespace Rolvex.Engine;

/// <summary>A parameter equal to a value: an int parameter, or a bool one (true as 1, false as 0).</summary>
public readonly record struct AnimatorCondition(string Parameter, int Value, bool IsBool);
