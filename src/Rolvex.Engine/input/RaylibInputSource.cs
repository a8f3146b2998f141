using Raylib_cs;

namespace Rolvex.Engine;

/// <summary>Reads the mouse (as the pointer) and the keyboard of the open Raylib window.</summary>
public sealed class RaylibInputSource : IInputSource
{
    static readonly int[] Keys = Array.ConvertAll(
        Array.FindAll(Enum.GetValues<KeyboardKey>(), k => k != KeyboardKey.Null), k => (int)k);

    public void Read(InputState state)
    {
        state.PointerPosition = Raylib.GetMousePosition();
        state.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        state.Wheel = Raylib.GetMouseWheelMove();
        foreach (int key in Keys)
            if (Raylib.IsKeyDown((KeyboardKey)key)) state.KeysDown.Add(key);
    }
}
