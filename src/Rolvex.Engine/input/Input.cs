namespace Rolvex.Engine;

/// <summary>Where the input state comes from: the window (Raylib) or a scripted fake in tests.</summary>
public interface IInputSource
{
    /// <summary>Reads the device state for this frame into <paramref name="state"/>.</summary>
    void Read(InputState state);
}

/// <summary>Raw input of one frame, filled by an <see cref="IInputSource"/>.</summary>
public sealed class InputState
{
    public System.Numerics.Vector2 PointerPosition;
    public bool PointerDown;
    public float Wheel;
    public readonly HashSet<int> KeysDown = new();
}

/// <summary>The input of the current frame; polled by the platform at the start of every frame.</summary>
public static partial class Input
{
    /// <summary>The device the state is read from; null reads nothing.</summary>
    public static IInputSource Source { get; set; }

    /// <summary>Reads this frame's state from <see cref="Source"/>.</summary>
    public static void Poll() => PollSource();

    static partial void OnPolled();

    static readonly InputState current = new();

    static void PollSource()
    {
        current.KeysDown.Clear();
        current.Wheel = 0f;
        Source?.Read(current);
        OnPolled();
    }

    internal static InputState Current => current;
}
