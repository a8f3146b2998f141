namespace Rolvex.Engine;

/// <summary>
/// One ad format of the ad-mediation stand-in (interstitial or rewarded): load, ready query and show per
/// ad unit, and the SDK's callbacks, each delivered on a later tick.
/// </summary>
public sealed class AdChannelStandIn
{
    enum SlotState { Idle, Loading, Ready }

    readonly AdMediationStandIn owner;
    readonly Dictionary<string, SlotState> slots = new(StringComparer.Ordinal);

    internal AdChannelStandIn(AdMediationStandIn owner, AdFormat format)
    {
        this.owner = owner;
        Format = format;
    }

    public AdFormat Format { get; }

    public event Action<string> Loaded, Displayed, Clicked, Hidden;
    /// <summary>Ad unit and error message.</summary>
    public event Action<string, string> LoadFailed, DisplayFailed;
    /// <summary>Ad unit, network name and revenue.</summary>
    public event Action<string, string, double> RevenuePaid, ReceivedReward;

    public bool IsReady(string adUnit) => State(adUnit) == SlotState.Ready;

    public void Load(string adUnit)
    {
        if (State(adUnit) != SlotState.Idle) return;
        slots[adUnit] = SlotState.Loading;
        var mode = owner.Mode;
        if (mode == AdSimulationMode.NeverReady) return;
        owner.Calls.After(owner.LoadDelay, () =>
        {
            if (State(adUnit) != SlotState.Loading) return;
            if (mode == AdSimulationMode.FailsToLoad)
            {
                slots[adUnit] = SlotState.Idle;
                LoadFailed?.Invoke(adUnit, "No fill");
                return;
            }
            slots[adUnit] = SlotState.Ready;
            Loaded?.Invoke(adUnit);
        });
    }

    public void Show(string adUnit)
    {
        string error = null;
        if (owner.Card != null) error = "Another ad is showing";
        else if (!IsReady(adUnit)) error = "No ad is loaded";
        else
        {
            slots[adUnit] = SlotState.Idle;
            if (owner.Mode == AdSimulationMode.FailsToShow) error = "The ad could not be displayed";
        }
        if (error != null)
        {
            owner.Calls.NextTick(() => DisplayFailed?.Invoke(adUnit, error));
            return;
        }
        owner.ShowCard(new AdCard(Format, adUnit, owner.CardSeconds));
        owner.Calls.NextTick(() => Displayed?.Invoke(adUnit));
    }

    internal void RaiseClicked(string adUnit) => Clicked?.Invoke(adUnit);

    /// <summary>The card has run its time: revenue, the reward of a rewarded ad, then hidden.</summary>
    internal void Finish(string adUnit)
    {
        RevenuePaid?.Invoke(adUnit, owner.NetworkName, owner.Revenue);
        if (Format == AdFormat.Rewarded) ReceivedReward?.Invoke(adUnit, owner.NetworkName, owner.Revenue);
        Hidden?.Invoke(adUnit);
    }

    SlotState State(string adUnit) => adUnit != null && slots.TryGetValue(adUnit, out var s) ? s : SlotState.Idle;
}
