using Raylib_cs;

namespace Rolvex.Engine;

/// <summary>
/// The window host: a resizable Raylib window (1280×720 by default) capped at 60 frames per second.
/// Escape is left to the game (no exit key); closing the window ends the loop. Raylib allows one window
/// per process: a second <see cref="Init"/> keeps the open window.
/// </summary>
public sealed class RaylibPlatform : IPlatform
{
    const int TargetFps = 60;
    const int CollectEveryFrames = 300;
    GpuCache gpu;
    RaylibSceneRenderer scene;
    RaylibDraw2D draw2D;
    bool open, drawing;
    static double swapStarted = -1;

    /// <summary>Seconds from the last frame's hand-over to the window until this frame began: long when the window took no frames.</summary>
    internal static double FrameGap { get; private set; }
    long frames;
    // the window being opened on its own thread, taken over by the first call that needs it
    WindowOpening opening;
    (int width, int height) requested;
    // the window's clock when it was taken over: the platform's clock starts there
    double clockStart;

    public bool IsHeadless => false;
    /// <summary>Whether the window is open (waiting for it while it opens).</summary>
    public bool IsOpen => Ready();
    /// <summary>Seconds since the window was taken over (0 before).</summary>
    public double Now => open ? Raylib.GetTime() - clockStart : 0;
    /// <summary>False while the window opens (the frames run meanwhile); true once it failed to open or was closed.</summary>
    public bool CloseRequested => opening is not { Done: false } && (!Ready() || Raylib.WindowShouldClose());
    /// <summary>Whether the frame was drawn in the window (not while the window is still opening).</summary>
    public bool FrameShown => open;

    /// <summary>Milliseconds the last frame spent on the 3D passes, on the UI and effects passes, and on presenting (the GL's finish and swap).</summary>
    public double SceneMs { get; private set; }
    public double UiMs { get; private set; }
    public double PresentMs { get; private set; }
    readonly System.Diagnostics.Stopwatch timer = new();

    /// <summary>Meshes and textures uploaded to the GPU since the window opened.</summary>
    public int Uploads => gpu?.Uploads ?? 0;
    /// <summary>Meshes drawn in the last frame.</summary>
    public int DrawCalls => scene?.DrawCalls ?? 0;
    /// <summary>Triangles of the meshes drawn in the last frame.</summary>
    public int Triangles => scene?.Triangles ?? 0;
    /// <summary>While on, each frame lists what every renderer submitted; read by <see cref="Submissions"/>.</summary>
    public bool ListSubmissions
    {
        get => scene?.Submitted != null;
        set { if (Ready()) scene.Submitted = value ? new() : null; }
    }
    /// <summary>The last frame's submissions (object, mesh, span on screen in pixels, triangles sent, triangles culled) while <see cref="ListSubmissions"/> is on.</summary>
    public IEnumerable<(string obj, string mesh, float pixels, int triangles, int culled)> Submissions =>
        scene?.Submitted?.Select(s => (s.Object, s.Mesh, s.Pixels, s.Triangles, s.CulledTriangles)) ?? Enumerable.Empty<(string, string, float, int, int)>();
    /// <summary>True once every program the 3D passes may use is built (they are built over the first frames).</summary>
    internal bool AllProgramsBuilt => scene?.AllProgramsBuilt ?? false;

    /// <summary>The 2D surface of the window (valid while it is open).</summary>
    public IDraw2D Draw2D => Ready() ? draw2D : null;

    /// <summary>Starts opening the window (see <see cref="OpenAhead"/>); the window already open is kept.</summary>
    public void Init(EngineOptions options)
    {
        if (open)
        {
            UseWindowInput();
            UpdateScreenSize();
            return;
        }
        OpenAhead(options);
    }

    /// <summary>
    /// Starts opening the window on a thread of its own, so that the start-up goes on meanwhile; the first call on this
    /// thread that needs the window (drawing, <see cref="IsOpen"/>) waits for it and takes its GL context over; the frames
    /// before it run with the requested size and no input. A window open or opening is kept.
    /// </summary>
    public void OpenAhead(EngineOptions options)
    {
        if (open || opening != null) return;
        options ??= new EngineOptions();
        requested = (options.WindowWidth, options.WindowHeight);
        opening = WindowOpening.Start(options, TargetFps);
    }

    /// <summary>Takes the window over when it is being opened; whether it is open.</summary>
    bool Ready()
    {
        if (opening == null) return open;
        var pending = opening;
        opening = null;
        var made = pending.Take(out string failure);
        if (made == null)
        {
            FailToOpen(failure);
            return false;
        }
        (gpu, scene, draw2D) = (made.Gpu, made.Scene, made.Draw2D);
        open = true;
        clockStart = Raylib.GetTime();
        Log.Info($"Window opened ({Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()})");
        UseWindowInput();
        UpdateScreenSize();
        return true;
    }

    /// <summary>The window's mouse and keyboard, unless a test put its own source in first.</summary>
    static void UseWindowInput() => Input.Source ??= new RaylibInputSource();

    static void FailToOpen(string reason)
    {
        Log.Error($"The window could not be opened: {reason}. Run with --headless to play without one.");
        Application.Quit(1);
    }

    public void PollInput()
    {
        if (opening != null) (Screen.Width, Screen.Height) = requested;
        else if (open)
        {
            UpdateScreenSize();
            FrameGap = swapStarted < 0 ? 0 : Raylib.GetTime() - swapStarted;
        }
        Input.Poll();
    }

    static void UpdateScreenSize()
    {
        Screen.Width = Raylib.GetScreenWidth();
        Screen.Height = Raylib.GetScreenHeight();
    }

    public void Render()
    {
        if (!Ready()) return;
        if (!drawing) { Raylib.BeginDrawing(); drawing = true; }
        DrawFrame();
    }

    void DrawFrame()
    {
        timer.Restart();
        // the UI is gathered first: a dim over the whole screen is taken into the 3D passes' colours
        draw2D.Begin();
        RenderHooks.RunUiPass(draw2D);
        RenderHooks.RunEffectsPass(draw2D);
        var dim = draw2D.TakeDim();
        double gathered = timer.Elapsed.TotalMilliseconds;
        scene.Draw(dim);
        // the 3D passes are shaded while the UI is submitted
        Rlgl.DrawRenderBatchActive();
        GlFlush.Now();
        SceneMs = timer.Elapsed.TotalMilliseconds - gathered;
        draw2D.End();
        UiMs = timer.Elapsed.TotalMilliseconds - SceneMs;
    }

    public void EndFrame()
    {
        if (!Ready()) return;
        if (!drawing) Raylib.BeginDrawing();
        timer.Restart();
        swapStarted = Raylib.GetTime();
        Raylib.EndDrawing();
        PresentMs = timer.Elapsed.TotalMilliseconds;
        drawing = false;
        if (++frames % CollectEveryFrames == 0) gpu.CollectDead();
    }

    /// <summary>Draws the current frame again and saves it as a PNG (the directory is created).</summary>
    public bool SaveScreenshot(string path)
    {
        if (!Ready() || string.IsNullOrEmpty(path)) return false;
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (!drawing) { Raylib.BeginDrawing(); drawing = true; }
        DrawFrame();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool saved;
        try { saved = Raylib.ExportImage(image, full); }
        finally { Raylib.UnloadImage(image); }
        EndFrame();
        return saved;
    }

    /// <summary>Draws the current frame again and returns its pixels scaled to the given size (row 0 at the top); null without a window.</summary>
    public unsafe Color32[] CaptureFrame(int width, int height)
    {
        if (!Ready() || width <= 0 || height <= 0) return null;
        if (!drawing) { Raylib.BeginDrawing(); drawing = true; }
        DrawFrame();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageResize(ref image, width, height);
            var colours = Raylib.LoadImageColors(image);
            try
            {
                var pixels = new Color32[width * height];
                for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color32(colours[i].R, colours[i].G, colours[i].B);
                return pixels;
            }
            finally { Raylib.UnloadImageColors(colours); }
        }
        finally
        {
            Raylib.UnloadImage(image);
            EndFrame();
        }
    }

    public void Shutdown()
    {
        if (!Ready()) return;
        if (drawing) { Raylib.EndDrawing(); drawing = false; }
        gpu.UnloadAll();
        draw2D.Unload();
        scene.Unload();
        Raylib.CloseWindow();
        open = false;
    }
}
