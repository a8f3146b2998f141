namespace Rolvex.Engine;

/// <summary>The typing of one frame: characters entered, backspace presses (with key repeat) and whether submit was pressed.</summary>
public readonly record struct TextInputFrame(string Typed, int Backspaces, bool Submit);
