using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.Core;

// The player's power-ups: the manager, the HUD buttons' presses, the per-step effects and the tutorial boxes.
public partial class RolvexGame
{
    /// <summary>The tutorial's loadout; the HUD has four buttons, so its fifth kind (GHOST) gets none.</summary>
    static readonly PowerupType[] TutorialLoadout = { PowerupType.SPEED, PowerupType.JUMP, PowerupType.SHRINK, PowerupType.BRAKE, PowerupType.GHOST };

    /// <summary>A power-up button was pressed: the player's power-up, outside tutorial levels.</summary>
    public void triggerPowerUp(PowerupType type)
    {
        Log.Info("power-up " + type + " pressed");
        if (levelType != Track.LevelType.TUTORIAL) powerupsManager.executePowerup(type);
    }

    public void ProcessPowerupEffects(float fixedDeltaTime)
    {
        powerupsManager.processSpeedBoosterEffect();
        powerupsManager.processGhostEffect(materialManager);
    }

    /// <summary>Usage counts per track: cleared for the menu, kept over a restart, saved at any other start.</summary>
    void SetUpPowerups(Track.LevelType type, bool restart)
    {
        if (type == Track.LevelType.MENU) powerupsManager.reset();
        else if (restart) powerupsManager.restore();
        else powerupsManager.saveCurrentValues();
    }

    /// <summary>
    /// Each HUD button takes the kind equipped in its slot of the active loadout bank (the tutorial's kinds in a
    /// tutorial); an empty slot shows dotted.
    /// </summary>
    void SetPowerupButtonsForRace(Track.LevelType type)
    {
        var assets = AssetsManager.instance;
        if (assets == null) return;
        int bank = User.ReadPowerupsBank();
        for (int slot = 0; slot < assets.powerupButtons.Length; slot++)
        {
            var button = assets.powerupButtons[slot];
            var kind = type == Track.LevelType.TUTORIAL && slot < TutorialLoadout.Length ? TutorialLoadout[slot] : User.ReadPowerupEquippedType(bank, slot);
            if (kind != PowerupType.INVALID) button.SetAsType(kind);
            else
            {
                button.powerType = PowerupType.INVALID;
                button.SetAsDotted(false);
            }
        }
    }

    /// <summary>The race's HUD: power-up buttons by the level's rules, back-to-menu, objectives, progress and track numbers by type.</summary>
    static void ShowRaceHud(Track.LevelType type)
    {
        var assets = AssetsManager.instance;
        if (assets == null) return;
        assets.setUIButtonsVisibility(true);
        bool menuOrTutorial = type is Track.LevelType.MENU or Track.LevelType.TUTORIAL;
        assets.backToMainMenuBtn?.GameObject.SetActive(!menuOrTutorial);
        assets.objectivesBtn?.GameObject.SetActive(type == Track.LevelType.ELIMINATION);
        assets.trackProgressPanel?.GameObject.SetActive(type == Track.LevelType.ELIMINATION);
        assets.track_number?.GameObject.SetActive(!menuOrTutorial);
        assets.track_number_next?.GameObject.SetActive(!menuOrTutorial);
    }

    /// <summary>On scene start: the board takes the HUD's rows, the buttons, back-to-menu, progress and massive panels hide.</summary>
    void HideRaceHud()
    {
        var assets = AssetsManager.instance;
        if (assets == null) return;
        race.finishLineManager.rows = assets.playersFinishLineRows;
        assets.safeArea?.GameObject.SetActive(true);
        assets.setUIButtonsVisibility(false);
        foreach (var o in new[] { assets.backToMainMenuBtn?.GameObject, assets.trackProgressPanel?.GameObject,
                     assets.massiveBigMarbleCounter, assets.massivePositionPanel })
            o?.SetActive(false);
    }
}
