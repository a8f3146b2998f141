namespace Rolvex.Economy;

/// <summary>The three currencies, as the top bar shows them.</summary>
public enum CurrencyKind { Coins, Diamonds, Energy }
