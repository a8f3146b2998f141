namespace Rolvex.Economy;

public enum RewardType { STAR = 0, COINS = 1 }

/// <summary>A reward listed with an objective.</summary>
public sealed class Reward
{
    public RewardType type;
    public int amount;
}
