using Rolvex.Engine;

namespace Rolvex.Core;

public partial class RolvexGame
{
    /// <summary>A race-screen power-up button was tapped: its power-up is asked to fire.</summary>
    public void triggerPowerUp(PowerupType type) => Log.Info("power-up " + type + " pressed");
}
