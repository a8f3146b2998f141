/*
 * Checks the drawing surface that needs no window: it measures text from font advances and records
 * drawing calls for tests to read. The first test covers the measuring, the second what a recorded
 * call holds, and the last runs whole engine frames through a headless platform to see both passes
 * arrive on the surface.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Tests.Support;
using Xunit;

namespace Rolvex.Tests.Render;

public class NullDraw2DTests
{
    [Fact]
    public void Text_measures_with_the_font_advances()
    {
        var d = new NullDraw2D();
        var w = d.MeasureText("W", 32, false);
        Assert.Equal(32, w.Y);
        Assert.InRange(w.X, 20, 40);
        Assert.Equal(2 * w.X, d.MeasureText("WW", 32, false).X, 3);
        Assert.True(d.MeasureText("i", 32, false).X < w.X / 2, "proportional font: i is narrow");
        Assert.Equal(2 * d.MeasureText("Race", 16, false).X, d.MeasureText("Race", 32, false).X, 3);
        Assert.True(d.MeasureText("Race", 32, true).X > d.MeasureText("Race", 32, false).X, "bold is wider");
        // outside the loaded characters a '?' stands in
        Assert.Equal(d.MeasureText("a?", 20, false).X, d.MeasureText("a\u4E16", 20, false).X, 3);
        var two = d.MeasureText("Go\nfaster", 20, false);
        // A line break makes the height two lines of 20 and the width that of the longer line.
        Assert.Equal((d.MeasureText("faster", 20, false).X, 40f), (two.X, two.Y));
        // Empty text still takes one line of height but no width.
        Assert.Equal(new Vector2(0, 20), d.MeasureText("", 20, false));
    }

    [Fact]
    public void Calls_are_recorded_with_the_clip_in_force()
    {
        var d = new NullDraw2D();
        var tex = new Texture("t", 4, 4);
        d.FillRect(new RectF(0, 0, 10, 10), ColorF.Red);
        d.PushClip(new RectF(0, 0, 100, 100));
        // A nested clip can only narrow the one around it: this leaves (50, 50, 50, 50), and
        // popping it brings the outer one back.
        d.PushClip(new RectF(50, 50, 100, 100));
        d.DrawText("Hi", new Vector2(60, 60), 20, ColorF.White, true);
        d.PopClip();
        d.FillTriangle(new Vector2(0, 0), new Vector2(10, 0), new Vector2(0, 5), ColorF.Blue);
        d.PopClip();
        d.DrawTexture(tex, new RectF(0, 0, 4, 4), new RectF(1, 2, 3, 4), new Vector2(0.5f, 0.5f), 90, ColorF.White);

        Assert.Equal(new[] { Draw2DOp.FillRect, Draw2DOp.Text, Draw2DOp.Triangle, Draw2DOp.Texture }, d.Calls.Select(c => c.Op));
        Assert.Equal(new RectF?[] { null, new RectF(50, 50, 50, 50), new RectF(0, 0, 100, 100), null }, d.Calls.Select(c => c.Clip));
        var text = d.Calls[1];
        Assert.Equal(("Hi", true, 20f), (text.Text, text.Bold, text.Size));
        Assert.Equal(new RectF(60, 60, d.MeasureText("Hi", 20, true).X, 20), text.Bounds);
        Assert.Equal(new RectF(0, 0, 10, 5), d.Calls[2].Bounds);
        Assert.Equal((tex, 90f), (d.Calls[3].Texture, d.Calls[3].Rotation));
        // Both clips are already popped, so one more has no push to match.
        Assert.Throws<InvalidOperationException>(d.PopClip);
    }

    [Fact]
    public void Headless_host_runs_the_ui_then_effects_pass_into_its_surface_each_frame()
    {
        var surface = new NullDraw2D();
        TestEngine.Init(new HeadlessPlatform { Draw2D = surface });
        int frame = 0;
        // The lambda reads frame when it runs, so the text tells which frame drew it.
        RenderHooks.UiPass += d => d.DrawText("frame " + frame, Vector2.Zero, 10, ColorF.White, false);
        RenderHooks.EffectsPass += d => d.FillRect(new RectF(0, 0, d.ScreenWidth, d.ScreenHeight), ColorF.Black.WithAlpha(0.5f));
        for (frame = 1; frame <= 3; frame++) EngineLoop.Frame();
        // Three frames ran but one text remains, so the surface holds only the latest frame's
        // calls.
        Assert.Equal(new[] { "frame 3" }, surface.Texts);
        // Last in the list means the effects pass came after the UI pass and covers it.
        Assert.Equal(Draw2DOp.FillRect, surface.Calls[^1].Op);
        Assert.Equal(new RectF(0, 0, Screen.Width, Screen.Height), surface.Calls[^1].Bounds);
    }
}
