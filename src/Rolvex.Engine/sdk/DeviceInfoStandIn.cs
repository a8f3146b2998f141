namespace Rolvex.Engine;

/// <summary>Stand-in for the device facts a phone reports: its model text and the screen's safe area (the whole screen here).</summary>
public sealed class DeviceInfoStandIn
{
    public string Model { get; set; } = "Desktop";

    /// <summary>Set: the safe area the device reports; null: the whole screen.</summary>
    public RectF? ReportedSafeArea { get; set; }

    public RectF SafeArea => ReportedSafeArea ?? new RectF(0, 0, Screen.Width, Screen.Height);
}
