using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Menu;

namespace Rolvex.Dialogs;

/// <summary>The loadout of the level cards: bank tabs over four slots that show the stored power-ups of the chosen bank.</summary>
public sealed class LoadoutStrip : Component
{
    public const int SLOTS = 4, BANKS = 3;

    public PowerupType[] equipped = new PowerupType[SLOTS];
    Image[] slots;
    Label[] slotLabels;
    UIOptionButton[] tabs;
    public event Action<int> bankChanged;
    int shownBank;

    public static LoadoutStrip Create(Component parent, float y)
    {
        var node = Ui.Node(parent, "Loadout", 900, 250).At(0, y);
        var strip = node.AddComponent<LoadoutStrip>();
        strip.tabs = new UIOptionButton[BANKS];
        for (int b = 0; b < BANKS; b++)
        {
            int bank = b;
            strip.tabs[b] = PopupStyle.Button(node, "Bank" + b, (b + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                110, 70, (b - 1) * 125, -80, PopupStyle.Blue, () => strip.Select(bank), fontSize: 40);
        }
        strip.slots = new Image[SLOTS];
        strip.slotLabels = new Label[SLOTS];
        for (int s = 0; s < SLOTS; s++)
        {
            strip.slots[s] = PopupStyle.Rounded(node, "Slot" + s, 150, 150, PopupStyle.Orange, 30);
            strip.slots[s].RectTransform.At((s - 1.5f) * 175, 45);
            strip.slots[s].RaycastTarget = false;
            strip.slotLabels[s] = PopupStyle.Text(strip.slots[s], "Name", "", 26, ColorF.White, bold: true, wrap: true);
        }
        return strip;
    }

    void Select(int bank)
    {
        Show(bank);
        bankChanged?.Invoke(bank);
    }

    /// <summary>Shows a bank: its tab raised and its stored slots (an unset or invalid slot is empty).</summary>
    public void Show(int bank)
    {
        shownBank = bank;
        for (int b = 0; b < BANKS; b++)
            tabs[b].GetComponent<Image>().Color = b == bank ? PopupStyle.Orange : PopupStyle.Darker(PopupStyle.Blue, 0.9f);
        for (int s = 0; s < SLOTS; s++)
        {
            var type = User.ReadPowerupEquippedType(bank, s);
            equipped[s] = type;
            bool empty = type == PowerupType.INVALID;
            slots[s].Color = empty ? new ColorF(0.8f, 0.83f, 0.92f) : PowerupColor(type);
            slotLabels[s].Text = empty ? "+" : type.ToString().Replace('_', ' ');
            slotLabels[s].FontSize = empty ? 70 : 26;
        }
    }

    public int bank => shownBank;

    public bool AllSlotsEmpty => equipped.All(t => t == PowerupType.INVALID);

    static ColorF PowerupColor(PowerupType t) => ((int)t % 5) switch
    {
        0 => PopupStyle.Orange, 1 => PopupStyle.Blue, 2 => PopupStyle.Purple, 3 => PopupStyle.Green, _ => PopupStyle.Red,
    };
}
