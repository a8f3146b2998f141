using System.Diagnostics;
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Race;
using Levels = Rolvex.Economy.Progression;

namespace Rolvex.Bench;

/// <summary>
/// Frame times of the game's scenes in a 1280x720 window: the frame's whole work (update, drawing and the buffer
/// swap) with the 60 fps cap lifted, so a median under 16.7 ms means 60 frames a second hold.
/// </summary>
static class WindowBenchmarks
{
    /// <summary>The level whose first race is measured: six marbles on a track with obstacles.</summary>
    const int RACE_LEVEL = 8;

    static bool HasDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        Console.WriteLine("needs an X display (for example: xvfb-run -a -s '-screen 0 1280x720x24' dotnet run -c Release --project bench window)");
        return false;
    }

    /// <summary>Lifts the window's 60 fps cap, so that a frame's own cost is timed (the window is taken over first: it sets the cap as it opens).</summary>
    public static void Uncap(RaylibPlatform window)
    {
        if (window.IsOpen) Raylib_cs.Raylib.SetTargetFPS(0);
    }

    /// <summary>
    /// Runs <paramref name="body"/> in a new window with its 60 fps cap lifted and the log off the console. The engine
    /// starts on the window with its data in a temporary folder, or <paramref name="start"/> starts it (given the window).
    /// </summary>
    public static void InWindow(string name, Action<RaylibPlatform> body, Action<RaylibPlatform> start = null)
    {
        if (!HasDisplay()) return;
        Log.ToConsole = false;
        string dir = Path.Combine(Path.GetTempPath(), $"rolvex-bench-{name}-" + Guid.NewGuid().ToString("N"));
        var window = new RaylibPlatform();
        try
        {
            if (start != null) start(window);
            else EngineLoop.Init(new EngineOptions { DataDir = dir, Server = "none", Seed = 1 }, window);
            Uncap(window);
            body(window);
        }
        finally
        {
            window.Shutdown();
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// A frame drawn and timed as it is, its game clock advanced by one fixed step whatever it took: the race reaches the
    /// same moments in every run, however fast the frames are drawn.
    /// </summary>
    static void SteadyFrame() => EngineLoop.Frame(Time.FixedStep);

    /// <summary>One measured frame: its parts in milliseconds and what happened in it besides (collections, methods compiled, uploads).</summary>
    readonly record struct FrameTimes(int Index, double Total, double Update, double Scene, double Ui, double Present,
        int Gen0, int Gen1, int Gen2, double PauseMs, long Allocated, long Jitted, long JittedHere, double JitMs, int Uploads);

    /// <summary>
    /// Runs <paramref name="count"/> frames and prints their median, 99th percentile and worst; with ROLVEX_BENCH_TIMELINE=1
    /// also the slowest frames part by part and the run's collections, compiled methods and uploads.
    /// </summary>
    public static void Measure(string what, int count, RaylibPlatform window, Action frame = null)
    {
        frame ??= SteadyFrame;
        var sw = new Stopwatch();
        var frames = new List<FrameTimes>(count);
        double drawStart = 0;
        void MarkDraw() => drawStart = sw.Elapsed.TotalMilliseconds;
        EngineLoop.BeforeDraw += MarkDraw;
        var process = Process.GetCurrentProcess();
        var cpuStart = process.TotalProcessorTime;
        // ROLVEX_BENCH_MESHES=1 lists what the last frame submitted, by mesh
        bool listMeshes = Environment.GetEnvironmentVariable("ROLVEX_BENCH_MESHES") == "1";
        for (int i = 0; i < count; i++)
        {
            if (listMeshes && i == count - 1) window.ListSubmissions = true;
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2), uploads = window.Uploads;
            var pause = GC.GetTotalPauseDuration();
            long allocated = GC.GetAllocatedBytesForCurrentThread(), jitted = System.Runtime.JitInfo.GetCompiledMethodCount(), jittedHere = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            var jitTime = System.Runtime.JitInfo.GetCompilationTime();
            sw.Restart();
            frame();
            double total = sw.Elapsed.TotalMilliseconds;
            frames.Add(new FrameTimes(i, total, drawStart, window.SceneMs, window.UiMs, window.PresentMs,
                GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2, (GC.GetTotalPauseDuration() - pause).TotalMilliseconds,
                GC.GetAllocatedBytesForCurrentThread() - allocated, System.Runtime.JitInfo.GetCompiledMethodCount() - jitted, System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jittedHere,
                (System.Runtime.JitInfo.GetCompilationTime() - jitTime).TotalMilliseconds, window.Uploads - uploads));
        }
        EngineLoop.BeforeDraw -= MarkDraw;
        process.Refresh();
        double cpu = (process.TotalProcessorTime - cpuStart).TotalMilliseconds / count;
        // ROLVEX_BENCH_SHOTS=DIR keeps a picture of each measured scene
        string shots = Environment.GetEnvironmentVariable("ROLVEX_BENCH_SHOTS");
        if (!string.IsNullOrEmpty(shots)) window.SaveScreenshot(Path.Combine(shots, new string(what.Select(c => char.IsLetterOrDigit(c) ? c : '-').ToArray()) + ".png"));
        var sorted = frames.Select(f => f.Total).OrderBy(x => x).ToArray();
        double median = Program.Median(sorted), p99 = sorted[Math.Min(sorted.Length - 1, sorted.Length * 99 / 100)];
        double MedianOf(Func<FrameTimes, double> part) => Program.Median(frames.Select(part).ToList());
        Console.WriteLine($"{what}: {count} frames, {window.DrawCalls} draws ({window.Triangles:N0} triangles), median {median:0.0} ms ({1000 / median:0} fps), " +
                          $"p99 {p99:0.0} ms, worst {sorted[^1]:0.0} ms; of it drawing {MedianOf(f => f.Total - f.Update):0.0} ms (3D {MedianOf(f => f.Scene):0.0}, UI {MedianOf(f => f.Ui):0.0}, present {MedianOf(f => f.Present):0.0}); " +
                          $"CPU time of all threads {cpu:0.0} ms a frame");
        if (Environment.GetEnvironmentVariable("ROLVEX_BENCH_TIMELINE") == "1") PrintTimeline(frames);
        if (listMeshes) PrintSubmissions(window);
    }

    /// <summary>The run's collections, compiled methods and uploads, then its slowest frames part by part.</summary>
    static void PrintTimeline(List<FrameTimes> frames)
    {
        Console.WriteLine($"  in all: gen0 {frames.Sum(f => f.Gen0)}, gen1 {frames.Sum(f => f.Gen1)}, gen2 {frames.Sum(f => f.Gen2)} ({frames.Sum(f => f.PauseMs):0.0} ms paused), " +
                          $"{Program.Median(frames.Select(f => (double)f.Allocated).ToList()) / 1024:0} KB allocated a frame (median), " +
                          $"{frames.Sum(f => f.Jitted)} methods compiled ({frames.Sum(f => f.JittedHere)} on this thread, {frames.Sum(f => f.JitMs):0.0} ms on all), {frames.Sum(f => f.Uploads)} uploads");
        foreach (var f in frames.OrderByDescending(f => f.Total).Take(8))
            Console.WriteLine($"  frame {f.Index,4}: {f.Total,5:0.0} ms = update {f.Update,4:0.0} + gather/UI {f.Ui,4:0.0} + 3D {f.Scene,4:0.0} + present {f.Present,4:0.0} + rest {f.Total - f.Update - f.Ui - f.Scene - f.Present,4:0.0}; " +
                              $"gc {f.Gen0}/{f.Gen1}/{f.Gen2} ({f.PauseMs:0.0} ms), {f.Allocated / 1024} KB, jit {f.Jitted} ({f.JittedHere} here, {f.JitMs:0.0} ms), uploads {f.Uploads}");
    }

    /// <summary>The last frame's triangles by mesh, most first: renderers, triangles sent and culled, the widest span on screen.</summary>
    static void PrintSubmissions(RaylibPlatform window)
    {
        foreach (var g in window.Submissions.GroupBy(s => s.mesh).OrderByDescending(g => g.Sum(s => s.triangles)))
        {
            float widest = g.Max(s => s.pixels);
            Console.WriteLine($"  {g.Key,-32} x{g.Count(),-3} {g.Sum(s => s.triangles),7:N0} sent {g.Sum(s => s.culled),7:N0} culled  widest {(float.IsInfinity(widest) ? "around the eye" : $"{widest:0} px")}  ({g.First().obj})");
        }
        window.ListSubmissions = false;
    }

    static void FramesUntil(Func<bool> condition, int max, string what)
    {
        for (int i = 0; i < max && !condition(); i++) SteadyFrame();
        if (!condition()) throw new InvalidOperationException("never reached: " + what);
    }

    static bool Settled<T>() where T : BasePopup => Popups.IsPopupTypeShown<T>() && Popups.Get<T>().IsVisible() && !Popups.Get<T>().animating;

    /// <summary>The menu tower, then a level's race entered through its station: its start, a popup over it, its middle, its first finisher and a tutorial card.</summary>
    [Benchmark("window.menu-race-popup")]
    static void MenuRacePopup() => InWindow("window", window =>
    {
        Game.Boot();
        FramesUntil(() => RolvexMenu.instance != null, 3000, "the menu");
        // the menu again, on the tower at the level's station
        Levels.LastUnlockedLevel = Levels.ActiveLevel = RACE_LEVEL;
        User.SaveCurrentProgressionLevel(RACE_LEVEL);
        // the loadout a player has once past the tutorial
        typeof(RolvexGame).GetMethod("SetDefaultLoadout", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.Invoke(null, null);
        var first = RolvexMenu.instance;
        RolvexMenu.ShowCarousel = false;
        StaticSceneLoader.LoadScene(RolvexMenu.SCENE);
        FramesUntil(() => RolvexMenu.instance != null && RolvexMenu.instance != first
            && RaceState.instance?.selectedBall?.insideMenuStation?.number == RACE_LEVEL, 3000, "the menu tower");
        for (int i = 0; i < 60; i++) SteadyFrame();
        Measure("menu tower", 300, window);

        RaceState.instance.selectedBall.insideMenuStation.playLevel();
        FramesUntil(Settled<PopupStartLevel>, 1200, "the start-level popup");
        Popups.Get<PopupStartLevel>().GameObject.GetComponentsInChildren<UIOptionButton>()
            .First(b => b.IsActiveAndEnabled && b.Transform.Parent.GameObject.Name == "Play").ExecuteClick();
        FramesUntil(() => RaceState.instance != null && RaceState.instance.raceRunning && RolvexGame.instance != null, 3000, "the race");
        for (int i = 0; i < 600 && Popups.isThereAnyPopupShown; i++) SteadyFrame();
        if (Popups.isThereAnyPopupShown) Console.WriteLine("(a popup is still shown over the race)");
        var race = RaceState.instance;
        string marbles = $"{race.balls.Length} marbles";
        double started = Time.TimeSinceStart;
        Measure($"race of level {RACE_LEVEL} ({marbles}), start", 120, window);

        RolvexGame.instance.showProfilePopup();
        FramesUntil(Settled<PopupProfile>, 600, "the profile popup");
        Measure("profile popup over the race", 60, window);
        Popups.ClearAllPopupsOfType<PopupProfile>();

        // on through the race's middle to its first finisher
        for (int i = 0; i < 20000 && race.IsRunning && Time.TimeSinceStart - started < 8; i++) SteadyFrame();
        Measure($"race of level {RACE_LEVEL} ({marbles}), mid-race", 90, window);
        FramesUntil(() => race.totalRacingBallsCompleted > 0 || !race.IsRunning, 20000, "the first finisher");
        Measure($"race of level {RACE_LEVEL} ({marbles}), finish", 90, window);

        // a power-up's tutorial card beside its button in the race's HUD
        PopupTutorialSpeed.show(null, AssetsManager.instance?.powerupButtons?[0], 0);
        FramesUntil(Settled<PopupTutorialSpeed>, 600, "the speed tutorial card");
        Measure("tutorial card over the race", 60, window);
    });
}

static class MassiveWindowBenchmark
{
    /// <summary>A recorded massive race of 100 marbles played back in the window: its start, then its stretch to the finish.</summary>
    [Benchmark("window.massive")]
    static void Massive()
    {
        HeadlessRace race = null;
        WindowBenchmarks.InWindow("massive", window =>
        {
            // the sky and the ground of the race scene round the replayed track
            var assets = new GameObject("AssetsManager").AddComponent<AssetsManager>();
            Rolvex.Fx.EffectMaterials.AddToScene(assets);
            new GameObject("Floor").AddComponent<Rolvex.scenes.RaceFloor>();
            for (int i = 0; i < 30; i++) race.Step();
            WindowBenchmarks.Measure("massive race, start (crane)", 300, window, race.Step);
            // on to the stretch where the first marbles reach the finish
            while (SimulationControl.playback && race.State.totalRacingBallsCompleted == 0 && race.Frames < 20000) race.Step();
            WindowBenchmarks.Measure("massive race, first marbles finishing", 300, window, race.Step);
        }, start: window => race = MassiveBenchmarks.Replay(MassiveBenchmarks.Produce(12).bytes, window));
    }
}

static class EmptyWindowBenchmark
{
    /// <summary>The window's floor: a frame that only clears the screen and presents it, against which the scenes compare.</summary>
    [Benchmark("window.empty")]
    static void Empty() => WindowBenchmarks.InWindow("empty", window =>
    {
        new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        for (int i = 0; i < 30; i++) EngineLoop.Frame();
        WindowBenchmarks.Measure("empty frame (clear and present)", 300, window);
    });
}
