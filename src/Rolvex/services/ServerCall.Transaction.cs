/*
 * Tracks how far the player gets through named funnels and posts each step with its timing.
 * Transaction keeps one TransactionData per kind in _transactionsState, so the step number and
 * times it sends depend on the earlier calls for that kind. The static constructor ties
 * ResetStatics to EngineLoop.Resetting, after which each funnel begins again at step 1.
 */
using Rolvex.Engine;

namespace Rolvex.Online;

/// <summary>The funnel steps posted to "transaction/".</summary>
public partial class ServerCall
{
    public const string TRANSACTION_STARTUP = "startup";
    public const int TRANSACTION_STARTUP_TOTAL = 5;
    public const string TRANSACTION_BUY_DIAMONDS = "buy_diamonds";
    public const string TRANSACTION_BUY_DIAMONDS_PROMO = "buy_diamonds_promo";
    public const string TRANSACTION_GET_ENERGY = "get_energy";
    public const string TRANSACTION_GET_COINS = "get_coins";
    public const string TRANSACTION_WHEEL_COINS = "wheel_coins";
    public const string TRANSACTION_MADNESS = "madness";

    /// <summary>
    /// A kind without an entry here is still posted, with a total of 0.
    /// </summary>
    static readonly Dictionary<string, int> Totals = new()
    {
        [TRANSACTION_STARTUP] = TRANSACTION_STARTUP_TOTAL, [TRANSACTION_BUY_DIAMONDS] = 3, [TRANSACTION_BUY_DIAMONDS_PROMO] = 3,
        [TRANSACTION_GET_ENERGY] = 3, [TRANSACTION_GET_COINS] = 3, [TRANSACTION_WHEEL_COINS] = 10, [TRANSACTION_MADNESS] = 4,
    };

    /// <summary>One funnel's progress, kept per kind for the process.</summary>
    public struct TransactionData
    {
        public int step, total;
        /// <summary>
        /// Milliseconds: length since the step before, acc_length since the first step. Both are 0
        /// on step 1.
        /// </summary>
        public double length, acc_length;
        public DateTime datetime;
        /// <summary>
        /// Set on the first step only, so a funnel that runs past midnight keeps its starting day.
        /// </summary>
        public string dateStr;
    }

    static readonly Dictionary<string, TransactionData> _transactionsState = new();

    /// <summary>The state of a funnel kind; false when none was reported yet.</summary>
    public static bool TryGetTransaction(string type, out TransactionData data) => _transactionsState.TryGetValue(type, out data);

    /// <summary>Records one step of the funnel <paramref name="type"/> and posts it; the reply is not read.</summary>
    public static void Transaction(string type, string tag, bool restart)
    {
        var now = DateTime.Now;
        if (restart || !_transactionsState.TryGetValue(type, out var t))
            t = new TransactionData { step = 1, total = Totals.GetValueOrDefault(type), datetime = now, dateStr = Today() };
        else
        {
            t.step++;
            // Must be taken before datetime moves on to now. Steps at 0, 2000 and 5000 ms give the
            // third a length of 3000 and an acc_length of 5000.
            t.length = (now - t.datetime).TotalMilliseconds;
            t.datetime = now;
            t.acc_length += t.length;
        }
        // t is a copy of the struct, so without this write the progress would be lost.
        _transactionsState[type] = t;
        var form = new HttpForm()
            .AddField("version", APP_VERSION).AddField("did", DeviceData.UniqueIdentifier).AddField("ttype", type)
            .AddField("step", t.step).AddField("total", t.total).AddField("tag", tag)
            .AddField("length", t.length.ToString(Inv)).AddField("acc_length", t.acc_length.ToString(Inv))
            .AddField("date", t.dateStr).AddField("lang", LANG).AddField("platform", PLATFORM);
        Post("transaction/", form, _ => { });
    }

    static ServerCall() => EngineLoop.Resetting += ResetStatics;

    internal static void ResetStatics()
    {
        _transactionsState.Clear();
        unusableMassiveUrl = null;
    }
}
