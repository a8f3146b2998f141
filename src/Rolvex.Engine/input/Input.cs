using System.Numerics;
using Raylib_cs;

namespace Rolvex.Engine;

/// <summary>
/// The input of the current frame: the mouse as one pointer, keys by Raylib key code, and the back key.
/// Polled at the start of every frame; "this frame" means between this poll and the previous one.
/// </summary>
public static class Input
{
    public const int EscapeKey = (int)KeyboardKey.Escape;
    public const int BackspaceKey = (int)KeyboardKey.Backspace;

    static readonly InputState current = new(), previous = new();
    // keys taken by a focused text field: they read as up until released
    static readonly HashSet<int> consumed = new();

    static Input() => EngineLoop.Resetting += Reset;

    /// <summary>The device the state is read from; null reads nothing. Cleared when the engine resets (hosts set it in their Init).</summary>
    public static IInputSource Source { get; set; }

    /// <summary>Reads this frame's state from <see cref="Source"/>.</summary>
    public static void Poll()
    {
        // a consumed key lets go once its release frame has passed
        consumed.RemoveWhere(k => !current.KeysDown.Contains(k));
        current.CopyTo(previous);
        current.KeysDown.Clear();
        current.KeysPressed.Clear();
        current.Wheel = 0f;
        current.PointerTapped = false;
        current.SecondsWithoutFrames = 0;
        if (Source == null) return;
        Source.Read(current);
        Application.SetFocus(current.WindowFocused);
        Application.ReportWindow(current.WindowMinimised, current.SecondsWithoutFrames);
    }

    /// <summary>
    /// Every key held now belongs to whoever consumes it (a focused text field): until it is released it reads
    /// as not held, so the one press is never also a shortcut or the back key.
    /// </summary>
    public static void ConsumeHeldKeys()
    {
        consumed.UnionWith(current.KeysDown);
        consumed.UnionWith(current.KeysPressed);
    }

    /// <summary>Pointer position in window pixels (y down).</summary>
    public static Vector2 PointerPosition => current.PointerPosition;
    /// <summary>Pointer movement since the previous frame (the drag delta while it is held).</summary>
    public static Vector2 PointerDelta => current.PointerPosition - previous.PointerPosition;
    public static float Wheel => current.Wheel;

    /// <summary>The pointer is held.</summary>
    public static bool GetPointer() => current.PointerDown;
    /// <summary>The pointer went down and up again within this frame: it reads as up, with a press and a release.</summary>
    public static bool PointerTapped => current.PointerTapped;
    /// <summary>The pointer went down this frame.</summary>
    public static bool GetPointerDown() => (current.PointerDown && !previous.PointerDown) || current.PointerTapped;
    /// <summary>The pointer was released this frame.</summary>
    public static bool GetPointerUp() => (!current.PointerDown && previous.PointerDown) || current.PointerTapped;

    /// <summary>The touches of this frame in window pixels, touch 0 first: the pointer while it is held.</summary>
    public static IReadOnlyList<Vector2> Touches => current.PointerDown ? new[] { current.PointerPosition } : Array.Empty<Vector2>();

    public static bool GetKey(int key) => current.KeysDown.Contains(key) && !consumed.Contains(key);
    /// <summary>The key went down this frame: held now and not before, or its press arrived this frame (a quick press is released already).</summary>
    public static bool GetKeyDown(int key) =>
        !consumed.Contains(key) && ((current.KeysDown.Contains(key) && !previous.KeysDown.Contains(key)) || current.KeysPressed.Contains(key));
    /// <summary>The key was let go this frame: held before and not now, or pressed and released within this frame.</summary>
    public static bool GetKeyUp(int key) =>
        !consumed.Contains(key) && !current.KeysDown.Contains(key) && (previous.KeysDown.Contains(key) || current.KeysPressed.Contains(key));

    /// <summary>The back key (Escape or Backspace) was pressed this frame.</summary>
    public static bool BackPressed => GetKeyDown(EscapeKey) || GetKeyDown(BackspaceKey);

    static void Reset()
    {
        Source = null;
        current.Clear();
        previous.Clear();
        consumed.Clear();
    }
}
