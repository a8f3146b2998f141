using System.Globalization;
using System.Numerics;
using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.Menu;
using Rolvex.Online;
using Rolvex.Race;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>
/// The massive race's betting screen over the race scene: the player and the named bidders buy the 100 marbles
/// waiting in the start crane one at a time while a recorded massive race downloads and loads; once all are
/// owned and the recording is loaded, the stakes become the race's bets, the player's total bet is taken and the
/// race starts.
/// </summary>
public sealed partial class PopupSelectGroup : BasePopup
{
    /// <summary>The stake ladder; its last step is the cap.</summary>
    public static readonly int[] _multiplyers = { 1, 2, 3, 5, 7, 10, 15, 20, 30, 50, 100, 150, 200, 300, 500 };
    public const int LAST_STEP = 14;
    public const int ROWS = 10;
    /// <summary>Frames between a failed download (or load) and the next attempt.</summary>
    public const int RETRY_FRAMES = 30;

    public PlayerMassiveRow[] rows = Array.Empty<PlayerMassiveRow>();
    public UIOptionButton addMoreButton, multiplyButton, clearButton;
    /// <summary>The coin figure of the screen's top bar.</summary>
    public Label coinsAmount;
    /// <summary>The coin counter's animator.</summary>
    public Animator coinCounter;
    const string COUNTER_STATE = "Pop";
    public GameObject topBar;

    public StarterBucket _startCrane;
    public bool _raceLoaded, _readyToPlay;
    public List<Ball> ballsAvailable = new();
    public float dropTimer;
    public int _coinsIndex, _speculativeTotalBet, _retry, _refreshTopBar;
    public bool _retrying;
    public float _soundPitchCounter;
    /// <summary>Failed attempts since the screen opened or a recording last loaded.</summary>
    public int failedAttempts { get; private set; }
    bool _started;

    /// <summary>
    /// Queues the screen. A more urgent popup (the back key's abandon question) hides it for a while: its request
    /// waits, not auto-dismissed, since its completion starts the race; shown again it goes on where it was.
    /// </summary>
    public static void show(Action callback)
    {
        var p = Popups.Get<PopupSelectGroup>();
        p.AddToQueue(PopupPriority.NORMAL, false, Params(() =>
        {
            if (p._left) return;
            ServerCall.Transaction(ServerCall.TRANSACTION_MADNESS, "start", false);
            callback?.Invoke();
        }));
    }

    /// <summary>The request being bid on; shown again after a popup over it, the bidding goes on.</summary>
    PopupTask _bidding;
    /// <summary>The player left the race from the screen: its completion does not start the race.</summary>
    bool _left;

    /// <summary>The player leaves the race from this screen: nothing has been taken, and the race never starts.</summary>
    public void Leave()
    {
        _left = true;
        _retry = 0;
        // the recording downloaded for this race is not the next race's
        SimulationControl.payload = null;
        // its request waits under the question: it must not come back once the question has gone
        Popups.WithdrawWaiting<PopupSelectGroup>();
        ShowTopBar(false);
        BigCounter?.Show(false);
    }

    static RaceState Race => RaceState.instance;
    static MassiveBigMarbleCounter BigCounter => MassiveBigMarbleCounter.Of(AssetsManager.instance);

    protected override bool OnDisplay(PopupTask task)
    {
        if (task == _bidding && !_started && !_left)
        {
            ShowTopBar(true);
            BigCounter?.Show(true);
            RefreshTopBar();
            return true;
        }
        _bidding = task;
        _left = false;
        _soundPitchCounter = 0f;
        ShowTopBar(true);
        _raceLoaded = _readyToPlay = _started = false;
        _coinsIndex = 0;
        TimeManager.instance?.skip();
        allowToDismissByBackButton = false;
        _retrying = false;
        _retry = 0;
        failedAttempts = 0;
        dropTimer = 0f;
        foreach (var row in rows)
        {
            row.GameObject.SetActive(false);
            row.ballMeshID = -1;
        }
        SetButtonsWhite(true);
        foreach (var b in new[] { addMoreButton, multiplyButton, clearButton }) PopupStyle.Show(b, true);

        var counter = BigCounter;
        counter?.disableStatus();
        counter?.Show(true);
        counter?.SetCount(0);

        ballsAvailable = new List<Ball>();
        if (Race != null)
            foreach (var b in Race.balls_fallingdown)
            {
                Race.swapBallMesh(b, Ball.GHOST_MARBLE_MESHID);
                ballsAvailable.Add(b);
            }

        _startCrane = StarterBucket.Of(Race?.current_level);
        _startCrane?.initialise();

        PlaySound(SoundClipId.POPUP);
        SoundManagerX.instance?.playLoop(SoundClipId.MASSIVE_MUSIC);

        if (!SimulationControl.autoSimulation && RolvexGame.instance?.recorder == null) RequestRecording();
        else
        {
            // nothing would ever load: a failed attempt, so the download is asked for after the usual wait
            Log.Warning("No massive recording is requested while the physics steps itself or a race is recorded");
            Failed();
        }

        BuyMarble();
        _refreshTopBar = 3;
        ServerCall.Transaction(ServerCall.TRANSACTION_MADNESS, "init", true);

        var bidders = Names.MassiveNames.Keys.ToList();
        for (int i = 0; i < 10 && bidders.Count > 0; i++)
        {
            int bidder = bidders[Rng.Range(0, bidders.Count)];
            pickBall(bidder, false);
            if (Rng.Value < 0.5f) increaseMultiplier(bidder);
            if (i < 9 && !(Rng.Value > 0.1f)) break;
        }
        return true;
    }

    void RequestRecording() => ServerCall.LoadMassiveRecording(OnLoadComplete, OnLoadingError, () => !IsDestroyed && !_started && IsVisible());

    static byte Player => User.ReadBallPlayer();

    /// <summary>A free marble, drawn at random, goes to the owner with mesh <paramref name="meshID"/>.</summary>
    public void pickBall(int meshID, bool playSound)
    {
        if (ballsAvailable.Count == 0) return;
        int at = Rng.Range(0, ballsAvailable.Count);
        var ball = ballsAvailable[at];
        ballsAvailable.RemoveAt(at);
        Race?.swapBallMesh(ball, (byte)meshID);
        if (meshID == Player)
        {
            if (playSound)
            {
                SoundManagerX.instance?.play(SoundClipId.BUY_BALL, _soundPitchCounter);
                SoundManagerX.instance?.vibrate();
            }
            if (_soundPitchCounter < 24f) _soundPitchCounter += 1f;
            Race?.selectAnyBallOfMeshID((byte)meshID);
        }
        else if (playSound) SoundManagerX.instance?.play(SoundClipId.PIN_HIT, 1f);

        BigCounter?.SetCount(RaceState.MASSIVE_TOTAL_BALLS - ballsAvailable.Count);
        ShowplayerBiddingRow(meshID);
        if (ballsAvailable.Count == RaceState.MASSIVE_TOTAL_BALLS - 5) AimCameraAtCrane();
    }

    void AimCameraAtCrane()
    {
        var camera = AssetsManager.instance?.cameraFollow ?? Race?.cameraFollow;
        if (camera == null || _startCrane?.cameraShiftPoint == null) return;
        var at = _startCrane.cameraShiftPoint.Position + camera.getPositionFromBall() * camera.getDefaultZoom();
        camera.forcePosition(at, false);
        camera.locked = true;
    }

    /// <summary>The owner's row: found (the last active one with the mesh), else the first inactive one, else none.</summary>
    public PlayerMassiveRow RowOf(int meshID)
    {
        PlayerMassiveRow found = null;
        foreach (var row in rows) if (row.active && row.ballMeshID == meshID) found = row;
        return found;
    }

    public void ShowplayerBiddingRow(int meshID)
    {
        bool player = meshID == Player;
        var row = RowOf(meshID);
        if (row != null)
        {
            row.counter.Text = (row.Count + 1).ToString(CultureInfo.InvariantCulture);
            PlayerMassiveRow.playDefaultAnimation(row.counter, !player);
            return;
        }
        row = rows.FirstOrDefault(r => !r.active);
        if (row == null) return;
        row.GameObject.SetActive(true);
        row.playerName.Text = player ? User.ReadPlayerNickname() : Names.MassiveNames.GetValueOrDefault(meshID, "");
        row.counter.Text = "1";
        row.coins.Text = "1";
        row.setMarbleIcon(meshID);
        row.SetAsGreen(Race?.selectedBall != null && meshID == Race.selectedBall.meshID);
    }

    /// <summary>The first ladder value above <paramref name="stake"/>; the cap stays.</summary>
    public static int NextStake(int stake)
    {
        foreach (int v in _multiplyers) if (v > stake) return v;
        return stake;
    }

    /// <summary>A bidder with at least two marbles raises his stake one step.</summary>
    public void increaseMultiplier(int meshId)
    {
        var row = RowOf(meshId);
        if (row == null || row.Count < 2) return;
        row.coins.Text = NextStake(row.Stake).ToString(CultureInfo.InvariantCulture);
        PlayerMassiveRow.playDefaultAnimation(row.coins, true);
    }

    public void BuyMarble()
    {
        if (_retrying) return;
        _readyToPlay = true;
        if (ballsAvailable.Count > 0 && hasEnoughCoins(true, false))
        {
            pickBall(Player, true);
            RefreshTopBar();
        }
    }

    public void MultiplyCoins()
    {
        if (_retrying) return;
        if (!hasEnoughCoins(false, true)) return;
        _coinsIndex = Math.Min(_coinsIndex + 1, LAST_STEP);
        var row = RowOf(Player);
        if (row != null)
        {
            row.coins.Text = _multiplyers[_coinsIndex].ToString(CultureInfo.InvariantCulture);
            PlayerMassiveRow.playDefaultAnimation(row.coins, false);
        }
        SoundManagerX.instance?.play(SoundClipId.MULTIPLY_COINS, _coinsIndex);
        RefreshTopBar();
    }

    public void ClearAll()
    {
        if (_retrying) return;
        _soundPitchCounter = 0f;
        var row = RowOf(Player);
        if (row != null && Race != null)
        {
            bool first = true;
            foreach (var b in Race.balls_fallingdown)
            {
                if (b.meshID != Player) continue;
                if (first) { first = false; continue; }
                Race.swapBallMesh(b, Ball.GHOST_MARBLE_MESHID);
                ballsAvailable.Add(b);
            }
            Race.selectAnyBallOfMeshID(Player);
            _coinsIndex = 0;
            row.counter.Text = "1";
            row.coins.Text = "1";
            PlayerMassiveRow.playDefaultAnimation(row.counter, false);
            PlayerMassiveRow.playDefaultAnimation(row.coins, false);
            BigCounter?.SetCount(RaceState.MASSIVE_TOTAL_BALLS - ballsAvailable.Count);
        }
        SoundManagerX.instance?.play(SoundClipId.ITEM_COLLECT, 1f);
        RefreshTopBar();
    }

    /// <summary>The coins a bet needs: the stake a step on (multiply) times the marbles, one more (buy).</summary>
    public static int Needed(int coinsIndex, int counter, bool checkCoins, bool checkMultiplier) =>
        _multiplyers[Math.Min(coinsIndex + (checkMultiplier ? 1 : 0), LAST_STEP)] * (counter + (checkCoins ? 1 : 0));

    /// <summary>Whether the coins cover the bet asked for; with both flags off the top bar shows the coins left after the bet.</summary>
    public bool hasEnoughCoins(bool checkCoins, bool checkMultiplier)
    {
        var row = RowOf(Player);
        if (row == null) return true;
        int needed = Needed(_coinsIndex, row.Count, checkCoins, checkMultiplier);
        if (!checkCoins && !checkMultiplier)
        {
            _speculativeTotalBet = needed;
            if (coinsAmount != null) coinsAmount.Text = GameUtils.formatThousands(Inventory.coins - _speculativeTotalBet, false);
            ReplayCoinCounter(0.75f);
        }
        if (Inventory.coins >= needed) return true;
        ReplayCoinCounter(0f);
        SoundManagerX.playUISound(SoundClipId.SWITCH, 1f);
        return false;
    }

    void RefreshTopBar() => hasEnoughCoins(false, false);

    /// <summary>The coin counter's current state played again from a normalised time.</summary>
    void ReplayCoinCounter(float from)
    {
        if (coinCounter == null) return;
        coinCounter.Enabled = true;
        string state = coinCounter.GetCurrentStateInfo(0).Name ?? COUNTER_STATE;
        coinCounter.Play(state, 0, from);
    }

    public override void Update()
    {
        if (!IsVisible() || _started || _left) return;
        if (_refreshTopBar > 0 && --_refreshTopBar == 0) RefreshTopBar();
        if (_retry > 0 && --_retry == 0)
        {
            _retrying = true;
            Log.Info("retry downloading...");
            RequestRecording();
        }
        if (_retrying) return;

        dropTimer += Time.DeltaTime;
        if (dropTimer > 1f)
        {
            if (ballsAvailable.Count == 0)
            {
                dropTimer = 0f;
                ReleaseCamera();
            }
            else
            {
                int free = ballsAvailable.Count;
                float lo = free < 40 ? 0.75f : free < 75 ? 0.5f : 0.2f;
                dropTimer = Rng.Range(lo, 0.9f);
                var bidders = Names.MassiveNames.Keys.ToList();
                if (bidders.Count > 0)
                {
                    int bidder = bidders[Rng.Range(0, bidders.Count)];
                    pickBall(bidder, true);
                    if (Rng.Value < 0.5f) increaseMultiplier(bidder);
                }
            }
        }
        if (_readyToPlay && _raceLoaded && ballsAvailable.Count == 0) StartRace();
    }

    public void OnLoadingError(string message)
    {
        if (IsDestroyed || _started) return;
        Log.Warning("Error loading recording: " + message);
        Failed();
    }

    /// <summary>
    /// A failed attempt: the status flashes and a new attempt follows in <see cref="RETRY_FRAMES"/> frames, as
    /// often as it takes (nothing has been taken yet).
    /// </summary>
    void Failed()
    {
        _retrying = false;
        BigCounter?.flashStatus();
        failedAttempts++;
        _retry = RETRY_FRAMES;
    }

    public void OnLoadComplete(byte[] bytes)
    {
        if (IsDestroyed || _started || _left) return;
        _retrying = false;
        BigCounter?.disableStatus();
        SimulationControl.payload = bytes;
        bool usable = bytes != null && bytes.Length > 0;
        SetButtonsWhite(usable);
        if (!usable)
        {
            // an empty recording is another failed attempt: a new one is downloaded after the usual wait
            Failed();
            return;
        }
        StartCoroutine(SimulationControl.LoadRecording(ok =>
        {
            if (IsDestroyed || _started) return;
            if (!ok)
            {
                Log.Warning("Error loading recording: the downloaded race could not be read");
                SetButtonsWhite(true);
                Failed();
                return;
            }
            failedAttempts = 0;
            _raceLoaded = true;
            ServerCall.Transaction(ServerCall.TRANSACTION_MADNESS, "payload", false);
            Log.Info("READY!!!");
        }));
    }

    /// <summary>The three buttons in their own colours, or greyed (the clicks stay).</summary>
    void SetButtonsWhite(bool white)
    {
        foreach (var (b, colour) in new[] { (addMoreButton, PopupStyle.Green), (multiplyButton, PopupStyle.Orange), (clearButton, PopupStyle.Red) })
        {
            var face = b?.GetComponent<Image>();
            if (face != null) face.Color = white ? colour : new ColorF(0.5f, 0.5f, 0.5f);
        }
    }

    /// <summary>The stakes of every active row, by owner mesh.</summary>
    public Dictionary<byte, int> CollectBets()
    {
        var bets = new Dictionary<byte, int>();
        foreach (var row in rows) if (row.active && row.ballMeshID >= 0) bets[(byte)row.ballMeshID] = row.Stake;
        return bets;
    }

    /// <summary>The race camera, locked over the crane while the marbles are handed out, is unlocked with its dragging and zoom reset.</summary>
    void ReleaseCamera()
    {
        var camera = AssetsManager.instance?.cameraFollow ?? Race?.cameraFollow;
        camera?.unlock();
        camera?.resetDragging(true);
    }

    public void StartRace()
    {
        _started = true;
        // the last marble may go less than a second before the start, before the buying loop released the camera:
        // the race would then run with the camera locked over the emptying crane
        ReleaseCamera();
        if (_startCrane != null) _startCrane.setCraneRotation(SimulationControl.GetCraneRotation());
        _raceLoaded = _readyToPlay = false;
        SoundManagerX.playUISound(SoundClipId.MAGIC, 1f);
        foreach (var b in new[] { addMoreButton, multiplyButton, clearButton }) PopupStyle.Show(b, false);

        var bets = CollectBets();
        var own = RowOf(Player);
        int stake = own?.Stake ?? 0, count = own?.Count ?? 0;
        Tracking.instance?.track(Tracking.TYPE_START_MASSIVE, (int)Track.LevelType.MASSIVE, stake.ToString("000", CultureInfo.InvariantCulture),
            count.ToString("00", CultureInfo.InvariantCulture), Player.ToString(CultureInfo.InvariantCulture));
        // a bet the economy refuses is not placed: the player's marbles race without a stake
        if (_speculativeTotalBet > 0 && !Inventory.SubstractCoins(_speculativeTotalBet))
        {
            Log.Warning("The bet of " + _speculativeTotalBet.ToString(CultureInfo.InvariantCulture) + " coins was refused; the player's marbles race without a bet");
            bets.Remove(Player);
            stake = 0;
        }
        if (Race != null) Race.massiveBets = bets;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Massive bets: {0} owners; the player {1} x {2} = {3} coins, {4} left",
            bets.Count, count, stake, (long)count * stake, Inventory.coins));
        MassivePlayerBetPanel.Of(AssetsManager.instance)?.Fill(Player, count, stake);

        ShowTopBar(false);
        PlaySound(SoundClipId.BUTTON_CONFIRM);
        hide();
    }

    void ShowTopBar(bool shown)
    {
        topBar?.SetActive(shown);
        var menuBar = MenuTopBar.instance;
        if (menuBar == null) return;
        menuBar.Show(shown);
        if (shown) menuBar.showPlusButtons(false);
    }

    static void PlaySound(SoundClipId id) => UIOptionButton.PlayUISound(id);
}
