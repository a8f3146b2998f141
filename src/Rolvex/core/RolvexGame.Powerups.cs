using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.Core;

// The player's power-ups: the manager, the HUD buttons' presses, the per-step effects and the tutorial boxes.
public partial class RolvexGame
{
    /// <summary>Finishers of a massive race from which it may be skipped.</summary>
    public const int MASSIVE_SKIP_FINISHERS = 10;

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

    /// <summary>A new level: objectives and debug options close, objectives and back-to-menu hide; settings only on the menu level.</summary>
    static void LevelHud(Track.LevelType type)
    {
        var assets = AssetsManager.instance;
        if (assets == null) return;
        assets.HideObjectivesAndBack();
        bool menu = type == Track.LevelType.MENU;
        foreach (var o in new[] { assets.settingsBtn?.GameObject, assets.quastelMoreGamesBtn?.GameObject, assets.gameLogoTypeBG?.GameObject })
            o?.SetActive(menu);
    }

    /// <summary>
    /// A marble finished: the skip button hides, and comes back in a massive race from the tenth finisher; the
    /// player's finish closes the objectives and debug options, hides back-to-menu and, past the tutorial, the power-up buttons.
    /// </summary>
    static void FinisherHud(Track.LevelType type, bool isPlayer, int finished)
    {
        var assets = AssetsManager.instance;
        if (assets == null) return;
        assets.skipTutorialButton?.GameObject.SetActive(false);
        if (isPlayer)
        {
            assets.HideObjectivesAndBack();
            if (Economy.Progression.ActiveLevel > 0) assets.hidePowerupButtons();
        }
        if (type == Track.LevelType.MASSIVE && finished >= MASSIVE_SKIP_FINISHERS) assets.skipTutorialButton?.GameObject.SetActive(true);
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
                     assets.massiveBigMarbleCounter, assets.massivePositionPanel, assets.skipTutorialButton?.GameObject })
            o?.SetActive(false);
    }
}
