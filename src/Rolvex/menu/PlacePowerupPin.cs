using Rolvex.Engine;

namespace Rolvex.Menu;

/// <summary>The marker the race camera puts where a SPEED, SHRINK or JUMP power-up would take effect.</summary>
public sealed class PlacePowerupPin : Component
{
    public GameObject jump, shrink, time, speed;
    public PowerupType type = PowerupType.INVALID;

    public bool visible
    {
        get => GameObject.ActiveSelf;
        set => GameObject.SetActive(value);
    }

    /// <summary>The icon of SPEED, SHRINK or JUMP; any other type shows none.</summary>
    public void show(PowerupType t)
    {
        type = t;
        jump?.SetActive(t == PowerupType.JUMP);
        shrink?.SetActive(t == PowerupType.SHRINK);
        speed?.SetActive(t == PowerupType.SPEED);
        time?.SetActive(false);
    }
}
