using System.Globalization;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Menu;

namespace Rolvex.Dialogs;

/// <summary>One owner's row on the massive race's betting screen: marble, name, marbles owned and stake per marble.</summary>
public sealed class PlayerMassiveRow : Component
{
    public const string POP = "Pop", POP2 = "Pop2";
    public static readonly ColorF green = GameUtils.HexToColor(0x6CFF5DFF);

    public Label coins, counter, playerName;
    public UIBall ball;
    public Image background;
    public int ballMeshID = -1;

    /// <summary>The marbles owned, read back from the counter text.</summary>
    public int Count => ReadInt(counter);
    /// <summary>The stake per marble, read back from the coins text.</summary>
    public int Stake => ReadInt(coins);

    static int ReadInt(Label l) => int.TryParse(l?.Text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;

    internal static PlayerMassiveRow Create(Component parent, int index, float width, float y)
    {
        var bg = PopupStyle.Rounded(parent, "Row" + index, width, 66, ColorF.White, 22);
        bg.RectTransform.At(0, y);
        var row = bg.AddComponent<PlayerMassiveRow>();
        row.background = bg;
        var icon = Ui.Image(bg, "Ball", ColorF.White, 54, 54);
        icon.RectTransform.At(-width / 2 + 42, 0);
        row.ball = icon.AddComponent<UIBall>();
        row.playerName = PopupStyle.TextBox(bg, "Name", "", width - 290, 60, -width / 2 + 80 + (width - 290) / 2, 0, 30, PopupStyle.Ink, wrap: false);
        row.playerName.Alignment = HorizontalAlign.Left;
        row.playerName.ShrinkToFit = true;
        row.playerName.RichText = false;
        row.counter = PopupStyle.TextBox(bg, "Counter", "0", 80, 60, width / 2 - 170, 0, 34, PopupStyle.Ink, bold: true, wrap: false);
        PopupStyle.TextBox(bg, "Times", "x", 30, 60, width / 2 - 118, 0, 26, PopupStyle.Ink, wrap: false);
        row.coins = PopupStyle.TextBox(bg, "Coins", "1", 100, 60, width / 2 - 56, 0, 34, PopupStyle.Darker(PopupStyle.Orange), bold: true, wrap: false);
        bg.GameObject.SetActive(false);
        return row;
    }

    public void setMarbleIcon(int meshID)
    {
        ballMeshID = meshID;
        ball?.setUV((byte)meshID);
    }

    public void SetAsGreen(bool b)
    {
        if (background != null) background.Color = b ? green : ColorF.White;
    }

    public bool active => GameObject.ActiveSelf;

    /// <summary>Replays the text's pop when it has an animator: "Pop" when <paramref name="popSmall"/>, else "Pop2".</summary>
    public static void playDefaultAnimation(Label text, bool popSmall)
    {
        var anim = text?.GetComponent<Animator>();
        if (anim == null) return;
        anim.Enabled = true;
        anim.Play(popSmall ? POP : POP2, 0, 0f);
    }
}
