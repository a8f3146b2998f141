namespace Rolvex.Engine;

/// <summary>
/// The current state of a layer. <see cref="NormalizedTime"/> is the played time over the length: its integer
/// part counts the loops completed, and it keeps growing past 1 once a clip that does not loop has ended.
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => Name == name;
}
