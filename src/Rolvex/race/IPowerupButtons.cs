namespace Rolvex.Race;

/// <summary>A HUD power-up button as the power-ups use it: its charge, its restart, its flashing and its opacity.</summary>
public interface IPowerupButton
{
    bool charged { get; }
    /// <summary>Starts charging again from <paramref name="progress"/> (0 empty).</summary>
    void restart(float progress);
    /// <summary>A flashing button shows that its effect runs.</summary>
    void showFlashing(bool on);
}

/// <summary>The race screen's row of power-up buttons.</summary>
public interface IPowerupButtons
{
    /// <summary>The button of a kind, null when the loadout has none.</summary>
    IPowerupButton getPowerupButtonByType(PowerupType type);
    /// <summary>Presses the button of a kind as a player would.</summary>
    void pressPowerupButtonByType(PowerupType type);
    /// <summary>Opacity of every button (0.4 while the player's marble is stunned, 1 after).</summary>
    void setTransparency(float alpha);
}

/// <summary>The power-up buttons of the race screen in use; none outside a race screen.</summary>
public static class PowerupButtons
{
    public static IPowerupButtons Current { get; set; }
}
