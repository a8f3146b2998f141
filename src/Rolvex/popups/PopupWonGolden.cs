using System.Globalization;
using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Online;
using Rolvex.Race;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>
/// The massive race's result: the finishers in finishing order with each one's bet, the position's multiplier and
/// the prize; rows appear 0.1 s apart and the player's prizes fly to the coin counter. <see cref="TotalWon"/> holds
/// the player's prizes of the last result. The prizes are credited when the result opens, so closing it before a
/// coin lands loses nothing; the flying coins only move the figure on screen.
/// </summary>
public sealed class PopupWonGolden : PanelPopup
{
    /// <summary>The multiplier of each finishing position, first place first.</summary>
    public static readonly int[] MULTIPLIERS = { 100, 50, 25, 15, 10, 5, 4, 3, 2, 1 };
    public const float ROW_INTERVAL = 0.1f;

    public static int TotalWon;
    static PopupWonGolden() => EngineLoop.Resetting += () => TotalWon = 0;

    /// <summary>One finisher of the board: its marble and its owner's name.</summary>
    public readonly record struct Finisher(byte meshID, string playerName);

    public Image starBurst1, starBurst2;
    public MassivePrizeRow[] rows = Array.Empty<MassivePrizeRow>();
    public UIOptionButton closebutton;
    public Label coinsAmount;
    public readonly Queue<MassivePrizeRow> _rowsTimer = new();
    public float _timer;
    public int _winningBalls;
    RectTransform flyLayer;
    /// <summary>The coins shown while prizes are still in flight.</summary>
    int _shownCoins;

    public static void show(Action callback, IReadOnlyList<Finisher> finishers)
    {
        var p = Popups.Get<PopupWonGolden>();
        var ps = Params(() => callback?.Invoke());
        ps["finishers"] = finishers ?? Array.Empty<Finisher>();
        p.AddToQueue(PopupPriority.NORMAL, true, ps);
    }

    /// <summary>
    /// The finishers in the order they crossed the line, as many as the board has rows. The board keeps its last
    /// row for the player whatever their place, so its rows are not the finishing order: a player 52nd is not 6th here.
    /// </summary>
    public static List<Finisher> FinishersOf(FinishLineManager board) =>
        board == null ? new List<Finisher>()
            : board.finishOrder.Take(board.rows.Length).Select(m => new Finisher(m, MassivePositionPanel.GetBallName(m))).ToList();

    protected internal override void BuildLayout()
    {
        Frame(1300, 1040, PopupStyle.Gold, "GOLDEN MARBLE");
        starBurst1 = Ui.Image(face, "StarBurst1", IconArt.StarOn, 150, 150);
        starBurst1.RectTransform.At(-540, -430);
        starBurst2 = Ui.Image(face, "StarBurst2", IconArt.StarOn, 150, 150);
        starBurst2.RectTransform.At(540, -430);
        coinsAmount = PopupStyle.Counter(face, "Coins", IconArt.Coin, 360, 0, -330, PopupStyle.Darker(PopupStyle.Orange, 0.8f));
        var heads = new[] { ("BET", 320f), ("x", 205f), ("PRIZE", 80f) };
        foreach (var (text, fromRight) in heads)
            PopupStyle.TextBox(face, "Head" + text, text, 160, 50, 590 - fromRight, -255, 30, PopupStyle.Ink, bold: true, wrap: false);
        rows = Enumerable.Range(0, MULTIPLIERS.Length).Select(i => MassivePrizeRow.Create(face, i, MULTIPLIERS[i], 1180, -200 + i * 68)).ToArray();
        closebutton = PopupStyle.Button(face, "Close", "COLLECT", 420, 110, 0, 465, PopupStyle.Green, dismiss);
        flyLayer = Ui.Node(this, "Flying");
        foreach (var row in rows)
        {
            row.flyLayer = flyLayer;
            row.coinTarget = coinsAmount.Transform.Parent.GameObject.GetComponent<RectTransform>();
            row.CoinLanded += OnCoinLanded;
        }
    }

    protected override bool OnDisplay(PopupTask task)
    {
        AssetsManager.instance?.skipTutorialButton?.GameObject.SetActive(false);
        allowToDismissByBackButton = false;
        MenuTopBar.instance?.Show(true);
        MenuTopBar.instance?.showPlusButtons(false);
        PopupStyle.Show(closebutton, false);

        TotalWon = 0;
        _winningBalls = 0;
        _rowsTimer.Clear();
        _timer = 0f;
        var finishers = task.GetParam<IReadOnlyList<Finisher>>("finishers", Array.Empty<Finisher>());
        var bets = RaceState.instance?.massiveBets;
        byte player = User.ReadBallPlayer();
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i].hide();
            if (i >= finishers.Count) continue;
            int prize = rows[i].setData(i, finishers[i].meshID, finishers[i].playerName, bets, player);
            if (finishers[i].meshID == player)
            {
                _winningBalls++;
                TotalWon += prize;
            }
            _rowsTimer.Enqueue(rows[i]);
        }
        // the prizes are the player's from here on; the coins flying on screen only move the figure shown
        _shownCoins = Inventory.coins;
        if (TotalWon > 0) Inventory.AddCoins(TotalWon);
        coinsAmount.Text = GameUtils.formatThousands(_shownCoins, false);

        Log.Info(string.Format(CultureInfo.InvariantCulture, "Massive result: {0} finishers listed, {1} of them the player's, {2} coins won",
            _rowsTimer.Count, _winningBalls, TotalWon));
        PlaySound(_winningBalls > 0 ? SoundClipId.WON_POINT : SoundClipId.LOSE_POINT);
        ServerCall.Transaction(ServerCall.TRANSACTION_MADNESS, "complete", false);
        float time = TimeManager.instance?.raceTime ?? 0f;
        Tracking.instance?.track(Tracking.TYPE_FINISH_MASSIVE, (int)Track.LevelType.MASSIVE,
            string.Format(CultureInfo.InvariantCulture, "{0:00}", _winningBalls), string.Format(CultureInfo.InvariantCulture, "{0:000.00}", time), "");
        return true;
    }

    void OnCoinLanded(int amount)
    {
        _shownCoins += amount;
        coinsAmount.Text = GameUtils.formatThousands(_shownCoins, false);
        var counter = MenuTopBar.instance?.coinsIcon?.GetComponent<Animator>();
        if (counter == null) return;
        counter.Enabled = true;
        var s = counter.GetCurrentStateInfo(0);
        if (s.Name != null) counter.Play(s.Name, 0, 0f);
    }

    public override void Update()
    {
        if (!IsVisible()) return;
        float dt = Time.DeltaTime;
        starBurst1.RectTransform.Rotation += 50f * dt;
        starBurst2.RectTransform.Rotation -= 30f * dt;
        if (_rowsTimer.Count > 0)
        {
            _timer -= dt;
            if (_timer >= 0f) return;
            _timer = ROW_INTERVAL;
            var row = _rowsTimer.Dequeue();
            row.show();
            if (row.IsLocalPlayer)
            {
                Fx.SoundManagerX.playUISound(SoundClipId.MARIMBA_NOTE, 10 - row.index);
                Fx.SoundManagerX.instance?.vibrate();
            }
            else PlaySound(SoundClipId.BUBBLE_CLICK);
            return;
        }
        if (!PopupStyle.IsShown(closebutton))
        {
            PopupStyle.Show(closebutton, true);
            PlaySound(_winningBalls > 0 ? SoundClipId.WIN : SoundClipId.LOSE);
        }
    }

    public void dismiss()
    {
        PlaySound(SoundClipId.BUTTON_CONFIRM);
        hide();
    }
}
