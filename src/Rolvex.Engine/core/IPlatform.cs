namespace Rolvex.Engine;

/// <summary>What the frame loop needs of its host: a clock, input polling, drawing and presenting a frame.</summary>
public interface IPlatform
{
    bool IsHeadless { get; }
    /// <summary>Real seconds since the platform started (headless: exactly 1/60 s per presented frame).</summary>
    double Now { get; }
    bool CloseRequested { get; }
    void Init(EngineOptions options);
    void PollInput();
    /// <summary>Draws the frame: 3D, then UI, then full-screen effects.</summary>
    void Render();
    /// <summary>Presents the frame and waits for the frame cap.</summary>
    void EndFrame();
    /// <summary>Whether the frame just ended was shown on a screen.</summary>
    bool FrameShown => !IsHeadless;
    /// <summary>Saves the last rendered frame as a PNG; false when nothing can be captured.</summary>
    bool SaveScreenshot(string path);
    void Shutdown();
}

/// <summary>The world stepper the loop calls once per fixed step, after the per-step callbacks.</summary>
public interface IPhysicsStepper
{
    /// <summary>Steps the world when it steps automatically, then delivers contact and trigger callbacks.</summary>
    void OnFixedStep(float dt);
    /// <summary>Called when the engine resets (tests) or shuts down.</summary>
    void Reset();
}

/// <summary>The headless host: no window, no sound device, a virtual clock of 1/60 s per frame.</summary>
public class HeadlessPlatform : IPlatform
{
    long frames;
    public bool IsHeadless => true;
    public double Now => frames / 60.0;
    public bool CloseRequested => false;
    public virtual void Init(EngineOptions options) { }
    public virtual void PollInput() => Input.Poll();
    /// <summary>When set, the UI and effects passes draw into it every frame (a <see cref="NullDraw2D"/> is cleared first).</summary>
    public IDraw2D Draw2D { get; set; }
    public virtual void Render()
    {
        if (Draw2D == null) return;
        (Draw2D as NullDraw2D)?.Clear();
        RenderHooks.RunUiPass(Draw2D);
        RenderHooks.RunEffectsPass(Draw2D);
    }
    public void EndFrame() => frames++;
    public virtual bool SaveScreenshot(string path) => false;
    public virtual void Shutdown() { }
}
