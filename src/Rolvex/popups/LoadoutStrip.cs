using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Menu;

namespace Rolvex.Dialogs;

/// <summary>The loadout of the level cards: bank tabs over four slots that show the stored power-ups of the chosen bank.</summary>
public sealed class LoadoutStrip : Component
{
    public const int SLOTS = 4, BANKS = 3;

    public PowerupType[] equipped = new PowerupType[SLOTS];
    /// <summary>The slots as the race shows power-ups.</summary>
    public PowerUpButton[] slots;
    LoadoutEquippedPanel tabs;
    public event Action<int> bankChanged;
    int shownBank;

    public static LoadoutStrip Create(Component parent, float y)
    {
        var node = Ui.Node(parent, "Loadout", 900, 250).At(0, y);
        var strip = node.AddComponent<LoadoutStrip>();
        strip.tabs = LoadoutEquippedPanel.Create(node, BANKS, 0, -80, PopupStyle.Blue);
        strip.tabs.onChanged += strip.Select;
        strip.slots = new PowerUpButton[SLOTS];
        for (int s = 0; s < SLOTS; s++)
        {
            var back = PopupStyle.Rounded(node, "Slot" + s, 150, 150, new ColorF(0.8f, 0.83f, 0.92f), 30);
            back.RectTransform.At((s - 1.5f) * 175, 45);
            back.RaycastTarget = false;
            PopupStyle.Text(back, "Plus", "+", 70, new ColorF(0.6f, 0.65f, 0.8f), bold: true).RaycastTarget = false;
            var slot = PowerUpButton.Create(back, "Powerup", 140, PowerupType.INVALID, raceButton: false);
            slot.restart(0.001f);
            slot.setAmountLeft(0);
            strip.slots[s] = slot;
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
        tabs.Highlight(bank);
        for (int s = 0; s < SLOTS; s++)
        {
            var type = User.ReadPowerupEquippedType(bank, s);
            equipped[s] = type;
            if (type == PowerupType.INVALID) slots[s].SetAsEmpty();
            else slots[s].SetAsType(type);
            SectionPowerups.ShowPlus(slots[s], type == PowerupType.INVALID);
        }
    }

    public int bank => shownBank;

    public bool AllSlotsEmpty => equipped.All(t => t == PowerupType.INVALID);
}
