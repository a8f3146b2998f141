/*
 * Drives a text field with pointer presses and scripted typing. A click gives it focus, each
 * engine frame then takes one queued TextInputFrame, and Enter or a press elsewhere ends the
 * editing.
 */
using System.Numerics;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.UI;

public class InputFieldTests : EngineTest
{
    static readonly Vector2 Centre = new(960, 540);

    [Fact]
    public void ClickFocusesTypingIsLimitedBackspaceDeletesAndEnterSubmits()
    {
        var canvas = Ui.Canvas();
        var field = Ui.InputField(canvas, "Name", 600, 80, "Your name", characterLimit: 5);
        var typing = new ScriptedTyping();
        TextInput.Source = typing;
        var submitted = new List<string>();
        field.Submitted += submitted.Add;

        EngineLoop.Frame(1 / 60f);
        Assert.True(field.Placeholder.Enabled);

        EventSystem.Process(Centre, true);
        EventSystem.Process(Centre, false);
        Assert.True(field.IsFocused);

        // The tab is dropped and doesn't use up the limit of 5, which leaves "Hello".
        typing.Frames.Enqueue(new TextInputFrame("Hel\tlo, world", 0, false));
        // Two backspaces cut "Hello" to "Hel".
        typing.Frames.Enqueue(new TextInputFrame("", 2, false));
        // Only "<b" still fits after "Hel", and the text is added before the submit in the same
        // frame is handled.
        typing.Frames.Enqueue(new TextInputFrame("<b>", 0, true));
        EngineLoop.Frame(1 / 60f);
        Assert.Equal("Hello", field.Text);
        Assert.False(field.Placeholder.Enabled);
        EngineLoop.Frame(1 / 60f);
        Assert.Equal("Hel", field.Text);
        EngineLoop.Frame(1 / 60f);
        Assert.Equal(new[] { "Hel<b" }, submitted);
        Assert.False(field.IsFocused);
        // With rich text off, a typed "<b" shows as plain characters and isn't taken for markup.
        Assert.False(field.TextLabel.RichText);
        Assert.Equal("Hel<b", field.TextLabel.Text);
    }

    [Fact]
    public void PressingElsewhereEndsTheEditing()
    {
        var canvas = Ui.Canvas();
        var field = Ui.InputField(canvas, "Name", 600, 80);
        field.Focus();
        Assert.True(field.IsFocused);
        EventSystem.Process(new Vector2(100, 100), true);
        Assert.False(field.IsFocused);
    }
}
