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

    internal void CopyTo(InputState other)
    {
        other.PointerPosition = PointerPosition;
        other.PointerDown = PointerDown;
        other.PointerTapped = PointerTapped;
        other.Wheel = Wheel;
        other.KeysDown.Clear();
        other.KeysDown.UnionWith(KeysDown);
    }

    internal void Clear()
    {
        PointerPosition = default;
        PointerDown = PointerTapped = false;
        Wheel = 0f;
        KeysDown.Clear();
    }
}
