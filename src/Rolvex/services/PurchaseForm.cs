namespace Rolvex.Online;

/// <summary>One purchase report, as queued, sent and kept in the backup file (one JSON line each).</summary>
public sealed class PurchaseForm
{
    public string pass, did, version, platform, productId, currency, price, amount, receipt;
}
