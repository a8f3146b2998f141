using Rolvex.Engine;

namespace Rolvex.Online;

/// <summary>Makes the device's vibrator vibrate.</summary>
public static class Vibration
{
    public static void Vibrate(long milliseconds) => SdkStandIns.Vibration.Vibrate(milliseconds);
}
