using Rolvex.Engine;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>The golden-marble prize popup after a massive race; <see cref="TotalWon"/> holds the player's prizes of the last result.</summary>
public sealed class PopupWonGolden : PanelPopup
{
    public static int TotalWon;
    /// <summary>The player's prizes on the finish board of the massive race.</summary>
    public static Func<int> PlayerPrizes = () => 0;
    public Label total;

    public static void show(Action callback)
    {
        var p = Popups.Get<PopupWonGolden>();
        p.AddToQueue(PopupPriority.NORMAL, true, Params(() => callback?.Invoke()));
    }

    protected internal override void BuildLayout()
    {
        Frame(1100, 640, PopupStyle.Gold, "GOLDEN MARBLE");
        var coin = Ui.Image(face, "Coin", IconArt.Coin, 160, 160);
        coin.RectTransform.At(-220, -30);
        total = PopupStyle.TextBox(face, "Total", "", 420, 140, 120, -30, 80, PopupStyle.Ink, bold: true, wrap: false);
        PopupStyle.Button(face, "Close", "COLLECT", 480, 120, 0, 215, PopupStyle.Green, hide);
    }

    protected override bool OnDisplay(PopupTask task)
    {
        TotalWon = PlayerPrizes();
        total.Text = Core.GameUtils.formatThousands(TotalWon, false);
        PlaySound(SoundClipId.WIN);
        return true;
    }
}
