using Rolvex.Dialogs;
using Rolvex.Menu;
using Rolvex.Race;

namespace Rolvex.Core;

public partial class AssetsManager
{
    const int TUTORIAL_BUTTONS = 4;

    static Track.LevelType? LevelType => RaceState.instance?.current_level?.type;

    /// <summary>
    /// Shows the power-up buttons with the clairvoyance button (not in menu, massive and tutorial levels; the tutorial
    /// reveals one disabled button per finished race), then hides the confirm, objectives and back-to-menu buttons and
    /// closes the objectives and the debug options.
    /// </summary>
    public void setUIButtonsVisibility(bool b)
    {
        var type = LevelType;
        bool shown = b && type is not (Track.LevelType.MENU or Track.LevelType.MASSIVE or Track.LevelType.TUTORIAL);
        foreach (var button in powerupButtons) if (button != null) button.visible = shown;
        clairvoyanceBtn?.GameObject.SetActive(shown);
        if (type == Track.LevelType.TUTORIAL)
            for (int i = 0; i < Math.Min(TUTORIAL_BUTTONS, powerupButtons.Length); i++)
                if (Economy.Progression.RaceIndex > i)
                {
                    powerupButtons[i].visible = true;
                    powerupButtons[i].showAsEnabled(false);
                }
        setUIConfirmButtonsVisibility(false);
        HideObjectivesAndBack();
    }

    /// <summary>The debug options and the objectives close; the objectives and back-to-menu buttons hide.</summary>
    public void HideObjectivesAndBack()
    {
        Popups.ClearAllPopupsOfType<PopupDebugOptions>();
        objectivesBtn?.GameObject.SetActive(false);
        Popups.ClearAllPopupsOfType<PopupObjectives>();
        backToMainMenuBtn?.GameObject.SetActive(false);
    }

    /// <summary>Hides every power-up button and the clairvoyance button.</summary>
    public void hidePowerupButtons()
    {
        foreach (var button in powerupButtons) if (button != null) button.visible = false;
        clairvoyanceBtn?.GameObject.SetActive(false);
    }

    Engine.GameObject _settingsShown;

    /// <summary>Sets the settings button and the object that shows and hides it (its holder, or the button itself).</summary>
    public void setSettingsButton(UIOptionButton button, Engine.GameObject shown)
    {
        settingsBtn = button;
        _settingsShown = shown;
    }

    /// <summary>Shows or hides the settings button, when the scene has one.</summary>
    public void showSettingsButton(bool shown)
    {
        if (settingsBtn != null && !settingsBtn.IsDestroyed) (_settingsShown ?? settingsBtn.GameObject).SetActive(shown);
    }

    /// <summary>Shows or hides the accept and cancel buttons of the pin placement, each with its released look.</summary>
    public void setUIConfirmButtonsVisibility(bool b)
    {
        foreach (var button in new[] { acceptBtn, cancelBtn })
        {
            if (button == null) continue;
            button.GameObject.SetActive(b);
            button.resetImage();
        }
    }

    /// <summary>Every power-up button starts charging with its type's start-of-race time; the amounts are hidden.</summary>
    public void resetPowerupButtons()
    {
        if (RolvexGame.instance == null) return;
        foreach (var button in powerupButtons)
        {
            if (button == null) continue;
            button.restart(PowerUpButton.StartChargeTime(button.powerType));
            button.setAmountLeft(PowerUpButton.AMOUNT_HIDDEN);
        }
    }

    /// <summary>Opacity of every power-up button (0.4 while the player's marble is stunned, 1 after).</summary>
    public void setPowerupButtonsTransparency(float alpha)
    {
        foreach (var button in powerupButtons) button?.setTransparency(alpha);
    }

    /// <summary>The first power-up button of a type; none when no button has it.</summary>
    public PowerUpButton getPowerupButtonByType(PowerupType powerup) =>
        powerupButtons.FirstOrDefault(b => b != null && b.powerType == powerup);

    /// <summary>Clicks a type's button as a tap would; false when no button has the type.</summary>
    public bool pressPowerupButtonByType(PowerupType powerup)
    {
        var button = getPowerupButtonByType(powerup);
        if (button?.btn == null) return false;
        button.btn.ExecuteClick();
        return true;
    }
}
