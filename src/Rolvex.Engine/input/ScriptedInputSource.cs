using System.Numerics;

namespace Rolvex.Engine;

/// <summary>Input set by a test or a recording: change it between frames; the wheel counts for one frame only.</summary>
public sealed class ScriptedInputSource : IInputSource
{
    readonly HashSet<int> held = new();
    float wheel;
    bool tap;
    readonly HashSet<int> tappedKeys = new();
    double framesStopped;

    /// <summary>The window has the focus (true unless set).</summary>
    public bool Focused { get; set; } = true;
    /// <summary>The window is minimised.</summary>
    public bool Minimised { get; set; }

    public Vector2 PointerPosition { get; set; }
    public bool PointerDown { get; set; }

    public void HoldKey(int key) => held.Add(key);
    public void ReleaseKey(int key) => held.Remove(key);
    public void ReleaseAll() { held.Clear(); PointerDown = false; }

    /// <summary>A press and a release both within the next frame (the pointer stays up).</summary>
    public void Tap() => tap = true;

    /// <summary>A key pressed and released both within the next frame.</summary>
    public void TapKey(int key) => tappedKeys.Add(key);

    /// <summary>The next frame comes after the window took no frames for <paramref name="seconds"/>.</summary>
    public void StopFrames(double seconds) => framesStopped = seconds;

    /// <summary>Wheel movement delivered in the next frame.</summary>
    public void Scroll(float amount) => wheel += amount;

    public void Read(InputState state)
    {
        state.PointerPosition = PointerPosition;
        state.PointerDown = PointerDown;
        state.Wheel = wheel;
        state.PointerTapped = tap && !PointerDown;
        wheel = 0f;
        tap = false;
        state.KeysDown.UnionWith(held);
        state.KeysPressed.UnionWith(tappedKeys);
        tappedKeys.Clear();
        state.WindowFocused = Focused;
        state.WindowMinimised = Minimised;
        state.SecondsWithoutFrames = framesStopped;
        framesStopped = 0;
    }
}
