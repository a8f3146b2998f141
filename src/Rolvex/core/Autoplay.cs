using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Race;

namespace Rolvex.Core;

/// <summary>
/// The game playing itself (--autoplay): on every popup it presses the button a player would press once the popup
/// has been on screen for a moment (a tutorial card is tapped), the player's marble fires its power-ups as the computer marbles do,
/// a new player plays the tutorial, and the app quits with success when it is back on the
/// menu after a level. With the mode "massive" (--autoplay massive) it opens the massive race from the carousel
/// instead, buys marbles with the add-more button, and quits when the race has brought it back to the menu. In the
/// mode "time-trial" it then races the day's time trial twice from the menu (the second run against a ghost close
/// to the first's time), gives up a lost one, and quits when back on the menu after both; revives leave the energy
/// those time trials cost. Every run ends with one line saying how it ended: done, failed, or stopped before its end.
/// </summary>
public sealed class Autoplay : Component
{
    public const string MASSIVE_MODE = "massive", AUTOPLAY_NICKNAME = "Autoplayer";

    static bool Massive => Application.Options.AutoplayMode == MASSIVE_MODE;
    /// <summary>Failed downloads of the massive recording in a row after which the run ends, the race not loaded.</summary>
    public const int MASSIVE_ATTEMPTS = 20;

    /// <summary>Seconds a popup stays on screen before its button is pressed.</summary>
    public const float PRESS_DELAY = 1f;

    /// <summary>The buttons pressed, by name, in order of preference: play on, revive, collect, acknowledge.</summary>
    static readonly string[] Preferred =
        { "Play", "Tap", "ResumeWithAd", "Resume", "Next", "ReviveEnergy", "ReviveFree", "Collect", "Skip", "Ok", "Yes", "BackToMap", "GiveUp", "Close", "AddMore" };

    const string GIVE_UP = "GiveUp";

    static readonly string[] Revives = { "ReviveEnergy", "ReviveFree", "ResumeWithAd" };

    /// <summary>
    /// The order of preference of a run of levels: once the energy is spent, a revive watching the stand-in ad; the
    /// crown chest paid for with coins, or a diamond while it cools down.
    /// </summary>
    static readonly string[] LevelsPreferred = Preferred
        .SelectMany(n => n switch
        {
            "ReviveFree" => new[] { n, "Revive" },
            // the lucky wheel spins again for an energy while there is one
            "Collect" => new[] { "SpinEnergy", n },
            "Close" => new[] { "Coins", "Diamonds", "Continue", n },
            _ => new[] { n },
        }).ToArray();

    /// <summary>In a run of levels: a button that pays is pressed only when the player has what it costs.</summary>
    static bool Affordable(string button) => button switch
    {
        "ReviveEnergy" or "SpinEnergy" => Inventory.energy > 0,
        "Coins" => Inventory.coins >= PopupVictoryChest.COINS_TO_UNLOCK,
        "Diamonds" => Inventory.diamonds > 0,
        _ => true,
    };

    public const string TIME_TRIAL_MODE = "time-trial";
    public const int TIME_TRIAL_RUNS = 2;

    /// <summary>Levels after the tutorial this process has entered the race scene for.</summary>
    static int levelsStarted;
    /// <summary>Time trials this process has entered the race scene for.</summary>
    static int timeTrialsStarted;

    static bool TimeTrialMode => Application.Options?.AutoplayMode == TIME_TRIAL_MODE;

    public const string ALL_MODE = "all", LEVELS_MODE_PREFIX = "levels=", HOLD_PREFIX = "hold=";
    /// <summary>Times a level is started before the run gives it up as unwinnable.</summary>
    public const int MAX_TRIES = 6;
    /// <summary>Revives a try of a level takes; at the next game over it gives up, back to the map for the next try.</summary>
    public const int MAX_REVIVES = 15;
    /// <summary>Revives taken in the current try.</summary>
    static int revives;

    /// <summary>
    /// The last level a run of "levels=N" (or "all": every level of the track list) goes on to win; 0 when the run
    /// ends after its first level.
    /// </summary>
    static int LevelsGoal => LevelsMode(Application.Options?.AutoplayMode).goal;

    /// <summary>
    /// The level of a run of levels in which the player's marble is held still, so that it never finishes: a test's
    /// way to a level the run cannot win ("levels=N,hold=K"); 0 for none.
    /// </summary>
    static int HeldLevel => LevelsMode(Application.Options?.AutoplayMode).held;

    /// <summary>The goal and the held level of a mode "levels=N" or "all", either followed by ",hold=K".</summary>
    static (int goal, int held) LevelsMode(string mode)
    {
        var parts = (mode ?? "").Split(',');
        int goal = parts[0] == ALL_MODE ? LastLevel
            : parts[0].StartsWith(LEVELS_MODE_PREFIX, StringComparison.Ordinal) && int.TryParse(parts[0].AsSpan(LEVELS_MODE_PREFIX.Length), out int n) && n > 0
                ? Math.Min(n, LastLevel) : 0;
        int held = goal > 0 && parts.Length == 2 && parts[1].StartsWith(HOLD_PREFIX, StringComparison.Ordinal)
            && int.TryParse(parts[1].AsSpan(HOLD_PREFIX.Length), out int k) && k > 0 ? k : 0;
        return (goal, held);
    }

    static int LastLevel => Progression.TrackListLength / Progression.GetTracksInLevel(1);

    /// <summary>Menu visits since the last level was won: the first sends the marble into the episode cannon, which says the levels end there.</summary>
    static int menusAfterLastLevel;

    /// <summary>The episodes in which the time trial has been played.</summary>
    static readonly HashSet<int> timeTrialEpisodes = new();
    /// <summary>The episodes in which a massive race has been played.</summary>
    static readonly HashSet<int> massiveEpisodes = new();
    /// <summary>A run of levels is on its way from the menu to a massive race.</summary>
    static bool massiveWanted;
    /// <summary>The level of each episode, counted from 1, replayed once won.</summary>
    public const int REPLAYED_LEVEL = 2;
    /// <summary>The episodes in which a level won has been replayed.</summary>
    static readonly HashSet<int> replayedEpisodes = new();

    /// <summary>Times each level has been started, by level number.</summary>
    static readonly Dictionary<int, int> tries = new();
    /// <summary>The popups shown during the run, by type name.</summary>
    static readonly SortedSet<string> popupsSeen = new(StringComparer.Ordinal);

    /// <summary>Where a run of levels stands: the line it ends with.</summary>
    public static string Standing()
    {
        Inventory.ReadStoredInventory();
        return $"level {Progression.LastUnlockedLevel} reached, stars {Objectives.TotalStars}, crowns {Objectives.TotalCrowns}, "
            + $"marbles {Inventory.CollectedMarbles?.Count ?? 0}, coins {Inventory.coins}, diamonds {Inventory.diamonds}, energy {Inventory.energy}; "
            + $"popups seen: {string.Join(" ", popupsSeen)}";
    }

    /// <summary>Seconds the marble is given on the menu after a level to reach its next station.</summary>
    public const float STATION_TIMEOUT = 90f;

    PopupTask pending;
    bool _massiveAsked;
    float shownFor;
    bool waitingForStation;
    /// <summary>Back on the menu after a level, the run waits for the next level's card.</summary>
    bool goingOn;
    float onMenuFor;

    /// <summary>How the run ended, said in its last line; none while it goes on.</summary>
    static string _outcome;
    static bool _reporting;

    static Autoplay() => EngineLoop.Resetting += Reset;

    static void Reset()
    {
        if (_reporting) Application.Quitting -= ReportOutcome;
        _reporting = false;
        _outcome = null;
        levelsStarted = timeTrialsStarted = revives = menusAfterLastLevel = 0;
        massiveWanted = TakesRewards = false;
        timeTrialEpisodes.Clear(); massiveEpisodes.Clear(); replayedEpisodes.Clear(); tries.Clear(); popupsSeen.Clear();
    }

    /// <summary>Ends the run: exit code 0 when it did what it set out to do, 1 when it cannot go on.</summary>
    static void End(int exitCode, string outcome)
    {
        if (_outcome != null) return;
        _outcome = outcome;
        Application.Quit(exitCode);
    }

    /// <summary>The run's last line, once the app quits for whatever reason (a frame limit, the window closed).</summary>
    static void ReportOutcome()
    {
        Application.Quitting -= ReportOutcome;
        _reporting = false;
        int code = Application.ExitCode;
        string line = _outcome == null ? $"Autoplay: stopped before its end, exit {code}"
            : code == 0 ? $"Autoplay: done, exit 0: {_outcome}" : $"Autoplay: FAILED, exit {code}: {_outcome}";
        if (code == 0) Log.Info(line);
        else Log.Error(line);
        _outcome = null;
    }

    /// <summary>Energy kept for the time trials still to run: each costs one.</summary>
    static int EnergyToKeep => TimeTrialMode ? Math.Max(0, TIME_TRIAL_RUNS - timeTrialsStarted) : 0;

    public override void Start()
    {
        if (!_reporting)
        {
            _reporting = true;
            Application.Quitting += ReportOutcome;
        }
        // the player's marble fires its loadout by the computer opponents' rules, unless it is held still
        SimulationControl.AUTO_PLAY_AI_FROM_POPUP_DEBUG = !Held;
        if (GetComponent<RolvexGame>() != null)
        {
            if (Progression.ActiveLevel == Progression.TIME_TRIAL_LEVEL_NUMBER) timeTrialsStarted++;
            else if (Progression.ActiveLevel == Progression.MASSIVE_LEVEL_NUMBER)
            {
                levelsStarted++;
                massiveWanted = false;
            }
            else if (Progression.ActiveLevel > 0)
            {
                levelsStarted++;
                if (LevelsGoal > 0 && Progression.RaceIndex == 0) CountTry(Progression.ActiveLevel);
            }
            return;
        }
        // the time-trial card and the massive race ask a player without a nickname for one first
        if ((TimeTrialMode || Massive || LevelsGoal > 0) && User.ReadPlayerNickname() == User.DEFAULT_NICKNAME) User.SetPlayerNickname(AUTOPLAY_NICKNAME);
        if (GetComponent<RolvexMenu>() == null) return;
        if (levelsStarted > 0 && Massive)
        {
            End(0, "massive race played, back on the menu");
            return;
        }
        if (LevelsGoal > 0 && Progression.LastUnlockedLevel > LastLevel) menusAfterLastLevel++;
        if (levelsStarted > 0 || timeTrialsStarted > 0)
        {
            Log.Info("Autoplay: level played, back on the menu");
            waitingForStation = true;
            return;
        }
    }

    static bool Held => HeldLevel > 0 && Progression.ActiveLevel == HeldLevel;

    /// <summary>In the held level the player's marble is stopped at every physics step.</summary>
    public override void FixedUpdate()
    {
        if (!Held || GetComponent<RolvexGame>() == null) return;
        var ball = RaceState.instance?.selectedBall;
        if (ball == null) return;
        var body = ball.getRigibody();
        body.Velocity = System.Numerics.Vector3.Zero;
        body.AngularVelocity = System.Numerics.Vector3.Zero;
    }

    /// <summary>A level started once more; one started more than <see cref="MAX_TRIES"/> times fails the run.</summary>
    static void CountTry(int level)
    {
        int n = tries.GetValueOrDefault(level) + 1;
        tries[level] = n;
        revives = 0;
        Log.Info($"Autoplay: level {level}, try {n}");
        if (n > MAX_TRIES) End(1, $"level {level} not won after {MAX_TRIES} tries; {Standing()}");
    }

    public override void Update()
    {
        if (GetComponent<RolvexMenu>() != null && MenuStep()) return;
        var task = Popups.instance != null ? Popups.GetCurrentTask() : null;
        if (task != pending) { pending = task; shownFor = 0f; }
        if (task == null) return;
        var popup = Popups.Get(task.Type);
        if (popup == null || !popup.IsVisible() || popup.animating) return;
        popupsSeen.Add(task.Type.Name);
        // the store means no energy is left for what comes next: closing it would only bring its card back
        if (popup is PopupBuyEnergy store && LevelsGoal > 0)
        {
            shownFor += Time.UnscaledDeltaTime;
            if (shownFor < PRESS_DELAY) return;
            shownFor = 0f;
            // the free energy when its timer is ready, else the stand-in ad's one
            bool ready = PopupBuyEnergy.secondsCollect != PopupBuyEnergy.UNSET && PopupBuyEnergy.secondsCollect <= 0;
            Log.Info($"Autoplay: PopupBuyEnergy \"{(ready ? "Collect" : "WatchAd")}\"");
            (ready ? store.collectBtn : store.watchAdBtn).ExecuteClick();
            return;
        }
        if (popup is PopupBuyEnergy)
        {
            End(1, $"no energy left to go on ({Inventory.energy}); the energy store was offered");
            return;
        }
        // the betting screen tries without end; the run does not
        if (Massive && popup is PopupSelectGroup { failedAttempts: >= MASSIVE_ATTEMPTS })
        {
            End(1, "the massive race could not be loaded");
            return;
        }
        shownFor += Time.UnscaledDeltaTime;
        if (shownFor < PRESS_DELAY) return;
        // the ad watched to its end says "tap anywhere to continue"
        if (LevelsGoal > 0 && popup is PopupAdvertising { _rewarded: true })
        {
            Log.Info("Autoplay: PopupAdvertising tapped to continue");
            shownFor = 0f;
            popup.GameObject.GetComponentInChildren<ModalBackdrop>()?.OnPointerClick(null);
            return;
        }
        var button = Choose(popup);
        if (button == null) return;
        Log.Info($"Autoplay: {task.Type.Name} \"{NameOf(button)}\"");
        if (LevelsGoal > 0 && popup is PopupGameOver)
        {
            if (NameOf(button) != GIVE_UP) revives++;
            else Log.Info($"Autoplay: level {Progression.ActiveLevel} given up after {revives} revives");
        }
        shownFor = 0f;
        button.ExecuteClick();
    }

    /// <summary>
    /// On the menu: the carousel's tower page is chosen; after a level the app quits once the marble rests in the
    /// current station (with failure if it never gets there). True when the frame is taken.
    /// </summary>
    bool MenuStep()
    {
        var carousel = FrScrollerCarousel.instance;
        if (carousel != null && carousel.GameObject.ActiveInHierarchy && !carousel.isMoving() && !Popups.isThereAnyPopupShown
            && !(Fx.Curtain.current?.IsAnimating() ?? false))
        {
            if (Massive || massiveWanted)
            {
                if (_massiveAsked) return false;
                _massiveAsked = true;
                Log.Info("Autoplay: carousel \"MASSIVE\"");
                carousel.OnOptionClick(FrScrollerCarousel.PAGE_MASSIVE);
                return true;
            }
            // back from a time trial the menu shows its carousel: the next time trial, or done
            if (TimeTrialMode && timeTrialsStarted > 0)
            {
                if (timeTrialsStarted >= TIME_TRIAL_RUNS)
                {
                    End(0, "time trials played, back on the menu");
                    return true;
                }
                Log.Info($"Autoplay: carousel \"TIME TRIAL\", time trial {timeTrialsStarted + 1} of {TIME_TRIAL_RUNS}");
                carousel.OnOptionClick(FrScrollerCarousel.PAGE_TIME_TRIAL);
                return true;
            }
            Log.Info("Autoplay: carousel \"TOWER\"");
            carousel.OnOptionClick(FrScrollerCarousel.PAGE_TOWER);
            return true;
        }
        if (goingOn)
        {
            if (TakesRewards) TakesRewards = RewardStep();
            onMenuFor += Time.UnscaledDeltaTime;
            if (onMenuFor > STATION_TIMEOUT) End(1, $"level {Progression.LastUnlockedLevel} was not opened from the menu; {Standing()}");
            return false;
        }
        if (!waitingForStation) return false;
        onMenuFor += Time.UnscaledDeltaTime;
        var station = RaceState.instance?.selectedBall?.insideMenuStation;
        if (station != null && (station.currentPlayable || menusAfterLastLevel > 1) && !station.IsAnimating)
        {
            Log.Info($"Autoplay: the marble rests in station {station.number}");
            if (TimeTrialMode && timeTrialsStarted < TIME_TRIAL_RUNS)
            {
                waitingForStation = false;
                Log.Info($"Autoplay: time trial {timeTrialsStarted + 1} of {TIME_TRIAL_RUNS}");
                // off the map first, so the station does not open its level card behind the time trial's
                MenuBottomBar.instance?.OnTabChange(MenuBottomBar.TAB_POWERS);
                RolvexMenu.instance?.showTimeTrialPopup();
                return true;
            }
            if (LevelsGoal > 0)
            {
                waitingForStation = false;
                onMenuFor = 0f;
                goingOn = true;
                TakesRewards = true;
                // the station opens the card of the level it holds
                if (Progression.LastUnlockedLevel <= LevelsGoal) return false;
                End(0, Standing());
                return true;
            }
            End(0, TimeTrialMode ? "time trials played, back on the menu" : $"level played, the marble rests in station {station.number}");
            return true;
        }
        if (onMenuFor > STATION_TIMEOUT)
        {
            End(1, "the marble did not reach its station");
            return true;
        }
        return false;
    }

    /// <summary>Between levels the menu's rewards are taken before the station opens the next level's card.</summary>
    public static bool TakesRewards { get; private set; }

    float _rewardWait;
    bool _chestAsked;

    /// <summary>
    /// One reward at a time, a moment after the last popup has gone: every star-road marble ready to claim, then the
    /// crown chest whenever it can be opened, the time trial and a massive race once an episode. False when none is left.
    /// </summary>
    bool RewardStep()
    {
        // on the way to the massive race: the carousel's step opens it
        if (massiveWanted) return true;
        if (Popups.isThereAnyPopupShown || (Fx.Curtain.current?.IsAnimating() ?? false)) { _rewardWait = 0f; return true; }
        _rewardWait += Time.UnscaledDeltaTime;
        if (_rewardWait < PRESS_DELAY) return true;
        _rewardWait = 0f;
        var road = StarRoadSection.instance;
        int claim = Collectibles.GetFirstToClaimStarRoadMarbleIndex();
        if (road != null && claim >= 0 && claim < road.stations.Length)
        {
            if (!road.IsVisible())
            {
                Log.Info("Autoplay: star road");
                MenuTopBar.instance?.OnStarRoadClick();
                return true;
            }
            Log.Info($"Autoplay: star road \"Claim\" marble {claim + 1}");
            road.stations[claim].claimButton.ExecuteClick();
            return true;
        }
        if (road != null && road.IsVisible()) { road.hide(); return true; }
        var bar = MenuTopBar.instance;
        if (!_chestAsked && bar != null && ChestOpens(bar))
        {
            _chestAsked = true;
            Log.Info($"Autoplay: crown chest, {Objectives.TotalCrowns} crowns{(bar.IsCoolDownActive ? ", cooling down" : "")}");
            bar.OnCrownChestClick();
            return true;
        }
        int episode = (Progression.LastUnlockedLevel - 1) / Progression.LEVELS_PER_EPISODE;
        if (timeTrialEpisodes.Add(episode))
        {
            Log.Info($"Autoplay: the time trial of episode {episode + 1}");
            // off the map first, so the station does not open its level card behind the time trial's
            MenuBottomBar.instance?.OnTabChange(MenuBottomBar.TAB_POWERS);
            RolvexMenu.instance?.showTimeTrialPopup();
            return true;
        }
        // the massive race takes coins to bet
        if (Inventory.coins > 0 && massiveEpisodes.Add(episode))
        {
            Log.Info($"Autoplay: the massive race of episode {episode + 1}");
            // the map tab shows the carousel, whose massive page the carousel's step chooses
            massiveWanted = true;
            MenuBottomBar.instance?.OnTabChange(MenuBottomBar.TAB_MAP);
            return true;
        }
        return false;
    }

    /// <summary>
    /// The crown chest can be opened: it holds a marble, and it is full, or the coins pay for it when it is not, or a
    /// diamond while it cools down.
    /// </summary>
    static bool ChestOpens(MenuTopBar bar) => MenuTopBar.NextChestMarble() != null
        && (bar.IsCoolDownActive ? Inventory.diamonds > 0
            : Objectives.TotalCrowns >= Collectibles.MAX_CROWNS_IN_CHEST || Inventory.coins >= PopupVictoryChest.COINS_TO_UNLOCK);

    /// <summary>A popup button is named by the holder that shows and hides it.</summary>
    static string NameOf(UIOptionButton b) => b.Transform.Parent?.GameObject.Name ?? b.Name;

    /// <summary>
    /// The first preferred button on screen; a revive only while there is energy to pay for it beyond the energy kept
    /// for the time trials still to run. The time-trial card
    /// is waited for until its record has come and its play button takes taps.
    /// </summary>
    static UIOptionButton Choose(BasePopup popup)
    {
        if (popup is PopupTimeTrial card && !card.btn.Enabled) return null;
        bool levels = LevelsGoal > 0;
        // a run of levels watches the stand-in ad to its end: closed before, it gives nothing and its offer comes back
        if (levels && popup is PopupAdvertising ad && !ad._rewarded && ad.contentField.Text != PopupAdvertising.UNAVAILABLE_TEXT) return null;
        // a try that has taken its revives gives up
        bool givingUp = levels && popup is PopupGameOver && revives >= MAX_REVIVES;
        var shown = popup.GameObject.GetComponentsInChildren<UIOptionButton>()
            .Where(b => b.IsActiveAndEnabled && (givingUp ? NameOf(b) == GIVE_UP : levels ? Affordable(NameOf(b))
                : Inventory.energy > EnergyToKeep || !Revives.Contains(NameOf(b))))
            .ToList();
        // the episode's second level, just won, is played again (once an episode)
        if (levels && popup is PopupStartLevel card2 && card2.replay.IsActiveAndEnabled && card2.level % Progression.LEVELS_PER_EPISODE == REPLAYED_LEVEL
            && replayedEpisodes.Add((card2.level - 1) / Progression.LEVELS_PER_EPISODE))
        {
            Log.Info($"Autoplay: level {card2.level} replayed");
            return card2.replay;
        }
        foreach (var name in levels ? LevelsPreferred : Preferred)
        {
            var b = shown.Find(x => NameOf(x) == name);
            if (b != null) return b;
        }
        return null;
    }
}
