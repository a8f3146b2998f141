/*
 * Receives the client's reports and stores them, and answers a few small status requests.
 * tracking/ and purchase/ work alike: BatchSize gives the number of entries, each entry is checked
 * for length and then for its own pass, and the good ones go to the store in one call. A bad entry
 * is skipped and counted, and the request is refused only when no entry is left. The funnel steps
 * stored by transaction/ are what count/ counts.
 */
using System.Globalization;

namespace Rolvex.Server;

/// <summary>Telemetry and purchase batches, re-synchronisation, the funnel steps, the counter and the diagnostic request.</summary>
static class ReportEndpoints
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    /// <summary>Largest batch a request may carry.</summary>
    const int MaxBatch = 500;
    /// <summary>The only table and keys the counter answers for.</summary>
    public const string COUNT_TABLE = "rolvex_transactions";

    public static IEnumerable<Endpoint> All()
    {
        // EntryFields lets the form's length check pass over these fields, so one entry that is
        // too long costs only itself and not the whole batch.
        yield return new Endpoint("tracking/", new[] { "version", "platform", "did" }, PassKind.PerEntry, null, null, TrackingAsync)
            { EntryFields = EventFields };
        yield return new Endpoint("purchase/", new[] { "version", "platform", "did" }, PassKind.PerEntry, null, null, PurchaseAsync)
            { EntryFields = PurchaseFields };
        // Both paths share one handler that stores nothing and answers ok=1.
        foreach (var path in new[] { "resynch/", "play/" })
            yield return new Endpoint(path, new[] { "pass", "did", "version", "level", "track", "env" }, PassKind.Keyed,
                (s, f) => s.Keyed(f["did"], f["track"]), null, (_, _) => new Reply().Add("ok", "1"));
        yield return new Endpoint("transaction/", new[] { "version", "did", "ttype", "step", "total", "tag", "length", "acc_length", "date", "lang", "platform" },
            PassKind.None, null, null, TransactionAsync);
        yield return new Endpoint("count/", new[] { "version", "did", "lang", "platform", "tname", "pkey", "pvalue" }, PassKind.None, null, null, CountAsync);
        yield return new Endpoint("test/", new[] { "pass", "version", "did", "lang", "platform" }, PassKind.Nonce, null,
            (s, f) => s.Reply(f["pass"]), (_, _) => new Reply().Add("updated", "1"));
    }

    /// <summary>
    /// The handler checks the lengths of exactly these names, and the form's own check skips them.
    /// A new per-entry field must be added here, or an indexed one is not measured by EntryFits.
    /// </summary>
    static readonly string[] EventFields = { "pass", "type", "level_type", "v1", "v2", "extra", "id" };
    static readonly string[] PurchaseFields = { "pass", "product_id", "currency", "price", "amount", "receipt" };

    /// <summary>Why a batch stores nothing: every entry was too long, else some had a wrong pass.</summary>
    static Reply NoneStored(int wrongPass) => Reply.Refused(wrongPass > 0 ? "invalid pass" : "entry too long");

    /// <summary>The batch size: "batch" when present (2 or more), else 1 entry with unindexed names.</summary>
    static int BatchSize(RequestForm f, out string error)
    {
        error = null;
        // Without "batch" the request is a single entry with plain names. A batch of one has to be
        // sent that way, because batch=1 is refused below along with 0, 501 and text that is not a
        // number.
        if (!f.Has("batch")) return 1;
        if (f.TryInt("batch", out int n) && n >= 2 && n <= MaxBatch) return n;
        error = "invalid batch";
        // The 0 is only a filler; callers test error before they use the size.
        return 0;
    }

    static string Field(RequestForm f, string name, int i, bool single) => f.Entry(name, i, single);

    static async ValueTask<Reply> TrackingAsync(ServerContext ctx, RequestForm f)
    {
        int n = BatchSize(f, out string error);
        if (error != null) return Reply.Refused(error);
        // Decides how names are read for the whole loop: "type" for a single entry, "type0",
        // "type1" and so on for a batch.
        bool single = !f.Has("batch");
        var events = new List<TelemetryEvent>();
        int refused = 0, wrongPass = 0;
        for (int i = 0; i < n; i++)
        {
            // Length is tested before the pass, so an entry that is too long counts as refused but
            // not as a wrong pass, and no hash is computed for it.
            if (!f.EntryFits(EventFields, i, single)) { refused++; continue; }
            string type = Field(f, "type", i, single), v1 = Field(f, "v1", i, single), pass = Field(f, "pass", i, single);
            // Each entry's pass covers the device, its type and its v1, so a pass from one entry
            // does not fit another that differs in these.
            if (!Signing.Same(pass, ctx.Signing.Keyed(f["did"], type, v1))) { refused++; wrongPass++; continue; }
            string id = Field(f, "id", i, single);
            // An entry without an id gets a random one, so sending it again produces a different
            // id. The version, platform, "create_date", "fps" and "env" are read by plain name and
            // shared by the whole batch.
            events.Add(new TelemetryEvent(id.Length > 0 ? id : Guid.NewGuid().ToString("N"), f["did"], type,
                Field(f, "level_type", i, single), v1, Field(f, "v2", i, single), Field(f, "extra", i, single), f["version"],
                f["create_date"], f["platform"], f["fps"], f["env"]));
        }
        // Of three entries with one too long and two with a wrong pass, refused is 3 and wrongPass
        // 2, so the reason given is "invalid pass"; "entry too long" is given only when wrongPass
        // is 0.
        if (events.Count == 0) return NoneStored(wrongPass);
        int added = await ctx.Store.AddTelemetryAsync(events).ConfigureAwait(false);
        // "stored" is the number the store reports, while "refused" counts only the entries
        // dropped in the loop above.
        return new Reply().Add("stored", added).Add("refused", refused);
    }

    static async ValueTask<Reply> PurchaseAsync(ServerContext ctx, RequestForm f)
    {
        int n = BatchSize(f, out string error);
        if (error != null) return Reply.Refused(error);
        bool single = !f.Has("batch");
        var reports = new List<PurchaseReport>();
        int refused = 0, wrongPass = 0;
        for (int i = 0; i < n; i++)
        {
            if (!f.EntryFits(PurchaseFields, i, single)) { refused++; continue; }
            string product = Field(f, "product_id", i, single), amount = Field(f, "amount", i, single), receipt = Field(f, "receipt", i, single);
            // The pass covers the device, product, amount and receipt in this order; the texts are
            // used as sent, so "1" and "1.0" need different passes.
            if (!Signing.Same(Field(f, "pass", i, single), ctx.Signing.Keyed(f["did"], product, amount, receipt))) { refused++; wrongPass++; continue; }
            reports.Add(new PurchaseReport(f["did"], f["version"], f["platform"], product, Field(f, "currency", i, single),
                Field(f, "price", i, single), amount, receipt));
        }
        if (reports.Count == 0) return NoneStored(wrongPass);
        int added = await ctx.Store.AddPurchasesAsync(reports).ConfigureAwait(false);
        return new Reply().Add("stored", added).Add("refused", refused);
    }

    static async ValueTask<Reply> TransactionAsync(ServerContext ctx, RequestForm f)
    {
        // Only these two must be numbers; the lengths and the date are stored as the text that was
        // sent.
        if (!f.TryInt("step", out int step) || !f.TryInt("total", out int total)) return Reply.Refused("invalid step");
        await ctx.Store.AddTransactionAsync(new TransactionStep(f["did"], f["ttype"], step, total, f["tag"], f["length"], f["acc_length"],
            f["date"], f["version"])).ConfigureAwait(false);
        return new Reply();
    }

    /// <summary>Counts funnel rows; only the transactions table and its two keys are answered, whatever else is asked.</summary>
    static async ValueTask<Reply> CountAsync(ServerContext ctx, RequestForm f)
    {
        if (f["tname"] != COUNT_TABLE || f["pkey"] != "Id") return Reply.Refused("unknown table or key");
        // The second key is optional: "skey" is not in the endpoint's list and reads as "" when
        // missing.
        string skey = f["skey"];
        if (skey.Length > 0 && skey != "signature") return Reply.Refused("unknown secondary key");
        // A null value tells the store that no second key was asked for. With "skey" given but
        // "svalue" missing, it receives "" instead.
        return new Reply().Add("r", await ctx.Store.CountTransactionsAsync(f["pvalue"], skey.Length > 0 ? f["svalue"] : null).ConfigureAwait(false));
    }
}
