namespace Rolvex.Engine;

/// <summary>A product of the store stand-in with its localized title and price, and the receipt of its last purchase.</summary>
public sealed class StoreProduct
{
    public string Id { get; init; }
    public string Title { get; init; }
    public string Description { get; init; }
    public decimal LocalizedPrice { get; init; }
    public string LocalizedPriceString { get; init; }
    public string IsoCurrencyCode { get; init; }
    public bool AvailableToPurchase { get; init; } = true;
    public string TransactionId { get; internal set; }
    public string Receipt { get; internal set; }
    public bool HasReceipt => Receipt != null;

    public override string ToString() => Id;
}
