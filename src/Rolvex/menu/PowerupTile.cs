using Rolvex.Dialogs;
using Rolvex.Engine;

namespace Rolvex.Menu;

/// <summary>
/// A power-up's button in the menu's loadout: its tile, or a faded tile for a kind already equipped, or
/// nothing for an empty slot; greyed when the kind is not open yet.
/// </summary>
public sealed class PowerupTile : Component
{
    public const float DOTTED_ALPHA = 0.4f;

    public PowerupIcon icon;
    public UIOptionButton button;
    public PowerupType powerType = PowerupType.INVALID;
    public bool dotted;
    public bool enabledLook = true;

    public static PowerupTile Create(Component parent, string name, float size, float x, float y)
    {
        var holder = Ui.Node(parent, name, size, size).At(x, y);
        var tile = holder.GameObject.AddComponent<PowerupTile>();
        tile.icon = PowerupIcon.Create(holder, size, 0, 0);
        tile.icon.tile.RaycastTarget = true;
        tile.button = tile.icon.AddComponent<UIOptionButton>();
        return tile;
    }

    public void SetAsType(PowerupType t)
    {
        powerType = t;
        dotted = false;
        icon.GameObject.SetActive(true);
        icon.SetAsType(t);
        Paint(1f);
        button.Enabled = true;
    }

    /// <summary>Faded (the kind is equipped elsewhere) with the icon kept, or an empty slot without one; either way the button is off.</summary>
    public void SetAsDotted(bool showIcon)
    {
        dotted = showIcon;
        if (!showIcon) powerType = PowerupType.INVALID;
        icon.GameObject.SetActive(showIcon);
        Paint(DOTTED_ALPHA);
        button.Enabled = false;
    }

    public void ShowMaterialAs(bool enabled)
    {
        enabledLook = enabled;
        Paint(dotted ? DOTTED_ALPHA : 1f);
    }

    void Paint(float alpha)
    {
        if (powerType == PowerupType.INVALID) return;
        var c = enabledLook ? PowerupIcon.ColourOf(powerType) : new ColorF(0.6f, 0.62f, 0.68f);
        icon.tile.Color = c.WithAlpha(alpha);
        icon.name.Color = ColorF.White.WithAlpha(alpha);
    }
}
