/*
 * Builds the level card, fills it for one showing and keeps the state that its buttons and flying
 * icons work on. The static show queues a task with the level and its result; OnDisplay reads that
 * task, resets the fields and picks the buttons for the menu, an unfinished level or a completed
 * one. At the end of a level slideInComplete then prepares the top bar and starts the flights.
 * Stars and crowns still pending are held back from the bar's totals until they land.
 */
using System.Globalization;
using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Menu;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>
/// The card of one elimination level. Before a level (menu): objectives, loadout and play (or resume /
/// restart a level left unfinished). At the end of a level (race scene): the stars and crowns earned, and
/// replay, next, or back to the map; a completed level then opens the coin wheel.
/// </summary>
public sealed partial class PopupStartLevel : PanelPopup
{
    /// <summary>
    /// The numbers do not give the running order, which is START_FLYING, ANIMATE_STAR_ROAD,
    /// WAIT_FOR_STARS, ANIMATE_CROWN_CHEST, WAIT_FOR_CROWNS and back to IDLE.
    /// </summary>
    public enum AnimateFlyingCollectablesState { IDLE = 0, START_FLYING = 1, ANIMATE_CROWN_CHEST = 2, WAIT_FOR_CROWNS = 3, ANIMATE_STAR_ROAD = 4, WAIT_FOR_STARS = 5 }

    public const string RACE_SCENE = "MainGame";

    public Label title, playText, resumeText, resumeWithAdText, wonCrowns;
    public RectTransform crownIcon;
    public GameObject closeButton;
    public UIOptionButton play, next, replay, replay2, backToMap, editLoadout, resume, resumeWithAd, restart;
    public UILevelObjective[] objectives;
    internal LoadoutStrip loadoutPanel;
    RectTransform flyLayer;

    public ushort level;
    bool _end;
    public int bank;
    public bool bankChanged;
    /// <summary>
    /// Numbers (1 to 3) of the stars won in this level that have not yet landed on the top bar;
    /// RefreshTopBar subtracts their count.
    /// </summary>
    readonly List<int> _starsCollected = new();
    int _crownsCollected;
    AnimateFlyingCollectablesState _state;
    readonly List<FlyingUI> flyingObjs = new();
    float _stateTimer;
    /// <summary>
    /// Zero-based race at which the level was left, or -1 when it was completed. In the menu
    /// OnDisplay replaces it with the saved race.
    /// </summary>
    int _incompleteTrack = -1;
    int _incompleteLevel;
    Action _endCallback;

    /// <summary>The top bar's star and crown icons the collectables fly to (none: they fly up off the card).</summary>

    public AnimateFlyingCollectablesState state => _state;
    public IReadOnlyList<int> starsCollected => _starsCollected;
    public int crownsCollected => _crownsCollected;

    public static void show(int level, bool endOfRace, int crowns, int incompleteTrack, Action onEndOfRaceButton)
    {
        var p = Popups.Get<PopupStartLevel>();
        // A negative incompleteTrack at the end of a race means the level was completed: the coin
        // wheel comes first and the caller's callback runs after it. Otherwise the callback runs
        // directly.
        Action complete = endOfRace && incompleteTrack < 0
            ? () =>
            {
                Online.ServerCall.Transaction("wheel_coins", "start", true);
                PopupWheelCoins.show(true, true, () => onEndOfRaceButton?.Invoke());
            }
            : () => onEndOfRaceButton?.Invoke();
        var ps = Params(complete);
        // The level is stored as a ushort because OnDisplay asks for that type.
        ps["level"] = (ushort)level; ps["endOfRace"] = endOfRace; ps["crowns"] = crowns; ps["incompleteTrack"] = incompleteTrack;
        p.AddToQueue(PopupPriority.NORMAL, !endOfRace, ps);
    }

    protected internal override void BuildLayout()
    {
        Frame(1440, 1000, PopupStyle.Blue);
        title = titleLabel;
        // The holder is kept, not the pressable face, so that hiding it also hides the button's
        // under-layer.
        closeButton = PopupStyle.CloseButton(panel, dismiss).Transform.Parent.GameObject;
        objectives = new[] { -285f, -160f, -35f }.Select((y, i) => UILevelObjective.Create(face, "Objective" + i, 1300, y)).ToArray();

        var crowns = PopupStyle.Rounded(face, "Crowns", 250, 110, PopupStyle.Darker(PopupStyle.Blue, 0.8f), 55);
        crowns.RectTransform.At(565, 190);
        var crown = Ui.Image(crowns, "CrownIcon", IconArt.Crown, 120, 120);
        crown.RectTransform.At(-60, -6);
        crownIcon = crown.RectTransform;
        wonCrowns = PopupStyle.TextBox(crowns, "WonCrowns", "0X", 130, 90, 55, 0, 56, ColorF.White, bold: true, wrap: false);

        loadoutPanel = LoadoutStrip.Create(face, 150);
        loadoutPanel.bankChanged += changeLoadoutBank;
        editLoadout = PopupStyle.Button(face, "EditLoadout", "EDIT", 170, 80, 560, 100, PopupStyle.Orange, GoToPowersSection, fontSize: 36);
        editLoadout.Transform.Parent.GameObject.Name = "EditLoadoutHolder";

        // The bottom buttons share this height and partly the same places, for example replay and
        // replay2 at -260, so OnDisplay must hide those that do not fit the case.
        const float by = 405f;
        play = PopupStyle.Button(face, "Play", "PLAY  1", 560, 140, 0, by, PopupStyle.Green, playLevel, IconArt.Energy, 58);
        playText = PopupStyle.LabelOf(play);
        resume = PopupStyle.Button(face, "Resume", "RESUME", 480, 130, 250, by, PopupStyle.Green, resumeWithAdVideo, IconArt.Energy);
        resumeText = PopupStyle.LabelOf(resume);
        resumeWithAd = PopupStyle.Button(face, "ResumeWithAd", "RESUME", 480, 130, 250, by, PopupStyle.Green, resumeWithAdVideo, IconArt.Energy);
        resumeWithAdText = PopupStyle.LabelOf(resumeWithAd);
        restart = PopupStyle.Button(face, "Restart", "RESTART", 480, 130, -250, by, PopupStyle.Orange, onReplay);
        replay = PopupStyle.Button(face, "Replay", "REPLAY", 480, 130, -260, by, PopupStyle.Orange, onReplay);
        next = PopupStyle.Button(face, "Next", "NEXT", 480, 130, 260, by, PopupStyle.Green, onPlayNext, fontSize: 52);
        replay2 = PopupStyle.Button(face, "Replay2", "REPLAY", 480, 130, -260, by, PopupStyle.Orange, onReplay);
        backToMap = PopupStyle.Button(face, "BackToMap", "MAP", 480, 130, 260, by, PopupStyle.Blue, onBackToMapClick);
        flyLayer = Ui.Node(this, "Flying");
    }

    protected override bool OnDisplay(PopupTask task)
    {
        level = task.GetParam<ushort>("level", 0);
        title.Text = level == 0 ? "TUTORIAL" : string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", level);
        _end = task.GetParam("endOfRace", false);
        _endCallback = task.GetParam<Action>("onComplete", () => { });
        // The bank is freshly read from the user's data, so StoreBank has nothing to write until
        // another one is picked.
        bankChanged = false;
        bank = User.ReadPowerupsBank();
        loadoutPanel.Show(bank);
        if (!_end) Objectives.ClearLevelProgress();

        _starsCollected.Clear();
        var stored = Objectives.ReadCompletedObjectives(level);
        // the tutorial has no objectives
        var three = level == 0 ? null : UILevelObjective.ThreeOf(level);
        // For the tutorial, level 0, three is null: the rows are hidden and no star is queued to
        // fly.
        foreach (var o in objectives) o.GameObject.SetActive(three != null);
        if (three != null)
            for (int i = 0; i < 3; i++)
            {
                int n = i + 1;
                bool done = stored.Contains(n);
                objectives[i].ResetValues(done, done && Objectives.IsOldStar(n), three[i].description);
                // Queues just the stars new in this level. With objectives 1 and 2 completed and
                // star 1 old, the list holds 2 alone, and the bar starts one star below the stored
                // total.
                if (done && _end && !Objectives.IsOldStar(n)) _starsCollected.Add(n);
            }

        closeButton.SetActive(!_end);
        var crownsPanel = wonCrowns.Transform.Parent.GameObject;
        if (_end)
        {
            int c = task.GetParam("crowns", 0);
            // Zero crowns still show the panel, as "0X"; a negative count hides it.
            crownsPanel.SetActive(c >= 0);
            wonCrowns.Text = string.Format(CultureInfo.InvariantCulture, "{0}X", c);
            _crownsCollected = c;
        }
        else
        {
            crownsPanel.SetActive(false);
            _crownsCollected = 0;
        }

        _incompleteTrack = task.GetParam("incompleteTrack", -1);
        PopupStyle.Show(resume, false); PopupStyle.Show(resumeWithAd, false); PopupStyle.Show(restart, false);
        PopupStyle.Show(play, false);
        if (!_end)
        {
            // The saved race and level replace the task's value here, since IsResume compares them
            // with the level on the card.
            _incompleteTrack = User.ReadLastPlayedRace();
            _incompleteLevel = User.ReadLastPlayedLevel();
            if (IsResume)
            {
                PopupStyle.Show(resumeWithAd, true);
                PopupStyle.Show(restart, true);
                // The saved race is zero-based: race 2 of a level with 5 tracks reads "RESUME
                // 3/5".
                resumeText.Text = resumeWithAdText.Text = string.Format(CultureInfo.InvariantCulture, "RESUME {0}/{1}",
                    _incompleteTrack + 1, Progression.GetTracksInLevel(level));
            }
            else PopupStyle.Show(play, true);
        }
        else if (_incompleteTrack == -1)
        {
            // The level is completed, so race 0 is stored and the menu card will offer play
            // instead of resume.
            User.SaveLastPlayedLevel(level);
            User.SaveLastPlayedRace(0);
        }

        // A completed level gets replay and next; one left unfinished, race 0 included, gets
        // replay2 and the way back to the map.
        PopupStyle.Show(replay, _end && _incompleteTrack < 0);
        PopupStyle.Show(next, _end && _incompleteTrack < 0);
        PopupStyle.Show(replay2, _end && _incompleteTrack >= 0);
        PopupStyle.Show(backToMap, _end && _incompleteTrack >= 0);
        PopupStyle.Show(editLoadout, !_end);
        _state = AnimateFlyingCollectablesState.IDLE;
        PlaySound(SoundClipId.POPUP);
        return true;
    }

    /// <summary>
    /// Needs a saved race above 0, because a level left in its first race simply starts over, and
    /// the saved level must be the one on the card.
    /// </summary>
    bool IsResume => _incompleteTrack > 0 && _incompleteLevel == level;

    public override void slideInComplete()
    {
        base.slideInComplete();
        // The rest concerns the end of a level; in the menu the top bar is left alone.
        if (!_end) return;
        var bar = MenuTopBar.instance;
        if (bar != null)
        {
            bar.Show(true);
            bar.showPlusButtons(false);
            bar.AllowClick = false;
        }
        TimeManagerPanels();
        // Draws the bar without the pending stars and crowns before the first one flies, so that
        // each landing can add its own.
        RefreshTopBar(false);
        if (_starsCollected.Count > 0 || _crownsCollected > 0)
        {
            _stateTimer = 0.5f;
            _state = AnimateFlyingCollectablesState.START_FLYING;
        }
    }

    static void TimeManagerPanels() => Race.TimeManager.instance?.hidePanels();

    /// <summary>The top bar's stars and crowns without the ones still flying to it.</summary>
    public void RefreshTopBar(bool animate)
    {
        var bar = MenuTopBar.instance;
        if (bar == null) return;
        int stars = Collectibles.GetStarRoadCurrentAmount() - _starsCollected.Count;
        int goal = Collectibles.GetStarRoadGoalAmount();
        // The bar fills in steps of four stars: 6 stars with a goal of 8 give 6 % 4 * 0.25 = 0.5.
        // Once the goal is reached it is full.
        float starFraction = stars < goal ? stars % 4 * 0.25f : 1f;
        int crowns = Collectibles.GetCrownChestCurrentAmount() - _crownsCollected;
        int total = Collectibles.MAX_CROWNS_IN_CHEST;
        // The cast to float keeps the division from dropping to 0 below a full chest.
        float crownFraction = crowns < total ? Math.Min(1f, crowns / (float)total) : 1f;
        bar.RefreshAmounts(stars, goal, starFraction, crowns, total, crownFraction, animate);
    }

    /// <summary>
    /// Changes the bank on the card alone; StoreBank writes it to the user's data when a button
    /// handler calls it.
    /// </summary>
    public void changeLoadoutBank(int index)
    {
        bank = index;
        bankChanged = true;
        loadoutPanel.Show(bank);
    }

    /// <summary>
    /// bankChanged stays set, so a second call, as when onReplay goes on to loadAndPlayLevel,
    /// writes the same bank again.
    /// </summary>
    void StoreBank()
    {
        if (bankChanged) User.SetPowerupsBank(bank);
    }
}
