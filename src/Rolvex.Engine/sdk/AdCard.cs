namespace Rolvex.Engine;

/// <summary>The placeholder card the ad-mediation stand-in shows in place of an ad.</summary>
public sealed class AdCard
{
    internal AdCard(AdFormat format, string adUnit, float seconds)
    {
        Format = format;
        AdUnit = adUnit;
        Duration = Remaining = seconds;
    }

    public AdFormat Format { get; }
    public string AdUnit { get; }
    public float Duration { get; }
    public float Remaining { get; internal set; }
}
