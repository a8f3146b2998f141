namespace Rolvex.Engine;

/// <summary>Raw input of one frame, filled by an <see cref="IInputSource"/>.</summary>
public sealed class InputState
{
    /// <summary>Pointer position in window pixels, y growing downwards.</summary>
    public System.Numerics.Vector2 PointerPosition;
    /// <summary>The pointer's (left mouse button's) held state.</summary>
    public bool PointerDown;
    /// <summary>The pointer went down and up again within this frame (a quick tap): up now, a click all the same.</summary>
    public bool PointerTapped;
    /// <summary>Wheel movement of this frame (cleared before every read).</summary>
    public float Wheel;
    /// <summary>Keys held this frame as Raylib key codes (cleared before every read).</summary>
    public readonly HashSet<int> KeysDown = new();
    /// <summary>Keys whose press arrived this frame, held still or already released (cleared before every read).</summary>
    public readonly HashSet<int> KeysPressed = new();
    /// <summary>The window has the keyboard focus.</summary>
    public bool WindowFocused = true;
    /// <summary>The window is minimised (or hidden): the app is in the background.</summary>
    public bool WindowMinimised;
    /// <summary>Seconds the window took no frame before this one (the frames stopped); about 0 normally.</summary>
    public double SecondsWithoutFrames;

    internal void CopyTo(InputState other)
    {
        other.PointerPosition = PointerPosition;
        other.PointerDown = PointerDown;
        other.PointerTapped = PointerTapped;
        other.Wheel = Wheel;
        other.KeysDown.Clear();
        other.KeysDown.UnionWith(KeysDown);
        other.KeysPressed.Clear();
        other.KeysPressed.UnionWith(KeysPressed);
        other.WindowFocused = WindowFocused;
        other.WindowMinimised = WindowMinimised;
        other.SecondsWithoutFrames = SecondsWithoutFrames;
    }

    internal void Clear()
    {
        PointerPosition = default;
        PointerDown = PointerTapped = false;
        Wheel = 0f;
        KeysDown.Clear();
        KeysPressed.Clear();
        WindowFocused = true;
        WindowMinimised = false;
        SecondsWithoutFrames = 0;
    }
}
