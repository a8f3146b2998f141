/*
 * Compares two flow parameters at check time; the second constructor fixes the expected type and
 * binds the current one to a named variable, so each check reads that variable's value.
 */
using Rolvex.Engine;

namespace Rolvex.fsm;

/// <summary>The level type bound in <see cref="currentType"/> is <see cref="levelType"/>.</summary>
public sealed class LevelTypeCondition : FlowCondition
{
    public FlowParam<Track.LevelType> levelType = new();
    public FlowParam<Track.LevelType> currentType = new();

    public LevelTypeCondition() { }

    public LevelTypeCondition(Track.LevelType type, string boundTo)
    {
        levelType = type;
        currentType = FlowParam<Track.LevelType>.Bind(boundTo);
    }

    public override string Description => $"currentType = <b><color=#1133FF>{levelType.Value}</color></b>";
    protected override bool OnCheck() => currentType.Value == levelType.Value;
}
