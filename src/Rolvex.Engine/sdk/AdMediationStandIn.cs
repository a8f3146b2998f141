using System.Numerics;

namespace Rolvex.Engine;

/// <summary>
/// Stand-in for the ad-mediation SDK. It simulates loading (ready after a delay, never ready, or failing)
/// and shows a placeholder card for a few seconds in place of an ad, after which it reports the ad hidden
/// (and a rewarded ad rewarded). The SDK key is never kept or logged.
/// </summary>
public sealed class AdMediationStandIn
{
    internal readonly DeferredCalls Calls = new();

    public AdMediationStandIn()
    {
        Interstitial = new AdChannelStandIn(this, AdFormat.Interstitial);
        Rewarded = new AdChannelStandIn(this, AdFormat.Rewarded);
    }

    public AdSimulationMode Mode { get; set; } = AdSimulationMode.ReadyAfterDelay;
    /// <summary>Seconds from a load request to its answer.</summary>
    public float LoadDelay { get; set; } = 2f;
    /// <summary>Seconds the placeholder card stays up.</summary>
    public float CardSeconds { get; set; } = 3f;
    public string NetworkName { get; set; } = "Stand-in network";
    public double Revenue { get; set; } = 0.01;

    public AdChannelStandIn Interstitial { get; }
    public AdChannelStandIn Rewarded { get; }

    public bool IsInitialised { get; private set; }
    public bool WasGivenKey { get; private set; }
    public string UserId { get; private set; }
    public bool HasUserConsent { get; set; }
    public bool IsAgeRestrictedUser { get; set; }
    public bool DoNotSell { get; set; }

    /// <summary>Raised on the tick after <see cref="Initialise"/>.</summary>
    public event Action Initialised;

    /// <summary>The card on screen, or null.</summary>
    public AdCard Card { get; private set; }

    public void Initialise(string sdkKey, string userId)
    {
        WasGivenKey = !string.IsNullOrEmpty(sdkKey);
        UserId = userId;
        Calls.NextTick(() =>
        {
            IsInitialised = true;
            Initialised?.Invoke();
        });
    }

    /// <summary>A click on the card (the UI may forward one).</summary>
    public void ClickCard()
    {
        if (Card != null) Channel(Card.Format).RaiseClicked(Card.AdUnit);
    }

    public void Tick(float dt)
    {
        if (Card != null)
        {
            Card.Remaining -= dt;
            if (Card.Remaining <= 0f)
            {
                var done = Card;
                Card = null;
                Channel(done.Format).Finish(done.AdUnit);
            }
        }
        Calls.Tick(dt);
    }

    internal void ShowCard(AdCard card) => Card = card;

    AdChannelStandIn Channel(AdFormat f) => f == AdFormat.Rewarded ? Rewarded : Interstitial;

    /// <summary>Draws the card over the whole screen (an effects-pass handler).</summary>
    public void DrawCard(IDraw2D draw)
    {
        var card = Card;
        if (card == null) return;
        float w = draw.ScreenWidth, h = draw.ScreenHeight;
        draw.FillRect(new RectF(0, 0, w, h), new ColorF(0, 0, 0, 0.85f));
        var panel = new RectF(w * 0.2f, h * 0.25f, w * 0.6f, h * 0.5f);
        draw.FillRect(panel, new ColorF(0.16f, 0.17f, 0.22f));
        float size = h * 0.06f;
        Centered(draw, "ADVERTISEMENT", panel, panel.Y + panel.Height * 0.2f, size, true);
        Centered(draw, card.Format == AdFormat.Rewarded ? "Rewarded video (stand-in)" : "Interstitial (stand-in)",
            panel, panel.Y + panel.Height * 0.45f, size * 0.6f, false);
        Centered(draw, $"{MathF.Ceiling(Math.Max(card.Remaining, 0f)):0}", panel, panel.Y + panel.Height * 0.65f, size, true);
    }

    static void Centered(IDraw2D draw, string text, RectF panel, float y, float size, bool bold)
    {
        var extent = draw.MeasureText(text, size, bold);
        draw.DrawText(text, new Vector2(panel.X + (panel.Width - extent.X) / 2f, y), size, ColorF.White, bold);
    }
}
