using Rolvex.Engine;
using Rolvex.Menu;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>
/// A power-up explained: its icon, title, description and hint, and one button that equips it or just closes
/// ("EQUIP" or "OK", the caller's label). The callback learns whether the power-up is to be equipped.
/// </summary>
public sealed class PopupPowerupInfo : PanelPopup
{
    public Label title, description, hint, buttonLabel;
    /// <summary>The power-up's icon, as the race shows it.</summary>
    public PowerUpButton button;
    public PowerupType powerup = PowerupType.INVALID;
    public bool doEquip;
    internal UIOptionButton equipButton, closeButton;

    public static void show(PowerupType powerupType, string buttonLabel, Action<bool> callback)
    {
        var p = Popups.Get<PopupPowerupInfo>();
        var ps = Params(() => callback?.Invoke(p.doEquip));
        ps["powerup"] = powerupType;
        ps["button_text"] = buttonLabel;
        p.AddToQueue(PopupPriority.HIGH, true, ps);
    }

    protected internal override void BuildLayout()
    {
        Frame(1100, 760, PopupStyle.Blue);
        title = titleLabel;
        button = PowerUpButton.Create(face, "Powerup", 220, PowerupType.INVALID, raceButton: false);
        button.GetComponent<RectTransform>().At(-360, -120);
        button.restart(0.001f);
        button.setAmountLeft(0);
        description = PopupStyle.TextBox(face, "Description", "", 600, 220, 160, -130, 44, PopupStyle.Ink);
        hint = PopupStyle.TextBox(face, "Hint", "", 960, 140, 0, 90, 38, PopupStyle.Darker(PopupStyle.Blue, 0.8f), bold: true);
        equipButton = PopupStyle.Button(face, "Equip", "OK", 480, 120, 0, 280, PopupStyle.Green, equip);
        buttonLabel = PopupStyle.LabelOf(equipButton);
        closeButton = PopupStyle.Button(face, "Close", "X", 96, 96, 480, -385, PopupStyle.Red, dismiss, fontSize: 50);
    }

    protected override bool OnDisplay(PopupTask task)
    {
        powerup = task.GetParam("powerup", PowerupType.INVALID);
        buttonLabel.Text = task.GetParam("button_text", "OK");
        button.SetAsType(powerup);
        title.Text = PowerupTexts.Title(powerup);
        description.Text = PowerupTexts.Description(powerup);
        hint.Text = PowerupTexts.Hint(powerup);
        doEquip = false;
        PlaySound(SoundClipId.POPUP);
        return true;
    }

    public void equip()
    {
        doEquip = true;
        PlaySound(SoundClipId.BUTTON_CONFIRM);
        hide();
    }

    public void dismiss()
    {
        doEquip = false;
        hide();
    }
}
