using Raylib_cs;

namespace Rolvex.Engine;

/// <summary>Reads the mouse (as the pointer), the keyboard and the window's focus, minimised state and frame gap of the open Raylib window.</summary>
public sealed class RaylibInputSource : IInputSource
{
    static readonly int[] Keys = Array.ConvertAll(
        Array.FindAll(Enum.GetValues<KeyboardKey>(), k => k != KeyboardKey.Null), k => (int)k);

    bool hooked, wasDown;

    public void Read(InputState state)
    {
        if (!hooked) { hooked = true; MouseButtonHook.Install(); }
        state.PointerPosition = Raylib.GetMousePosition();
        state.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        // the window's button state only holds the last event of a frame: a press released before the frame ends is seen by the hook
        bool pressed = MouseButtonHook.TakePress() || Raylib.IsMouseButtonPressed(MouseButton.Left);
        state.PointerTapped = pressed && !state.PointerDown && !wasDown;
        wasDown = state.PointerDown;
        state.Wheel = Raylib.GetMouseWheelMove();
        foreach (int key in Keys)
            if (Raylib.IsKeyDown((KeyboardKey)key)) state.KeysDown.Add(key);
        // the held state is sampled once a frame: a key pressed and released within the frame is only in the key events
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) state.KeysPressed.Add(key);
        state.WindowFocused = Raylib.IsWindowFocused();
        state.WindowMinimised = Raylib.IsWindowMinimized() || Raylib.IsWindowHidden();
        state.SecondsWithoutFrames = RaylibPlatform.FrameGap;
    }
}
