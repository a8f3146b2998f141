namespace Rolvex.Engine;

/// <summary>Stand-in for the rate-the-app controller of the platform pack: records the prompts and the store-page requests.</summary>
public sealed class RatePromptStandIn(UrlOpenerStandIn urlOpener)
{
    /// <summary>The pack's setting that switches the prompt on.</summary>
    public bool Enabled { get; set; } = true;
    public string StoreId { get; set; } = "com.frelith.rolvex";
    public string StoreWebHost { get; set; } = "https://play.google.com";
    public int TimesShown { get; private set; }

    public void AskForReviewNow()
    {
        TimesShown++;
        Log.Info("Rate prompt shown");
    }

    /// <summary>Asks the URL opener for the app's store page.</summary>
    public bool OpenStorePage() => urlOpener.Open($"{StoreWebHost}/store/apps/details?id={Uri.EscapeDataString(StoreId)}");
}
