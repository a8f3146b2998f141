namespace Rolvex.Economy;

/// <summary>Clears the economy's process-wide state, so that a boot (or a test) starts fresh.</summary>
internal static class EconomyStatics
{
    internal static void Reset()
    {
        Progression.Reset();
        Objectives.Reset();
        Collectibles.Reset();
        Inventory.Reset();
        Shop.ResetStatics();
    }
}
