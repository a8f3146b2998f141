using System.Globalization;
using Rolvex.Engine;

namespace Rolvex.Economy;

/// <summary>
/// The diamond shop over the platform's in-app purchasing: registers the six diamond packs, learns their prices,
/// buys a pack for a store popup and, on a completed purchase, reports it, credits the diamonds once, confirms it
/// with the store and sends the purchase events. The only place that adds diamonds.
/// </summary>
public sealed partial class Shop : Component, IPurchaseListener
{
    public const int PROMO_PRODUCT_INDEX = 5;

    public static readonly string[] consumables =
    {
        "com.frelith.rolvex.diamonds1", "com.frelith.rolvex.diamonds2", "com.frelith.rolvex.diamonds3",
        "com.frelith.rolvex.diamonds4", "com.frelith.rolvex.diamonds5", "com.frelith.rolvex.diamonds_promo",
    };

    static readonly int[] defaultAmounts = { 11, 51, 121, 301, 1501, 101 };

    /// <summary>Diamonds per product; a store title "(xN)" replaces the entry once the store is initialised.</summary>
    public static int[] amounts = (int[])defaultAmounts.Clone();
    public static decimal[] prices = Array.Empty<decimal>();
    public static string[] currency = Array.Empty<string>();
    public static string[] pricesLocalized = Array.Empty<string>();

    static InAppPurchasingStandIn m_StoreController;
    static bool initialising;

    /// <summary>A purchase attempt has ended and the status popup has not yet seen it.</summary>
    static bool _purchaseCompleted;
    static Action<bool> _callback;
    /// <summary>Transactions credited in this process: a purchase delivered again is not credited again.</summary>
    static readonly HashSet<string> creditedTransactions = new(StringComparer.Ordinal);

    public override void Start()
    {
        if (m_StoreController == null) InitializePurchasing();
    }

    public static bool IsInitialized() => m_StoreController != null;

    /// <summary>Registers the six products as consumables with the store and keeps this object across scene loads.</summary>
    public void InitializePurchasing()
    {
        if (IsInitialized() || initialising) return;
        initialising = true;
        SdkStandIns.Purchasing.Initialize(consumables, this);
        GameObject.DontDestroyOnLoad(GameObject);
    }

    public void OnInitialized(InAppPurchasingStandIn store)
    {
        Log.Info("<color=#AAFF77>SHOP OnInitialized: PASS</color>");
        initialising = false;
        m_StoreController = store;
        prices = new decimal[consumables.Length];
        currency = new string[consumables.Length];
        pricesLocalized = new string[consumables.Length];
        for (int i = 0; i < consumables.Length; i++)
        {
            var product = store.Products.FirstOrDefault(p => string.Equals(p.Id, consumables[i], StringComparison.Ordinal));
            if (product == null) continue;
            prices[i] = product.LocalizedPrice;
            currency[i] = product.IsoCurrencyCode;
            pricesLocalized[i] = product.LocalizedPriceString;
            int amount = ExtractAmountFromTitle(product.Title);
            if (amount > 0) amounts[i] = amount;
        }
    }

    public void OnInitializeFailed(InitializationFailureReason reason)
    {
        initialising = false;
        Log.Info("<color=#AAFF77>OnInitializeFailed InitializationFailureReason:" + reason + "</color>");
    }

    /// <summary>
    /// The diamonds of a product title "Name (xN)" or "Name (N)": the number inside the first brackets, "x" dropped;
    /// 0 when there is none, when it is a single character or not a number.
    /// </summary>
    public static int ExtractAmountFromTitle(string title)
    {
        Log.Info("Product title: " + title);
        var pieces = (title ?? "").Split('(');
        if (pieces.Length < 2) return 0;
        int close = pieces[1].IndexOf(')');
        if (close < 0) return 0;
        string inside = pieces[1][..close];
        if (inside.Length <= 1) return 0;
        inside = inside.ToLowerInvariant();
        if (inside.StartsWith('x')) inside = inside[1..];
        return int.TryParse(inside, NumberStyles.None, CultureInfo.InvariantCulture, out int amount) ? amount : 0;
    }

    /// <summary>Restoring purchases needs the Apple store extension, which the purchasing stand-in does not offer.</summary>
    public static void RestorePurchases()
    {
        if (!IsInitialized())
        {
            Log.Info("<color=#AAFF77>RestorePurchases FAIL. Not initialized.</color>");
            return;
        }
        Log.Info("<color=#AAFF77>RestorePurchases FAIL. Not supported on this platform. Current = " + PlatformName() + "</color>");
    }

    static string PlatformName() =>
        OperatingSystem.IsLinux() ? "LinuxPlayer" : OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "Unknown";

    static Shop() => EngineLoop.Resetting += ResetStatics;

    internal static void ResetStatics()
    {
        amounts = (int[])defaultAmounts.Clone();
        prices = Array.Empty<decimal>();
        currency = Array.Empty<string>();
        pricesLocalized = Array.Empty<string>();
        m_StoreController = null;
        initialising = false;
        _purchaseCompleted = false;
        _callback = null;
        creditedTransactions.Clear();
    }
}
