/*
 * Builds a coloured tile with a label and repaints it for a given power-up kind. Create makes a
 * blank orange tile, and SetAsType must follow to give it a kind's colour and title, which comes
 * from PowerupTexts.
 */
using Rolvex.Engine;

namespace Rolvex.Dialogs;

/// <summary>A power-up's tile: a rounded square in the kind's colour with its name.</summary>
public sealed class PowerupIcon : Component
{
    public Image tile;
    public Label name;
    public PowerupType type = PowerupType.INVALID;

    public static PowerupIcon Create(Component parent, float size, float x, float y)
    {
        // Corner radius and text scale with the tile: size 100 gives radius 20 and text size 17.
        var tile = PopupStyle.Rounded(parent, "PowerupIcon", size, size, PopupStyle.Orange, size * 0.2f);
        tile.RectTransform.At(x, y);
        tile.RaycastTarget = false;
        var icon = tile.AddComponent<PowerupIcon>();
        icon.tile = tile;
        icon.name = PopupStyle.Text(tile, "Name", "", size * 0.17f, ColorF.White, bold: true, wrap: true);
        return icon;
    }

    public void SetAsType(PowerupType t)
    {
        type = t;
        // INVALID or any value outside 0 to TOTAL - 1 gets a pale tile without a name, instead of
        // the gold that ColourOf returns for kinds it does not list.
        bool known = t >= 0 && t < PowerupType.TOTAL;
        tile.Color = known ? ColourOf(t) : new ColorF(0.8f, 0.83f, 0.92f);
        name.Text = known ? PowerupTexts.Title(t) : "";
    }

    public static ColorF ColourOf(PowerupType t) => t switch
    {
        PowerupType.SPEED or PowerupType.RAM => PopupStyle.Orange,
        PowerupType.SHRINK or PowerupType.GHOST or PowerupType.TELEPORT => PopupStyle.Purple,
        PowerupType.JUMP or PowerupType.LANE_SHIFT => PopupStyle.Green,
        PowerupType.SHIELD or PowerupType.EMP or PowerupType.SHOCKWAVE => PopupStyle.Blue,
        PowerupType.BRAKE or PowerupType.BOMB or PowerupType.BRICK_WALL => PopupStyle.Red,
        _ => PopupStyle.Gold,
    };
}
