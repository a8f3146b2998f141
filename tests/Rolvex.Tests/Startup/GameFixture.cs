using Rolvex.Tests.Support;
using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.Tests.Startup;

/// <summary>A fresh engine (headless, or on the given window) with a temporary data directory, the game's statics cleared and its log captured.</summary>
public sealed class GameFixture : IDisposable
{
    public readonly string DataDir = Path.Combine(TestEngine.RunDir, "rolvex-startup-" + Guid.NewGuid().ToString("N"));
    public readonly List<string> Lines = new();

    /// <param name="server">the game's --server option: null for the in-process server, "none" to play offline</param>
    /// <param name="platform">the window to run on; null for headless</param>
    /// <param name="seed">the game's --seed option</param>
    public GameFixture(bool boot = false, string server = null, IPlatform platform = null, int? seed = null)
    {
        Log.ToConsole = false;
        EngineLoop.Init(new EngineOptions { Headless = platform == null, DataDir = DataDir, Server = server, Seed = seed }, platform ?? new HeadlessPlatform());
        Log.LineWritten += Capture;
        if (boot) Game.Boot();
    }

    void Capture(LogLevel level, string line) => Lines.Add((level == LogLevel.Error ? "ERROR: " : "") + line);

    public void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) EngineLoop.Frame(dt);
    }

    /// <summary>
    /// Runs frames until the condition holds; fails after <paramref name="max"/> frames. While a request is in flight
    /// each frame leaves a millisecond of real time, so that replies of a server on loopback arrive within a few frames.
    /// </summary>
    public int FramesUntil(Func<bool> condition, int max = 600, Func<string> tell = null)
    {
        for (int i = 1; i <= max; i++)
        {
            ReplyFrame();
            if (condition()) return i;
        }
        throw new Xunit.Sdk.XunitException($"condition not met after {max} frames" + (tell == null ? "" : ": " + tell()));
    }

    /// <summary>
    /// Runs frames until no request is in flight and no reply waits to be handled (at least one frame, at most a
    /// quarter of a second of real time), so that a loopback server's replies arrive and are handled.
    /// </summary>
    public void ReplyFrames()
    {
        var until = DateTime.UtcNow.AddMilliseconds(250);
        do ReplyFrame();
        while ((Http.InFlight > 0 || MainThread.Pending > 0) && DateTime.UtcNow < until);
    }

    static void ReplyFrame()
    {
        if (Http.InFlight > 0) Thread.Sleep(1);
        EngineLoop.Frame(1f / 60f);
    }

    /// <summary>The booted game's menu, its pointer and keys scripted from here on, with no popup queued.</summary>
    public ScriptedInputSource MenuUnderScriptedInput()
    {
        FramesUntil(() => Rolvex.Menu.RolvexMenu.instance != null && Rolvex.Menu.MenuBottomBar.instance != null, 1200);
        var input = new ScriptedInputSource();
        Input.Source = input;
        Frames(5);
        Rolvex.Dialogs.Popups.ClearAll();
        return input;
    }

    /// <summary>The centre of a UI element's rectangle on the screen.</summary>
    public static System.Numerics.Vector2 Centre(Component element)
    {
        var r = element.GetComponent<RectTransform>().ScreenRect;
        return new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>A tap through the input layer: the pointer moves to <paramref name="at"/>, presses and lifts a frame apart; then <paramref name="after"/> frames run.</summary>
    public void Tap(ScriptedInputSource input, System.Numerics.Vector2 at, int after)
    {
        input.PointerPosition = at;
        Frames(1);
        input.PointerDown = true;
        Frames(1);
        input.PointerDown = false;
        Frames(after);
    }

    public int IndexOf(string fragment, int from = 0)
    {
        for (int i = from; i < Lines.Count; i++) if (Lines[i].Contains(fragment, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>Runs first when the fixture is disposed (servers the test started).</summary>
    public event Action Disposing;

    public void Dispose()
    {
        Disposing?.Invoke();
        Log.LineWritten -= Capture;
        EngineLoop.Reset();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
