using Rolvex.Engine;

namespace Rolvex.Tests;

/// <summary>Typing for the focused input field, one queued frame per read.</summary>
public sealed class ScriptedTyping : ITextInputSource
{
    public readonly Queue<TextInputFrame> Frames = new();
    public TextInputFrame Read() => Frames.Count > 0 ? Frames.Dequeue() : new TextInputFrame("", 0, false);
}
