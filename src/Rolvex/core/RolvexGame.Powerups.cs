using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.Core;

// The player's power-ups: the manager, the buttons' presses, the per-step effects and the tutorial boxes.
public partial class RolvexGame
{
    public readonly PowerUpsManager powerUpsManager = new();
    public List<int> tutorialTriggers { get; set; } = new();

    /// <summary>A power-up button was pressed: the player's power-up, outside tutorial levels.</summary>
    public void triggerPowerUp(PowerupType type)
    {
        if (levelType != Track.LevelType.TUTORIAL) powerUpsManager.executePowerup(type);
    }

    public void ProcessPowerupEffects(float fixedDeltaTime)
    {
        powerUpsManager.processSpeedBoosterEffect();
        powerUpsManager.processGhostEffect(materialManager);
    }

    /// <summary>
    /// Usage counts per track (cleared for the menu, kept over a restart, saved at any other start) and the
    /// buttons charged from their start: the stand-in buttons with the player's loadout while the screen has none.
    /// </summary>
    void SetUpPowerups(Track.LevelType type, bool restart)
    {
        if (type == Track.LevelType.MENU) powerUpsManager.reset();
        else if (restart) powerUpsManager.restore();
        else powerUpsManager.saveCurrentValues();

        var buttons = PowerupButtons.Current as PowerupButtonsStandIn;
        if (PowerupButtons.Current != null && buttons == null) return;
        buttons ??= GameObject.AddComponent<PowerupButtonsStandIn>();
        buttons.pressed = triggerPowerUp;
        int bank = User.ReadPowerupsBank();
        var kinds = new List<PowerupType>();
        for (int slot = 0; slot < AILoadout.SLOTS; slot++)
        {
            int p = User.ReadPowerupEquipped(bank, slot);
            if (p >= 0 && p < (int)PowerupType.TOTAL) kinds.Add((PowerupType)p);
        }
        buttons.SetLoadout(kinds);
    }

    /// <summary>
    /// A tutorial box froze the race. The tutorial popups are not part of the game yet: the box is logged and the
    /// race goes on at once.
    /// </summary>
    public void showTutorialPopup(int index)
    {
        Log.Info("Tutorial box " + index);
        race?.FreezeAllBalls(false);
    }
}
