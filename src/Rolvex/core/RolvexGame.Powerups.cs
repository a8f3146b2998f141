using Rolvex.Engine;

namespace Rolvex.Core;

public partial class RolvexGame
{
    /// <summary>The tutorial's loadout; the HUD has four buttons, so its fifth kind (GHOST) gets none.</summary>
    static readonly PowerupType[] TutorialLoadout = { PowerupType.SPEED, PowerupType.JUMP, PowerupType.SHRINK, PowerupType.BRAKE, PowerupType.GHOST };

    /// <summary>A race-screen power-up button was tapped (or its shortcut key): the manager fires it, never in a tutorial.</summary>
    public void triggerPowerUp(PowerupType type)
    {
        if (levelType != Track.LevelType.TUTORIAL) powerupsManager.executePowerup(type);
    }

    /// <summary>
    /// Each HUD button takes the kind equipped in its slot of the active loadout bank (the tutorial's kinds in a
    /// tutorial), an empty slot shows dotted; then every button starts its start-of-race charge and is shown.
    /// </summary>
    void SetPowerupButtonsForRace(Track.LevelType type)
    {
        var assets = AssetsManager.instance;
        if (assets == null) return;
        int bank = User.ReadPowerupsBank();
        for (int slot = 0; slot < assets.powerupButtons.Length; slot++)
        {
            var button = assets.powerupButtons[slot];
            int kind = type == Track.LevelType.TUTORIAL && slot < TutorialLoadout.Length ? (int)TutorialLoadout[slot] : User.ReadPowerupEquipped(bank, slot);
            if (kind >= 0 && kind < (int)PowerupType.TOTAL) button.SetAsType((PowerupType)kind);
            else
            {
                button.powerType = PowerupType.INVALID;
                button.SetAsDotted(false);
            }
        }
        assets.resetPowerupButtons();
        assets.setUIButtonsVisibility(true);
    }
}
