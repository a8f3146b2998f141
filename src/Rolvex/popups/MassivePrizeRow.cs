using System.Globalization;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Menu;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>
/// One row of the massive race's result: the finisher's marble and owner, the owner's stake, the position's
/// multiplier and the prize, which shows (index + 1) × 0.4 s after the row; a player's prize sends a coin flying
/// to the coin counter.
/// </summary>
public sealed class MassivePrizeRow : Component
{
    public const float PRIZE_DELAY = 0.4f;
    public static readonly ColorF green = GameUtils.HexToColor(0x68E959FF), white = GameUtils.HexToColor(0xFFFFFFFF);

    public UIBall ball;
    public Label playerName, bet, multiplier, prize;
    public Image background;
    public Animator anim;
    public int _prize;
    public float _delay;
    public bool _localPlayer;
    public int index;
    public readonly Dictionary<FlyingUI, bool> flyingObjs = new();
    /// <summary>Where flying coins are drawn and where they land.</summary>
    public RectTransform flyLayer, coinTarget;
    /// <summary>A coin of this row has landed with its prize.</summary>
    public event Action<int> CoinLanded;

    public bool IsLocalPlayer => _localPlayer;

    /// <summary>The position's multiplier, authored in the row's text.</summary>
    public int Multiplier => int.TryParse(multiplier?.Text, NumberStyles.None, CultureInfo.InvariantCulture, out int m) ? m : 0;

    /// <summary>A finisher's prize: its owner's stake times the multiplier, 0 without a bet.</summary>
    public static int Prize(IReadOnlyDictionary<byte, int> bets, byte meshID, int multiplier) =>
        bets != null && bets.TryGetValue(meshID, out int stake) ? stake * multiplier : 0;

    internal static MassivePrizeRow Create(Component parent, int index, int multiplier, float width, float y)
    {
        var bg = PopupStyle.Rounded(parent, "Prize" + index, width, 64, white, 20);
        bg.RectTransform.At(0, y);
        var row = bg.AddComponent<MassivePrizeRow>();
        row.background = bg;
        row.index = index;
        PopupStyle.TextBox(bg, "Position", (index + 1).ToString(CultureInfo.InvariantCulture), 70, 60, -width / 2 + 45, 0, 34, PopupStyle.Ink, bold: true, wrap: false);
        var icon = Ui.Image(bg, "Ball", ColorF.White, 52, 52);
        icon.RectTransform.At(-width / 2 + 120, 0);
        row.ball = icon.AddComponent<UIBall>();
        row.playerName = PopupStyle.TextBox(bg, "Name", "", 330, 60, -width / 2 + 160 + 165, 0, 30, PopupStyle.Ink, wrap: false);
        row.playerName.Alignment = HorizontalAlign.Left;
        row.playerName.RichText = false;
        row.playerName.ShrinkToFit = true;
        row.bet = PopupStyle.TextBox(bg, "Bet", "", 110, 60, width / 2 - 330, 0, 32, PopupStyle.Ink, bold: true, wrap: false);
        row.multiplier = PopupStyle.TextBox(bg, "Multiplier", multiplier.ToString(CultureInfo.InvariantCulture), 100, 60, width / 2 - 215, 0, 32,
            PopupStyle.Darker(PopupStyle.Orange), bold: true, wrap: false);
        row.prize = PopupStyle.TextBox(bg, "Prize", "", 170, 60, width / 2 - 90, 0, 34, PopupStyle.Darker(PopupStyle.Green), bold: true, wrap: false);
        return row;
    }

    public int setData(int index, byte meshID, string name, IReadOnlyDictionary<byte, int> bets, byte player)
    {
        this.index = index;
        _delay = (index + 1) * PRIZE_DELAY;
        _localPlayer = meshID == player;
        if (background != null) background.Color = _localPlayer ? green : white;
        ball?.setUV(meshID);
        playerName.Text = name ?? "";
        prize.Text = "";
        _prize = 0;
        bet.Text = "0";
        if (bets != null && bets.TryGetValue(meshID, out int stake))
        {
            bet.Text = stake.ToString(CultureInfo.InvariantCulture);
            _prize = Prize(bets, meshID, Multiplier);
        }
        return _prize;
    }

    public void show()
    {
        GameObject.SetActive(true);
        if (anim == null) return;
        var s = anim.GetCurrentStateInfo(0);
        if (s.Name != null) anim.Play(s.Name, 0, 0f);
    }

    public void hide() => GameObject.SetActive(false);

    public override void Update()
    {
        if (_delay <= 0f) return;
        _delay -= Time.DeltaTime;
        if (_delay > 0f) return;
        prize.Text = GameUtils.formatThousands(_prize, false);
        if (_localPlayer) LaunchCoin();
        else Fx.SoundManagerX.playUISound(SoundClipId.UI_SCROLL, 1f);
        PlayerMassiveRow.playDefaultAnimation(prize, !_localPlayer);
    }

    void LaunchCoin()
    {
        if (flyLayer == null) return;
        var fly = FlyingUI.Launch(flyLayer, IconArt.Coin, 90, prize.RectTransform, coinTarget, 0.1f, 1.5f);
        flyingObjs[fly] = true;
        int amount = _prize;
        fly.OnComplete += landed =>
        {
            flyingObjs.Remove(landed);
            GameObject.Destroy(landed.GameObject);
            CoinLanded?.Invoke(amount);
        };
    }

    /// <summary>A row hidden with coins in flight drops them (the prize was credited when the result opened).</summary>
    public override void OnDisable()
    {
        foreach (var fly in flyingObjs.Keys.ToList())
            if (fly != null && !fly.IsDestroyed) GameObject.Destroy(fly.GameObject);
        flyingObjs.Clear();
    }
}
