namespace Rolvex.Engine;

/// <summary>Stand-in for the device's vibrator: counts the requests.</summary>
public sealed class VibrationStandIn
{
    public int Count { get; private set; }
    public long LastMilliseconds { get; private set; }

    public void Vibrate(long milliseconds)
    {
        Count++;
        LastMilliseconds = milliseconds;
    }
}
