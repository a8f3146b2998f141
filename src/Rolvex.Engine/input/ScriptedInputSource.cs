using System.Numerics;

namespace Rolvex.Engine;

/// <summary>Input set by a test or a recording: change it between frames; the wheel counts for one frame only.</summary>
public sealed class ScriptedInputSource : IInputSource
{
    readonly HashSet<int> held = new();
    float wheel;
    bool tap;

    public Vector2 PointerPosition { get; set; }
    public bool PointerDown { get; set; }

    public void HoldKey(int key) => held.Add(key);
    public void ReleaseKey(int key) => held.Remove(key);
    public void ReleaseAll() { held.Clear(); PointerDown = false; }

    /// <summary>A press and a release both within the next frame (the pointer stays up).</summary>
    public void Tap() => tap = true;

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
    }
}
