using System.Globalization;
using Rolvex.Dialogs;
using Rolvex.Engine;

namespace Rolvex.Menu;

/// <summary>The tabs that switch between loadout banks (the power-ups section and the level cards); subscribers hear the bank chosen.</summary>
public sealed class LoadoutEquippedPanel : Component
{
    public static readonly ColorF tabOn = PopupStyle.Orange, tabOff = PopupStyle.Darker(PopupStyle.Blue, 0.9f);

    public UIOptionButton[] tabs = Array.Empty<UIOptionButton>();
    event Action<int> _onChanged;

    public event Action<int> onChanged { add => _onChanged += value; remove => _onChanged -= value; }

    /// <param name="builtIn">the colour the tabs are made in, which shades their lower edge; the lowered tab's by default</param>
    public static LoadoutEquippedPanel Create(Component parent, int banks, float x, float y, ColorF? builtIn = null)
    {
        var node = Ui.Node(parent, "LoadoutEquippedPanel", banks * 125f, 80f).At(x, y);
        var panel = node.GameObject.AddComponent<LoadoutEquippedPanel>();
        panel.tabs = new UIOptionButton[banks];
        for (int b = 0; b < banks; b++)
        {
            int bank = b;
            panel.tabs[b] = PopupStyle.Button(node, "Bank" + b, (b + 1).ToString(CultureInfo.InvariantCulture),
                110, 70, (b - (banks - 1) * 0.5f) * 125, 0, builtIn ?? tabOff, () => panel.OnTabChange(bank), fontSize: 40);
        }
        return panel;
    }

    /// <summary>Raises the tab of a bank; nobody is told.</summary>
    public void Highlight(int index)
    {
        for (int i = 0; i < tabs.Length; i++) tabs[i].GetComponent<Image>().Color = i == index ? tabOn : tabOff;
    }

    public void OnTabChange(int index)
    {
        Highlight(index);
        _onChanged?.Invoke(index);
    }
}
