using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Menu;

namespace Rolvex.Dialogs;

/// <summary>
/// The lucky coin wheel: five sectors, four with a coin prize and one empty. Prizes go to a pot; the player
/// spins again (one energy or a rewarded video) or collects the pot, which flies to the coin counter and is
/// credited when it lands. The empty sector ends the game of the wheel: only collecting remains.
/// </summary>
public sealed partial class PopupWheelCoins : PanelPopup
{
    public enum AnimationStep { STARTING = 0, CHARGE_UP = 1, TRIGGER = 2, SPEEDING_UP = 3, SLOWING_DOWN = 4, BOUNCE_BACK = 5, FLASH_WINNER = 6, END = 7 }

    /// <summary>The animation advances in steps of this length, whatever the frame rate.</summary>
    public const float STEP = 1f / 60f;
    public const int EMPTY_SECTOR = 4;

    public static readonly ColorF disabled = GameUtils.HexToColor(0xA6A6A6FF);
    public static readonly int[] prizes = { 50, 5, 25, 10 };
    public static readonly byte[] collectImpossible = { 0, 1, 1, 2, 2, 3, 3 };
    public static readonly byte[] collectNormal = { 0, 0, 1, 1, 1, 2, 2, 3, 3, 3, 4, 4, 4 };
    public static readonly byte[] collectHigh = { 0, 1, 2, 3, 4, 4, 4 };

    public Label coinsLabel, greenCoins;
    public RectTransform wheel, arrow;
    public GameObject greenPiece;
    public Label[] labels;
    public UIOptionButton spinAgainEnergyBtn, spinAgainWatchAdBtn, collectBtn;
    public Image skipButton;
    internal static readonly ColorF SKIP_COLOUR = PopupStyle.Blue;
    internal UIOptionButton skip;
    RectTransform flyLayer;

    int _spins;
    bool _spinning = true;
    float _rotation, _rot, _target, _timer;
    int _coins;
    public AnimationStep step;
    byte _index;
    bool _indexIsSet;
    float _arrowRot, _oldRot;
    bool _playSound;
    bool _watchAd, _buyEnergy;
    readonly Dictionary<FlyingUI, bool> flyingObjs = new();
    float _stepTime;
    bool _collecting;
    bool _freeSpinPending;

    /// <summary>The top bar's coin counter the collected pot flies to (none: it flies up off the wheel).</summary>

    public int spins => _spins;
    public int coins => _coins;
    public bool spinning => _spinning;
    public byte index => _index;
    public float wheelAngle => _rotation;

    public static void show(bool reset, bool spin, Action callback)
    {
        var p = Popups.Get<PopupWheelCoins>();
        var ps = Params(() => p.Complete(callback));
        ps["reset"] = reset; ps["spin"] = spin;
        p.AddToQueue(PopupPriority.EXTRA_HIGH, true, ps);
    }

    void Complete(Action callback)
    {
        if (_watchAd)
        {
            _watchAd = false;
            PopupAdvertising.showVideo(9, rewarded =>
            {
                _freeSpinPending = rewarded;
                show(false, rewarded, callback);
            });
            return;
        }
        if (_buyEnergy)
        {
            _buyEnergy = false;
            PopupBuyEnergy.show(_ => show(false, false, callback));
            return;
        }
        callback?.Invoke();
    }

    protected override bool OnDisplay(PopupTask task)
    {
        _watchAd = false;
        _buyEnergy = false;
        _collecting = false;
        skipButton.Color = disabled;
        if (task.GetParam("reset", false))
        {
            _spins = 0;
            _coins = 0;
            coinsLabel.Text = "0 COINS";
        }
        else ShowPot();
        // a kept pot spins again only for the one rewarded video that paid for it
        bool spinNow = task.GetParam("spin", true);
        if (spinNow && !task.GetParam("reset", false))
        {
            spinNow = _freeSpinPending;
            _freeSpinPending = false;
        }
        if (spinNow) spin();
        else SetButtons(true);
        return true;
    }

    /// <summary>The winning sector's highlight with its prize, drawn in place of the sector's own number.</summary>
    void ShowWinner(bool on)
    {
        greenPiece.SetActive(on);
        for (int i = 0; i < labels.Length; i++) labels[i].Enabled = !(on && i == _index);
    }

    void ShowPot() => coinsLabel.Text = GameUtils.formatThousands(_coins, false) + " COINS";

    void SetButtons(bool enabled)
    {
        PopupStyle.SetEnabled(spinAgainEnergyBtn, enabled, PopupStyle.Green);
        PopupStyle.SetEnabled(spinAgainWatchAdBtn, enabled, PopupStyle.Purple);
        PopupStyle.SetEnabled(collectBtn, enabled, PopupStyle.Orange);
        if (!enabled)
            foreach (var b in new[] { spinAgainEnergyBtn, spinAgainWatchAdBtn, collectBtn }) b.GetComponent<Image>().Color = disabled;
    }

    void spin()
    {
        Online.ServerCall.Transaction("wheel_coins", "spin", false);
        for (int i = 0; i < prizes.Length && i < labels.Length; i++) labels[i].Text = GameUtils.formatThousands(prizes[i], false);
        SetButtons(false);
        ShowWinner(false);
        // "white" is the button's own look: the tint that leaves its colour as made
        skipButton.Color = SKIP_COLOUR;
        _indexIsSet = false;
        _arrowRot = _rot = _timer = 0f;
        step = AnimationStep.STARTING;
        _spinning = true;
        _spins++;
        _stepTime = 0f;
    }

    /// <summary>The outcome table of a spin number: no empty sector for the first two spins, more of it from the sixth.</summary>
    public static byte[] TableFor(int spins) => spins <= 2 ? collectImpossible : spins <= 5 ? collectNormal : collectHigh;

    void SetIndex()
    {
        var table = TableFor(_spins);
        _index = table[Rng.Range(0, table.Length)];
        _indexIsSet = true;
        Log.Info("INDEX " + _index);
    }
}
