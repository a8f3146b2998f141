/*
 * Records each purchase as a form of ready-made strings, queues it with the batching base class,
 * and builds the HTTP form when a batch is due. Numbers become text once, at queue time, so the
 * key and the sent fields rest on the same values. Interval and batch size are static, shared by
 * all instances and restored when the engine loop resets.
 */
using System.Globalization;
using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.Online;

/// <summary>Reports every completed in-app purchase, with its receipt, to "purchase/" in batches.</summary>
public class TrackingPurchases : BatchSender<PurchaseForm>
{
    public const string BACKUP_FILE = "system.data";

    public static float transmissionTimer = 5f;
    public static int maxEventsCount = 5;
    static TrackingPurchases() => EngineLoop.Resetting += () => { transmissionTimer = 5f; maxEventsCount = 5; };

    public static TrackingPurchases instance => Singletons.instance?.trackingPurchases;

    protected override string BackupFileName => BACKUP_FILE;
    protected override string PathName => "purchase/";
    protected override string LogLabel => "Tracking Purchase";
    protected override string StartLine => "<color=#33FFFF><b>Sending tracking purchase request...</b></color> batch size: ";
    protected override float Interval => transmissionTimer;
    protected override int MaxBatch => maxEventsCount;

    /// <summary>Queues the report of one purchase.</summary>
    public void sendPurchase(string productID, string currency, decimal price, int amount, string receipt)
    {
        string did = LoginManager.ConnectionId;
        // One string serves both the key and the amount field, so the two cannot differ in
        // formatting.
        string amountText = amount.ToString(CultureInfo.InvariantCulture);
        Log.Info("queue purchase event... " + string.Format(CultureInfo.InvariantCulture, "productID:{0}, currency:{1}, amount:{2}", productID, currency, amount));
        // Invariant culture keeps a point as decimal separator on every device: 4.99m is sent as
        // "4.99", never "4,99". Null texts become empty fields.
        Enqueue(new PurchaseForm
        {
            pass = ServerCall.KeyedPass(did, productID, amountText, receipt), did = did, version = ServerCall.APP_VERSION,
            platform = ServerCall.PLATFORM, productId = productID ?? "", currency = currency ?? "",
            price = price.ToString(CultureInfo.InvariantCulture), amount = amountText, receipt = receipt ?? "",
        });
    }

    protected override HttpForm BatchForm(IReadOnlyList<PurchaseForm> batch)
    {
        // Expects at least one purchase. One alone uses plain names such as product_id; several
        // use product_id0, product_id1 and so on, with version, platform and did sent once from
        // the first.
        var f = new HttpForm();
        var first = batch[0];
        if (batch.Count == 1)
            return f.AddField("pass", first.pass).AddField("did", first.did).AddField("version", first.version)
                .AddField("platform", first.platform).AddField("product_id", first.productId).AddField("currency", first.currency)
                .AddField("price", first.price).AddField("amount", first.amount).AddField("receipt", first.receipt);
        f.AddField("batch", batch.Count).AddField("version", first.version).AddField("platform", first.platform).AddField("did", first.did);
        for (int i = 0; i < batch.Count; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            var p = batch[i];
            f.AddField("pass" + n, p.pass).AddField("product_id" + n, p.productId).AddField("currency" + n, p.currency)
                .AddField("price" + n, p.price).AddField("amount" + n, p.amount).AddField("receipt" + n, p.receipt);
        }
        return f;
    }
}
