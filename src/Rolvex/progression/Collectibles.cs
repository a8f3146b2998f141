namespace Rolvex.Economy;

/// <summary>The marble collection and the crown chest.</summary>
public static class Collectibles
{
    /// <summary>The crowns the crown chest holds.</summary>
    public const int MAX_CROWNS_IN_CHEST = 20;
}
