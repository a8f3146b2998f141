/*
 * Drives the static Input state from a scripted source, one headless engine frame at a time. Each
 * test changes the source, runs a frame and then reads Input, because a change on the source shows
 * there only once a frame has taken it over. Press, release, wheel and back readings last one
 * frame, while held readings stay until the release. The source and Input are shared by a test's
 * steps, so their order matters.
 */
using System.Numerics;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests;

public sealed class InputTests : IDisposable
{
    readonly HeadlessEngine engine = new();
    readonly ScriptedInputSource source = new();

    /// <summary>
    /// Field initialisers run before this body, so the engine already exists when the source is
    /// installed; a restart of the engine would drop the source again.
    /// </summary>
    public InputTests() => Input.Source = source;
    public void Dispose() => engine.Dispose();

    (bool down, bool held, bool up) Pointer() => (Input.GetPointerDown(), Input.GetPointer(), Input.GetPointerUp());

    [Fact]
    public void The_pointer_reports_down_held_and_up_once_each_with_its_drag()
    {
        source.PointerPosition = new Vector2(100, 50);
        source.PointerDown = true;
        engine.Frames(1);
        Assert.Equal((true, true, false), Pointer());
        Assert.Equal(new Vector2(100, 50), Input.PointerPosition);

        source.PointerPosition = new Vector2(110, 45);
        engine.Frames(1);
        Assert.Equal((false, true, false), Pointer());
        // The drag is the new position less that of the frame before: (110, 45) - (100, 50) = (10,
        // -5).
        Assert.Equal(new Vector2(10, -5), Input.PointerDelta);

        source.PointerDown = false;
        engine.Frames(1);
        Assert.Equal((false, false, true), Pointer());
        Assert.Equal(Vector2.Zero, Input.PointerDelta);

        engine.Frames(1);
        Assert.Equal((false, false, false), Pointer());
    }

    [Fact]
    public void The_wheel_counts_for_one_frame()
    {
        source.Scroll(1.5f);
        engine.Frames(1);
        Assert.Equal(1.5f, Input.Wheel);
        engine.Frames(1);
        Assert.Equal(0f, Input.Wheel);
    }

    [Fact]
    public void Keys_report_pressed_held_and_released_frames()
    {
        const int space = 32;
        source.HoldKey(space);
        engine.Frames(1);
        Assert.True(Input.GetKeyDown(space) && Input.GetKey(space));
        engine.Frames(1);
        Assert.False(Input.GetKeyDown(space));
        Assert.True(Input.GetKey(space));
        source.ReleaseKey(space);
        engine.Frames(1);
        Assert.True(Input.GetKeyUp(space));
        Assert.False(Input.GetKey(space));
        engine.Frames(1);
        Assert.False(Input.GetKeyUp(space));
    }

    [Fact]
    public void A_press_and_release_within_one_frame_is_a_click_and_reads_as_down_and_up()
    {
        Screen.Width = 1920;
        Screen.Height = 1080;
        int clicks = 0;
        Ui.Button(Ui.Canvas(), "Ok", "OK", 400, 200, () => clicks++);
        // This is the middle of the 1920 by 1080 screen, over the button. A frame runs with the
        // pointer there before the tap, so the tap itself involves no movement.
        source.PointerPosition = new Vector2(960, 540);
        engine.Frames(1);

        source.Tap();
        engine.Frames(1);
        Assert.Equal(1, clicks);
        // Both edges fall in the same frame and held stays false, unlike an ordinary press, which
        // reads down and held together.
        Assert.Equal((true, false, true), Pointer());
        engine.Frames(1);
        Assert.Equal((false, false, false), Pointer());
        Assert.Equal(1, clicks);

        // an ordinary press and release a frame apart stays one click
        source.PointerDown = true;
        engine.Frames(1);
        source.PointerDown = false;
        engine.Frames(1);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Keys_held_while_a_text_field_has_focus_are_its_typing_until_released()
    {
        var field = Ui.InputField(Ui.Canvas(), "Name", 600, 80);
        field.Focus();
        source.HoldKey(Input.BackspaceKey);
        source.HoldKey('1');
        engine.Frames(1);
        Assert.False(Input.GetKey(Input.BackspaceKey) || Input.GetKeyDown(Input.BackspaceKey) || Input.BackPressed);
        field.Blur();
        engine.Frames(3);
        // Losing the focus is not enough to free the keys: both are still physically down, and a
        // backspace meant for the text would otherwise act as the back key.
        Assert.False(Input.GetKey(Input.BackspaceKey) || Input.GetKey('1'));
        source.ReleaseKey('1');
        engine.Frames(1);
        // The release of a key that was typing is swallowed too, so no key-up appears without a
        // key-down before it.
        Assert.False(Input.GetKeyUp('1'));

        source.ReleaseKey(Input.BackspaceKey);
        engine.Frames(1);
        // Only this fresh press, after a release seen by a frame, counts as the back key.
        source.HoldKey(Input.BackspaceKey);
        engine.Frames(1);
        Assert.True(Input.BackPressed);
    }

    [Theory]
    [InlineData(Input.EscapeKey)]
    [InlineData(Input.BackspaceKey)]
    public void The_back_key_is_pressed_for_one_frame(int key)
    {
        source.HoldKey(key);
        engine.Frames(1);
        Assert.True(Input.BackPressed);
        engine.Frames(1);
        Assert.False(Input.BackPressed);
    }

    [Fact]
    public void A_reset_engine_reads_no_input_until_a_source_is_set()
    {
        source.HoldKey(65);
        source.PointerDown = true;
        engine.Frames(1);
        engine.Restart();
        engine.Frames(1);
        Assert.Null(Input.Source);
        // The scripted key and pointer were down before the restart, yet neither stays held nor
        // reports a release, since the old state is dropped with the source.
        Assert.False(Input.GetKey(65) || Input.GetPointer() || Input.GetPointerUp() || Input.GetKeyUp(65));
    }
}
