/*
 * Turns the keyboard state raylib holds for the current frame into one TextInputFrame, keeping
 * nothing between reads.
 */
using System.Text;
using Raylib_cs;

namespace Rolvex.Engine;

/// <summary>Typing from the window's keyboard (characters as entered, backspace with key repeat, Enter submits).</summary>
public sealed class RaylibTextInput : ITextInputSource
{
    public TextInputFrame Read()
    {
        var typed = new StringBuilder();
        int c;
        // Each call takes one queued code point until 0 signals an empty queue; surrogates are
        // skipped because ConvertFromUtf32 throws on them.
        while ((c = Raylib.GetCharPressed()) > 0)
            if (c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
        int back = Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace) ? 1 : 0;
        bool submit = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter);
        return new TextInputFrame(typed.ToString(), back, submit);
    }
}
