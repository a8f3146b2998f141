using System.Globalization;
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Race;
using Rolvex.Tests.Startup;
using Rolvex.Tests.Support;
using Levels = global::Rolvex.Economy.Progression;
using static Rolvex.scenes.MainGameFlow;

namespace Rolvex.Tests.GameFlow;

/// <summary>
/// A player who cannot sit still: taps whatever button is on screen (PLAY-like ones more often), presses the
/// back key, briefly or held, and now and then looks away from the window, all drawn from a seeded random source.
/// After every frame it checks for the dead ends a player can meet: the game sitting outside a running race with
/// no button that takes a tap, a dialog over a running race that does not stop it, and a level once won that
/// the progression's records no longer show as won. A quit through the close-app dialog starts the game again on
/// the same data directory, as a player would.
/// </summary>
public sealed class RestlessPlayer
{
    /// <summary>Game seconds outside a running race without a tappable button that count as stuck.</summary>
    public const double STUCK_SECONDS = 10;
    /// <summary>Game seconds one popup request may stand on screen, whatever the player taps or presses, before it counts as a screen with no way out.</summary>
    public const double NO_WAY_OUT_SECONDS = 120;
    /// <summary>Game seconds on one popup after which the frames keep the pace of real time.</summary>
    const double LONG_WAIT_SECONDS = 20;
    /// <summary>Game seconds a dialog may stand over a running race that it does not pause before it counts.</summary>
    const double DIALOG_GRACE_SECONDS = 1;
    const int ACTIONS_KEPT = 25, LOG_LINES_KEPT = 30, CHECK_EVERY_FRAMES = 15;

    // the words of buttons that lead on, and of those that lead back, matched against a button's text or, without text, its path
    static readonly string[] Forward = { "PLAY", "TUTORIAL", "NEXT", "OK", "CONTINUE", "START", "CLAIM", "COLLECT", "RESUME", "REVIVE", "RETRY", "GO", "YES", "TAP" };
    static readonly string[] Back = { "CLOSE", "CANCEL", "BACK", "NO", "LATER", "GIVE UP", "QUIT", "EXIT", "X", "MAP", "SKIP" };

    readonly GameFixture game;
    readonly ScriptedInputSource input;
    readonly Random random;
    readonly LinkedList<string> actions = new();

    public readonly List<string> Faults = new();
    /// <summary>Every action of the run, when asked for (a soak's trace).</summary>
    public List<string> History;
    /// <summary>What the run reached: the menu, races by level type, and popups by type.</summary>
    public readonly SortedSet<string> Reached = new(StringComparer.Ordinal);
    public readonly SortedSet<int> LevelsWon = new();
    public int Relaunches { get; private set; }
    public bool Stuck { get; private set; }

    // the race seen running, and a serial number that grows with each race started
    int raceSerial;
    bool wasRunning;
    RolvexGame raceScene;
    // each popup request with the scene, the race serial and whether that race was running at its first sight
    readonly Dictionary<PopupTask, (Scene scene, int race, bool running)> requests = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<PopupTask> reportedOverRace = new(ReferenceEqualityComparer.Instance), reportedCarried = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Type, BasePopup> popups = new();
    PopupTask unpausedDialog, carriedDialog;
    double unpausedSince, carriedSince;
    // when each request was first seen on screen at the queue's head; the game seconds the head now on screen has stood
    readonly Dictionary<PopupTask, double> firstOnScreen = new(ReferenceEqualityComparer.Instance);
    double standing;
    // the level raced and its kind, read while the race runs; the flow's state a frame ago
    int racingLevel = -1;
    Track.LevelType racingType;
    string lastState;
    readonly HashSet<int> lostLevels = new();
    double noButtonSince = -1;
    int frame;
    readonly System.Diagnostics.Stopwatch wall = System.Diagnostics.Stopwatch.StartNew();
    // game seconds played, across relaunches
    double clock;

    public RestlessPlayer(GameFixture game, ScriptedInputSource input, int seed)
    {
        this.game = game;
        this.input = input;
        random = new Random(seed);
    }

    double Now => clock;

    /// <summary>Plays for <paramref name="seconds"/> of game time, or until the game is stuck.</summary>
    public void Play(double seconds)
    {
        double end = Now + seconds;
        while (Now < end && !Stuck) Act();
    }

    /// <summary>The faults, each with what the player did before it and the log's tail then.</summary>
    public string Report() => string.Join("\n\n", Faults);

    // --- actions ---

    void Act()
    {
        var buttons = ScreenButtons.Tappable().Where(b => !IsDebug(b)).ToList();
        bool watching = RaceRunning(out _) && !Paused && VisibleHead() == null;
        double r = random.NextDouble();
        if (watching && r < 0.85) Wait(random.Next(60, 360), "watch the race");
        else if (r < 0.12) Escape(random.NextDouble() < 0.6 ? random.Next(1, 4) : random.Next(15, 60));
        else if (r < 0.135) LookAway(random.Next(60, 300));
        else if (buttons.Count > 0) Tap(Choose(buttons));
        else Wait(30, "wait, no button on screen");
        Wait(random.Next(10, 60), null);
    }

    /// <summary>PLAY-like buttons weigh most, ways back least; the close-app dialog's yes is rarely meant.</summary>
    ScreenButtons.Shown Choose(List<ScreenButtons.Shown> buttons)
    {
        var weights = buttons.Select(Weight).ToArray();
        double pick = random.NextDouble() * weights.Sum();
        for (int i = 0; i < buttons.Count; i++)
        {
            pick -= weights[i];
            if (pick < 0) return buttons[i];
        }
        return buttons[^1];
    }

    static double Weight(ScreenButtons.Shown b)
    {
        // a button's text, or without one the names on its path
        var words = (b.Text != null ? new[] { b.Text } : b.Name.Split(new[] { ' ', '/', ':' }, StringSplitOptions.RemoveEmptyEntries))
            .Select(w => w.ToUpperInvariant()).ToArray();
        bool Says(string[] list) => words.Any(t => list.Any(w => t == w || t.StartsWith(w + " ", StringComparison.Ordinal) || t.EndsWith(" " + w, StringComparison.Ordinal)));
        if (b.Name.StartsWith(nameof(PopupGenericConfirm), StringComparison.Ordinal) && ClosingAppAsked()) return b.Text == "OK" ? 0.15 : 3;
        if (Says(Forward)) return 6;
        if (b.Text is "<" or ">") return 3;
        if (Says(Back)) return 1.5;
        return 1;
    }

    static bool ClosingAppAsked()
    {
        var task = Popups.GetCurrentTask();
        return task?.Type == typeof(PopupGenericConfirm) && task.GetParam<object>("content", null) is string text && text.Contains("close the game", StringComparison.Ordinal);
    }

    /// <summary>The developer's debug entries and popups are no player's.</summary>
    static bool IsDebug(ScreenButtons.Shown b) => b.Name.Contains("Debug", StringComparison.OrdinalIgnoreCase);

    void Tap(ScreenButtons.Shown b)
    {
        Note("tap " + b.Name);
        input.PointerPosition = b.At;
        Step();
        input.PointerDown = true;
        Step();
        input.PointerDown = false;
    }

    void Escape(int frames)
    {
        Note($"Escape held {frames} frame{(frames == 1 ? "" : "s")}");
        input.HoldKey(Input.EscapeKey);
        for (int i = 0; i < frames; i++) Step();
        input.ReleaseKey(Input.EscapeKey);
    }

    void LookAway(int frames)
    {
        Note($"window loses focus for {frames / 60.0:0.0} s");
        Application.SetFocus(false);
        for (int i = 0; i < frames; i++) Step();
        Application.SetFocus(true);
    }

    void Wait(int frames, string why)
    {
        if (why != null) Note($"{why} ({frames / 60.0:0.0} s)");
        for (int i = 0; i < frames && !Stuck; i++) Step();
    }

    void Note(string action)
    {
        string line = $"{Now,7:0.0}s {Where()}: {action}";
        History?.Add(line);
        actions.AddLast(line);
        if (actions.Count > ACTIONS_KEPT) actions.RemoveFirst();
    }

    static string Where()
    {
        if (RolvexGame.instance != null && RaceState.instance?.current_level != null)
            return $"{RaceState.instance.current_level.type} L{Levels.ActiveLevel}.{Levels.RaceIndex}";
        if (RolvexMenu.instance != null) return "menu";
        return SceneManager.ActiveScene?.Name ?? "no scene";
    }

    // --- frames and checks ---

    /// <summary>
    /// One frame of the game clock. It takes a frame's real time while a request to the server is in flight or its
    /// reply waits, as in the game's own headless loop, and while a popup has stood on screen for long (it may wait
    /// for the server, which works in real time, between its asks); otherwise frames run as fast as they can.
    /// </summary>
    void Step()
    {
        var start = wall.Elapsed;
        bool awaiting = Http.InFlight > 0 || MainThread.Pending > 0 || standing > LONG_WAIT_SECONDS;
        EngineLoop.Frame(1f / 60f);
        clock += 1.0 / 60;
        var left = TimeSpan.FromSeconds(1.0 / 60) - (wall.Elapsed - start);
        if (awaiting && left > TimeSpan.Zero) Thread.Sleep(left);
        frame++;
        if (Application.QuitRequested) Relaunch();
        Observe();
    }

    /// <summary>The game quit (the close-app dialog): it is started again on the same data directory.</summary>
    void Relaunch()
    {
        Note("the game quit; started again");
        Relaunches++;
        var options = Application.Options;
        Application.RaiseQuit();
        SceneGraph.ApplyDestroys();
        EngineLoop.Init(options, new HeadlessPlatform());
        Input.Source = input;
        input.ReleaseAll();
        Game.Boot();
        requests.Clear();
        popups.Clear();
        firstOnScreen.Clear();
        standing = 0;
        raceScene = null;
        wasRunning = false;
    }

    static bool Paused => SimulationControl.paused || (TimeManager.instance?.paused ?? false);

    /// <summary>A race of a level (not the menu's decoration race) is running.</summary>
    static bool RaceRunning(out Track.LevelType type)
    {
        var race = RaceState.instance;
        type = race?.current_level?.type ?? Track.LevelType.MENU;
        return RolvexGame.instance != null && race != null && race.raceRunning && type != Track.LevelType.MENU;
    }

    void Observe()
    {
        if (Stuck) return;
        bool running = RaceRunning(out var type);
        if (running && (!wasRunning || RolvexGame.instance != raceScene)) raceSerial++;
        wasRunning = running;
        raceScene = RolvexGame.instance;
        if (running) Reached.Add(type + " race");
        if (RolvexMenu.instance != null) Reached.Add("menu");

        foreach (var task in Popups.Queue) requests.TryAdd(task, (SceneManager.ActiveScene, raceSerial, running));
        var head = VisibleHead();
        if (head != null) Reached.Add(head.GetType().Name);

        CheckWayOut(head);
        CheckDialogOverRace(running, type, head);
        CheckDialogFromAnotherScene(head);
        TrackLevelsWon(running, type);
        if (frame % CHECK_EVERY_FRAMES == 0) CheckStuck(running);
    }

    /// <summary>The popup of the queue's head when it is on screen.</summary>
    BasePopup VisibleHead()
    {
        var task = Popups.GetCurrentTask();
        if (task == null) return null;
        if (!popups.TryGetValue(task.Type, out var popup) || popup == null || popup.IsDestroyed)
        {
            popup = SceneManager.LoadedScenes.SelectMany(s => s.Roots).SelectMany(r => r.GetComponentsInChildren<BasePopup>(true))
                .FirstOrDefault(p => p.GetType() == task.Type);
            if (popup == null) return null;
            popups[task.Type] = popup;
        }
        return popup.IsVisible() ? popup : null;
    }

    /// <summary>
    /// A dialog over a running race must pause it, except one the race's own controls opened in this race where
    /// the race runs on under it (the quit dialog outside a time trial, the settings, the objectives).
    /// </summary>
    void CheckDialogOverRace(bool running, Track.LevelType type, BasePopup head)
    {
        var task = Popups.GetCurrentTask();
        if (!running || Paused || head == null || task == null || !requests.TryGetValue(task, out var origin)
            || (origin.running && origin.race == raceSerial && !(type == Track.LevelType.TIME_TRIAL && head is PopupQuit)))
        {
            unpausedDialog = null;
            return;
        }
        if (unpausedDialog != task) { unpausedDialog = task; unpausedSince = Now; return; }
        if (Now - unpausedSince < DIALOG_GRACE_SECONDS || !reportedOverRace.Add(task)) return;
        string queued = origin.scene != SceneManager.ActiveScene ? "in another scene (" + origin.scene?.Name + ")"
            : origin.running ? "during an earlier race of this scene" : "in this scene while no race ran";
        Fault($"{Describe(head, task)} stands over the running {type} race for {DIALOG_GRACE_SECONDS} s and the race is not paused; it was queued {queued}");
    }

    /// <summary>
    /// Every screen has a way on: a popup request may not stand on screen for long under a player who taps and
    /// presses the back key (a dialog it brings up over itself does not reset the count).
    /// </summary>
    void CheckWayOut(BasePopup head)
    {
        var task = head == null ? null : Popups.GetCurrentTask();
        standing = task == null ? 0 : Now - (firstOnScreen.TryGetValue(task, out double since) ? since : firstOnScreen[task] = Now);
        if (standing < NO_WAY_OUT_SECONDS) return;
        var buttons = ScreenButtons.Tappable().Select(b => b.Name);
        Fault($"no way out: {Describe(head, task)} has stood on screen for {NO_WAY_OUT_SECONDS} s whatever was tapped or pressed; its buttons: {string.Join(", ", buttons)}");
        Stuck = true;
    }

    /// <summary>The popup's type, with its title when the request gives one.</summary>
    static string Describe(BasePopup popup, PopupTask task) =>
        popup.GetType().Name + (task.GetParam<object>("title", null) is string title && title.Length > 0 ? $" \"{title}\"" : "");

    /// <summary>A dialog belongs to the scene that queued it: one queued in another scene must not open in this one.</summary>
    void CheckDialogFromAnotherScene(BasePopup head)
    {
        var task = Popups.GetCurrentTask();
        if (head == null || task == null || !requests.TryGetValue(task, out var origin) || origin.scene == SceneManager.ActiveScene)
        {
            carriedDialog = null;
            return;
        }
        if (carriedDialog != task) { carriedDialog = task; carriedSince = Now; return; }
        if (Now - carriedSince < DIALOG_GRACE_SECONDS || !reportedCarried.Add(task)) return;
        string from = origin.scene == null ? "no scene" : origin.scene.Name == SceneManager.ActiveScene?.Name ? "an earlier " + origin.scene.Name + " scene" : "the " + origin.scene.Name + " scene";
        Fault($"{Describe(head, task)} was queued in {from} and opened in the {SceneManager.ActiveScene?.Name} scene");
    }

    /// <summary>A level whose flow reached its level-won state must read as won in the menu ever after.</summary>
    void TrackLevelsWon(bool running, Track.LevelType type)
    {
        string state = RolvexGame.instance?.state_machine?.Graph?.CurrentStateName;
        if (running) { racingLevel = Levels.ActiveLevel; racingType = type; }
        if (state == LEVEL_WON && lastState != LEVEL_WON && racingLevel >= 0
            && racingType is Track.LevelType.TUTORIAL or Track.LevelType.ELIMINATION && LevelsWon.Add(racingLevel))
            Note($"level {racingLevel} won");
        lastState = state;
        if (RolvexMenu.instance == null || RolvexGame.instance != null || Stuck) return;
        foreach (int level in LevelsWon)
            if (NotWon(level) is { } why && lostLevels.Add(level)) Fault($"level {level} was won but reads as not won: {why}");
    }

    /// <summary>Why the progression does not show the level as won, or null.</summary>
    static string NotWon(int level)
    {
        var why = new List<string>();
        if (Levels.LastUnlockedLevel <= level) why.Add($"the last unlocked level is {Levels.LastUnlockedLevel}");
        if (User.ReadSavedProgressionLevel() <= level) why.Add($"the saved progression level is {User.ReadSavedProgressionLevel()}");
        var complete = Objectives.GetObjectivesForLevel(level).FirstOrDefault(o => o.targets.Count > 0 && o.targets.All(t => t.TargetType == TargetType.COMPLETE_LEVEL));
        if (complete != null && !Objectives.ReadCompletedObjectives(level).Contains(complete.index))
            why.Add($"its level-complete star {complete.index} is not stored");
        return why.Count == 0 ? null : string.Join("; ", why);
    }

    void CheckStuck(bool running)
    {
        if (running && !Paused) { noButtonSince = -1; return; }
        if (ScreenButtons.Tappable().Count > 0) { noButtonSince = -1; return; }
        if (noButtonSince < 0) { noButtonSince = Now; return; }
        if (Now - noButtonSince < STUCK_SECONDS) return;
        string race = running ? "a paused race" : "no running race";
        Fault($"stuck: {STUCK_SECONDS} s with {race} and no button that takes a tap; head popup {Popups.GetCurrentTask()?.Type.Name ?? "none"}, queue [{string.Join(",", Popups.Queue.Select(t => t.Type.Name))}]");
        Stuck = true;
    }

    void Fault(string what)
    {
        var log = game.Lines.Skip(Math.Max(0, game.Lines.Count - LOG_LINES_KEPT));
        Faults.Add(string.Create(CultureInfo.InvariantCulture, $"at {Now:0.0} s in {Where()}: {what}\n  last actions:\n    {string.Join("\n    ", actions)}\n  log tail:\n    {string.Join("\n    ", log)}"));
    }
}
