/*
 * Shows the player's currencies, star-road progress and crown-chest state, and handles taps on
 * them. Update drives it: ProcessNewSecond recomputes the chest cool-down once a second and, when
 * none is running, calls Refresh, which passes the current figures to RefreshAmounts. That method
 * writes texts and panels and sets target fills, which Grow then approaches frame by frame. The
 * cool-down seconds in _coolDownActive are shared by the clock, the refresh and the chest click.
 * Claiming a chest marble ends in CollectRewardMarble, which refreshes the bar again.
 */
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Online;

namespace Rolvex.Menu;

/// <summary>
/// The strip at the top of the menu: energy, coins and diamonds with their plus buttons, the star-road progress
/// and the crown chest's progress or cool-down clock, kept in step with the game server's timers.
/// </summary>
public sealed class MenuTopBar : Component
{
    public Sprite whiteStarRoad, greenStarRoad, whiteChestCrown, greenChestCrown;
    public Image StarRoadImage, crownChestImage;
    public GameObject claimStarRoadPanel, progressStarRoadPanel, claimCrownChestPanel, progressCrownChestPanel;
    public UIBall claimStarRoadBall, fullProgressStarRoadBall;
    public GameObject specularClaim;
    public Label energyAmount, coinsAmount, diamondsAmount;
    public Label starRoadAmount, crownChestAmount;
    public Image starRoadPercentageBar, crownChestPercentageBar;
    public RectTransform starIcon, crownIcon, coinsIcon;
    public GameObject plusEnergyButton, plusDiamondsButton, plusCoinsButton;
    /// <summary>
    /// When false, taps on the chest and the star road do nothing and their claim panels stay
    /// hidden; the plus buttons do not look at it.
    /// </summary>
    public bool AllowClick = true;
    /// <summary>
    /// Local time. A moment that has passed means no cool-down, so the starting value of now leaves
    /// the chest free.
    /// </summary>
    public DateTime crownChestCoolDownTime = DateTime.Now;
    /// <summary>
    /// Time gathered towards the next one-second tick.
    /// </summary>
    float _secs;
    /// <summary>
    /// Seconds left as of the last tick, so up to about a second old; zero or less means no
    /// cool-down.
    /// </summary>
    double _coolDownActive;
    bool _animatingStarRoad, _animatingCrownBar;
    float _targetStarRoadPercentage, _targetcrownChestPercentage;
    /// <summary>
    /// Set by the first timer answer without an error; from then on the server is not asked again.
    /// </summary>
    bool _serverTimerChecked;

    static MenuTopBar _instance;
    /// <summary>
    /// A static field would outlive an engine reset, so the reference is dropped when one happens.
    /// </summary>
    static MenuTopBar() => EngineLoop.Resetting += () => _instance = null;
    /// <summary>
    /// Null before Awake and after the bar is destroyed, hence the ?. at the places that use it.
    /// </summary>
    public static MenuTopBar instance => _instance != null && !_instance.IsDestroyed ? _instance : null;

    public bool visible { get => GameObject.ActiveSelf; set => GameObject.SetActive(value); }

    public void Show(bool shown) => visible = shown;

    public bool IsCoolDownActive => _coolDownActive > 0;

    public override void Awake() => _instance = this;

    public override void OnDestroy()
    {
        // Clears the reference only if it is still this bar, so a newer bar that has already taken
        // over in Awake is kept.
        if (_instance == this) _instance = null;
    }

    public override void Start()
    {
        crownChestCoolDownTime = User.GetCrownChestCooldownTime();
        // With no stored time the cool-down counts as over.
        if (crownChestCoolDownTime == default) crownChestCoolDownTime = DateTime.Now;
        // Fills the counter so that the call below passes the one-second threshold at once,
        // instead of leaving the bar blank for its first second.
        _secs = 1f;
        ProcessNewSecond();
        RefreshFrominventory();
    }

    public void showPlusButtons(bool b)
    {
        foreach (var p in new[] { plusEnergyButton, plusDiamondsButton, plusCoinsButton }) p?.SetActive(b);
    }

    static string Amount(int v) => GameUtils.formatThousands(v, false);

    public void RefreshFrominventory()
    {
        if (energyAmount != null) energyAmount.Text = Amount(Inventory.energy);
        if (coinsAmount != null) coinsAmount.Text = Amount(Inventory.coins);
        if (diamondsAmount != null) diamondsAmount.Text = Amount(Inventory.diamonds);
    }

    /// <summary>The figure of one currency; <paramref name="animate"/> pulses its counter.</summary>
    public void RefreshAmount(CurrencyKind currency, bool animate)
    {
        // Any currency other than coins or diamonds falls to the energy label. All three texts are
        // rewritten regardless; only the chosen label is enlarged, and Settle brings it back to
        // size in about 0.2 seconds.
        var label = currency switch { CurrencyKind.Coins => coinsAmount, CurrencyKind.Diamonds => diamondsAmount, _ => energyAmount };
        RefreshFrominventory();
        if (animate && label != null) label.Transform.LocalScale = new System.Numerics.Vector3(1.2f, 1.2f, 1f);
    }

    /// <summary>
    /// Passes false for the animation, so the fills jump straight to their new values.
    /// </summary>
    public void Refresh() => RefreshAmounts(Collectibles.GetStarRoadCurrentAmount(), Collectibles.GetStarRoadGoalAmount(), Collectibles.GetStarRoadProgress(),
        Collectibles.GetCrownChestCurrentAmount(), Collectibles.MAX_CROWNS_IN_CHEST, Collectibles.GetCrownChestProgress(), false);

    public void RefreshAmounts(int starRoad, int starRoadTotal, float starRoadPercentage, int crownChest, int crownChestTotal, float crownChestPercentage, bool animateProgressBar)
    {
        // At exactly 120 the goal is forced to 120 as well, so the text reads 120/120 whatever
        // goal was passed in.
        if (starRoad == 120) starRoadTotal = 120;
        // A negative index means no star-road marble is waiting. Otherwise the text becomes READY
        // and the bar's target is full, whatever percentage was passed in.
        int k = Collectibles.GetFirstToClaimStarRoadMarbleIndex();
        var claimable = k >= 0 ? Collectibles.StarRoadMarbles[k] : null;
        if (starRoadAmount != null) starRoadAmount.Text = k < 0 ? $"{starRoad}/{starRoadTotal}" : "READY";
        _targetStarRoadPercentage = k < 0 ? starRoadPercentage : 1f;
        specularClaim?.SetActive(k >= 0);
        if (fullProgressStarRoadBall != null)
        {
            fullProgressStarRoadBall.GameObject.SetActive(k >= 0);
            // Only the low byte of the id is used; unchecked lets a larger id wrap (300 becomes
            // 44) instead of throwing.
            if (claimable != null) fullProgressStarRoadBall.setUV(unchecked((byte)claimable.id));
        }
        if (!animateProgressBar && starRoadPercentageBar != null) starRoadPercentageBar.FillAmount = _targetStarRoadPercentage;
        // Set even when the fill has just been written: the next Grow finds the bar at its target
        // and clears the flag.
        _animatingStarRoad = true;
        // During a cool-down the clock takes the place of the crown count, and the chest bar keeps
        // its fill and target.
        if (_coolDownActive > 0)
        {
            if (crownChestAmount != null) crownChestAmount.Text = GameUtils.secondsToTime(_coolDownActive, true);
        }
        else
        {
            if (crownChestAmount != null) crownChestAmount.Text = crownChest < crownChestTotal ? $"{crownChest}/{crownChestTotal}" : "FULL";
            _targetcrownChestPercentage = crownChestPercentage;
            if (!animateProgressBar && crownChestPercentageBar != null) crownChestPercentageBar.FillAmount = crownChestPercentage;
            _animatingCrownBar = true;
        }
        // With AllowClick false the progress panel stays up even though a marble is ready. When
        // this is true k is a valid index, so claimable can be read below.
        bool claimRoad = k >= 0 && AllowClick;
        ShowPanels(claimStarRoadPanel, progressStarRoadPanel, StarRoadImage, claimRoad ? greenStarRoad : whiteStarRoad, claimRoad);
        if (claimRoad && claimStarRoadBall != null) claimStarRoadBall.setUV(unchecked((byte)claimable.id));
        bool claimChest = crownChest >= crownChestTotal && AllowClick;
        ShowPanels(claimCrownChestPanel, progressCrownChestPanel, crownChestImage, claimChest ? greenChestCrown : whiteChestCrown, claimChest);
    }

    /// <summary>Exactly one of a claim and a progress panel is on show; the icon takes the sprite of that form.</summary>
    static void ShowPanels(GameObject claim, GameObject progress, Image icon, Sprite sprite, bool claimShown)
    {
        claim?.SetActive(claimShown);
        progress?.SetActive(!claimShown);
        // Without a sprite the icon keeps the one it has.
        if (icon != null && sprite != null) icon.Sprite = sprite;
    }

    public override void Update()
    {
        // The tick comes first, so targets set by its Refresh are already used by the Grow calls
        // in this frame.
        ProcessNewSecond();
        _animatingStarRoad = Grow(starRoadPercentageBar, _targetStarRoadPercentage, _animatingStarRoad);
        _animatingCrownBar = Grow(crownChestPercentageBar, _targetcrownChestPercentage, _animatingCrownBar);
        Settle(energyAmount);
        Settle(coinsAmount);
        Settle(diamondsAmount);
    }

    /// <summary>A counter grown by a change shrinks back to its size, one unit a second.</summary>
    static void Settle(Component counter)
    {
        if (counter == null) return;
        var scale = counter.Transform.LocalScale;
        // Tests only X, which is enough because RefreshAmount enlarges X and Y equally. Max stops
        // the shrinking at exactly 1, even after a long frame.
        if (scale.X > 1f) counter.Transform.LocalScale = new System.Numerics.Vector3(MathF.Max(1f, scale.X - Time.DeltaTime), MathF.Max(1f, scale.Y - Time.DeltaTime), 1f);
    }

    /// <summary>A bar grows by 2 % of its target a frame and jumps to a target below it.</summary>
    static bool Grow(Image bar, float target, bool animating)
    {
        // The result goes back into the caller's flag, so a finished bar costs nothing until the
        // next refresh sets it again.
        if (!animating || bar == null) return false;
        if (target < bar.FillAmount) { bar.FillAmount = target; return false; }
        // The step depends on frames, not time: from empty, a target of 0.5 gains 0.01 a frame and
        // takes about 50 frames. Min keeps it from overshooting.
        bar.FillAmount = MathF.Min(target, bar.FillAmount + 0.02f * target);
        return bar.FillAmount < target;
    }

    /// <summary>The one-second tick: asks the server's timers until it answers and runs the chest clock.</summary>
    public void ProcessNewSecond()
    {
        _secs += Time.DeltaTime;
        if (_secs < 1f) return;
        // Subtracts instead of resetting, so the remainder counts towards the next tick: 1.02
        // leaves 0.02. A call runs one tick at most; after a 3.5 second frame the rest is worked
        // off in the following frames.
        _secs -= 1f;
        // Waits until the profile reports its startup data loaded; a missing game or profile
        // counts as not loaded. Then it asks on each tick until OnTimers accepts an answer.
        if (!_serverTimerChecked && (GameData.instance?.playerProfile?.startupLambdaLoaded ?? false))
            ServerCall.UpdateTimers(false, false, OnTimers);
        // Must be updated before Refresh, because RefreshAmounts reads it to choose between clock
        // and crown count. While it is positive the tick rewrites only the clock.
        _coolDownActive = (crownChestCoolDownTime - DateTime.Now).TotalSeconds;
        if (_coolDownActive > 0) { if (crownChestAmount != null) crownChestAmount.Text = GameUtils.secondsToTime(_coolDownActive, true); }
        else Refresh();
    }

    void OnTimers(int chestSeconds, int energySeconds, string error)
    {
        // Leaves _serverTimerChecked false, so the next tick asks again.
        if (!string.IsNullOrEmpty(error)) { Log.Warning(">> Timer Error " + error); return; }
        // The server sends seconds remaining, which are turned into a local end time: 3600 means
        // one hour from now.
        SetChestCooldown(DateTime.Now.AddSeconds(chestSeconds));
        _serverTimerChecked = true;
    }

    /// <summary>A new moment from which the next chest is available.</summary>
    public void SetChestCooldown(DateTime end)
    {
        // Saved through User as well, where Start reads it back. The clock on show follows at the
        // next tick.
        crownChestCoolDownTime = end;
        User.SetCrownChestCooldownTime(end);
    }

    public void OnPlusEnergyClick() => PopupBuyEnergy.show(null);
    public void OnPlusCoinsClick() => PopupBuyCoins.show(null);
    public void OnPlusDiamondsClick() => PopupBuyDiamondsGems.show(null);

    public const string CHEST_COOLING = "NEXT CHEST AVAILABLE IN";
    public const string CHEST_NEEDS_CROWNS = "GET ENOUGH CROWNS TO\nOPEN THE CHEST AND\nUNLOCK A NEW MARBLE";

    /// <summary>The chest: its cool-down clock, its marble when full, else what it takes to open it.</summary>
    public void OnCrownChestClick()
    {
        if (!AllowClick) return;
        // The cool-down is tested before the crowns, so a chest that is already full still shows
        // its clock.
        if (IsCoolDownActive) PopupVictoryChest.show(CHEST_COOLING, GameUtils.secondsToTime(_coolDownActive, true), null);
        else if (Objectives.TotalCrowns >= Collectibles.MAX_CROWNS_IN_CHEST) ShowVictoryChestNewMarbleUnlocked(true);
        else PopupVictoryChest.show(CHEST_NEEDS_CROWNS, "", null);
    }

    /// <summary>The marble the chest holds: the first catalogue marble the player lacks, star-road marbles left out; null when none is left.</summary>
    public static MarbleItem NextChestMarble()
    {
        // Missing lists count as empty, and a missing catalogue gives null.
        var road = Collectibles.StarRoadMarbles ?? new List<MarbleItem>();
        var owned = Inventory.CollectedMarbles ?? new List<MarbleItem>();
        return Collectibles.MarblesCollection?.FirstOrDefault(m => !road.Contains(m) && !owned.Contains(m));
    }

    /// <summary>The chest opens on <see cref="NextChestMarble"/>; <paramref name="consumeCrowns"/> spends the crowns.</summary>
    public void ShowVictoryChestNewMarbleUnlocked(bool consumeCrowns)
    {
        // Chosen once and captured by the callback below, so the marble shown is the one
        // collected.
        var marble = NextChestMarble();
        if (marble == null)
        {
            Log.Error("Crown chest shown when no marbles are left to be collected");
            return;
        }
        // Nothing is spent or collected on showing the popup; that happens in the callback, which
        // also receives whether the player selected the marble. Crowns above the chest's maximum
        // are kept, since only the maximum is subtracted.
        PopupCrownChestMarbleUnlocked.show(marble.name, unchecked((byte)marble.id), select =>
        {
            Inventory.SetCrownChestCooldown();
            if (consumeCrowns) Objectives.SaveTotalCrowns(Objectives.TotalCrowns - Collectibles.MAX_CROWNS_IN_CHEST);
            CollectRewardMarble(marble, select);
        });
    }

    /// <summary>
    /// A rewarded marble is collected; <paramref name="select"/> makes it the player's marble, else the new-marble
    /// dots are refreshed. The bars and the marble section show it.
    /// </summary>
    public static void CollectRewardMarble(MarbleItem marble, bool select)
    {
        Inventory.ReadyToCollectMarbles ??= new List<MarbleItem>();
        // The check keeps a marble from being listed twice when it was already waiting to be
        // collected.
        if (!Inventory.ReadyToCollectMarbles.Contains(marble)) Inventory.ReadyToCollectMarbles.Add(marble);
        Inventory.CollectMarble(marble);
        AssetsManager.instance?.RefreshAllMenuProgressPanels();
        // Comes after the marble is collected, so the bar is drawn from the new state. The method
        // is static and works without a bar on screen.
        instance?.Refresh();
        SectionMarble.instance?.UpdateMarbles();
        if (select)
        {
            // A selected marble has been seen, so its notification goes before it becomes the
            // player's ball.
            User.RemoveMarbleNotification(marble.id);
            User.SetBallPlayer(unchecked((byte)marble.id));
            UIOptionButton.PlayUISound(Fx.SoundManagerX.SoundClipId.MARBLE_COLLECT);
        }
        else
        {
            MenuBottomBar.instance?.refreshNotifications();
            UIOptionButton.PlayUISound(Fx.SoundManagerX.SoundClipId.BUTTON_CONFIRM);
        }
    }

    public void OnStarRoadClick()
    {
        if (AllowClick) StarRoadSection.instance?.show();
    }
}
