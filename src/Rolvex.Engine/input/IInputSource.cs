namespace Rolvex.Engine;

/// <summary>Where the input state comes from: the window (Raylib) or a scripted fake in tests.</summary>
public interface IInputSource
{
    /// <summary>Reads the device state for this frame into <paramref name="state"/>.</summary>
    void Read(InputState state);
}
