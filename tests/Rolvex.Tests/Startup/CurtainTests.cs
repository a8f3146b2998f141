/*
 * Pins the frame-by-frame behaviour of Curtain, the round wipe whose radius runs between
 * CLOSELIMIT and OPENLIMIT. A new curtain opens by itself and then hides; close() shows it again,
 * shrinks the radius a step per frame and raises OnComplete. Callers wait for that event, so the
 * tests count the exact frames until it comes, including after an interrupted opening. DrawWipe is
 * checked apart from the component, with a drawing surface that only counts shapes.
 */
using Rolvex.Engine;
using Rolvex.Fx;
using Xunit;

namespace Rolvex.Tests.Startup;

public class CurtainTests
{
    static Curtain NewCurtain() => new GameObject("curtain").AddComponent<Curtain>();

    /// <summary>
    /// The opening that starts on creation is run to its end here, so that a test begins with an
    /// idle curtain.
    /// </summary>
    static Curtain OpenCurtain(GameFixture game)
    {
        var c = NewCurtain();
        game.FramesUntil(() => !c.IsAnimating());
        return c;
    }

    [Fact]
    public void NewCurtainOpensInThirtyOneFramesAndHides()
    {
        using var game = new GameFixture();
        var c = NewCurtain();
        Assert.Equal(Curtain.CLOSELIMIT, c.mat.GetFloat("_Radius"));
        Assert.Equal(31, game.FramesUntil(() => !c.GameObject.ActiveSelf));
        Assert.False(c.IsAnimating());
        Assert.Equal(Curtain.OPENLIMIT, c.mat.GetFloat("_Radius"), 4);
    }

    /// <summary>
    /// The second close() must not restart or double anything. The radius is still OPENLIMIT right
    /// after the call, then 31 frames each take one SPEED step, and the 32nd completes. Unlike
    /// after opening, the object stays active, so the screen remains covered.
    /// </summary>
    [Fact]
    public void CloseWritesTheRadiusThirtyOneTimesAndCompletesOnTheThirtySecondFrame()
    {
        using var game = new GameFixture();
        var c = OpenCurtain(game);
        int completed = 0;
        c.OnComplete += () => completed++;
        c.close();
        c.close();
        Assert.True(c.GameObject.ActiveSelf);
        Assert.Equal(Curtain.OPENLIMIT, c.mat.GetFloat("_Radius"));
        Assert.Equal(32, game.FramesUntil(() => completed > 0));
        Assert.Equal(Curtain.OPENLIMIT - 31 * Curtain.SPEED, c.mat.GetFloat("_Radius"), 4);
        game.Frames(5);
        Assert.Equal(1, completed);
        Assert.True(c.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Handlers are not filtered for duplicates, so a caller that subscribes before each close has
    /// to unsubscribe or it will run repeatedly.
    /// </summary>
    [Fact]
    public void HandlerAddedTwiceRunsTwice()
    {
        using var game = new GameFixture();
        var c = OpenCurtain(game);
        int runs = 0;
        void Handler() => runs++;
        c.OnComplete += Handler;
        c.OnComplete += Handler;
        c.close();
        game.Frames(32);
        Assert.Equal(2, runs);
    }

    /// <summary>
    /// Closing starts from the radius reached after ten opening frames, so it needs 12 frames and
    /// not the full 32. Ignoring the call would leave the subscriber waiting for good.
    /// </summary>
    [Fact]
    public void CloseWhileOpeningTurnsRoundSoTheWaitingCallerIsAnswered()
    {
        using var game = new GameFixture();
        var c = NewCurtain();
        game.Frames(10);
        int completed = 0;
        c.OnComplete += () => completed++;
        c.close();
        Assert.Equal(12, game.FramesUntil(() => completed > 0, 100));
    }

    /// <summary>
    /// After a forced stop the part-way radius is dropped: close() begins at OPENLIMIT and takes
    /// the full 32 frames.
    /// </summary>
    [Fact]
    public void ForcedStopThenCloseShutsFromOpen()
    {
        using var game = new GameFixture();
        var c = NewCurtain();
        game.Frames(10);
        c.ForceStopAnimating();
        bool done = false;
        c.OnComplete += () => done = true;
        c.close();
        Assert.Equal(Curtain.OPENLIMIT, c.Radius);
        Assert.Equal(32, game.FramesUntil(() => done));
    }

    /// <summary>
    /// Reading the property creates the curtain when the scene has none, so a second read must
    /// return the same object and leave a single root.
    /// </summary>
    [Fact]
    public void InstanceInASceneWithoutCurtainCreatesExactlyOne()
    {
        using var game = new GameFixture();
        scenes.SceneBuilders.RegisterAll();
        var first = Curtain.instance;
        Assert.NotNull(first);
        Assert.Same(first, Curtain.instance);
        Assert.Single(SceneManager.ActiveScene.Roots, r => r.GetComponent<Curtain>() != null);
        Assert.Equal(System.Numerics.Vector3.Zero, first.Transform.Position);
    }

    /// <summary>
    /// Only filled rectangles and triangles are counted; the other calls do nothing, as the wipe's
    /// shape is all that matters.
    /// </summary>
    sealed class CountingDraw : IDraw2D
    {
        public int Rects, Triangles;
        public int ScreenWidth => 1280;
        public int ScreenHeight => 720;
        public void FillRect(RectF rect, ColorF color) => Rects++;
        public void DrawTexture(Texture texture, RectF source, RectF dest, System.Numerics.Vector2 pivot, float rotationDegrees, ColorF tint) { }
        public void FillTriangle(System.Numerics.Vector2 a, System.Numerics.Vector2 b, System.Numerics.Vector2 c, ColorF color) => Triangles++;
        public void DrawTexturedTriangle(Texture texture, System.Numerics.Vector2 a, System.Numerics.Vector2 ua, System.Numerics.Vector2 b, System.Numerics.Vector2 ub, System.Numerics.Vector2 c, System.Numerics.Vector2 uc, ColorF tint) { }
        public void DrawText(string text, System.Numerics.Vector2 position, float size, ColorF color, bool bold) { }
        public System.Numerics.Vector2 MeasureText(string text, float size, bool bold) => default;
        public void PushClip(RectF rect) { }
        public void PopClip() { }
    }

    /// <summary>
    /// A negative radius must cover everything with one rectangle, and 0.7 must draw nothing. The
    /// 144 triangles follow from how finely the ring is divided, so a change to that division
    /// changes this number.
    /// </summary>
    [Theory]
    [InlineData(-0.05f, 1, 0)]
    [InlineData(0.25f, 0, 144)]
    [InlineData(0.7f, 0, 0)]
    public void WipeCoversAllWhenShutARingPartWayAndNothingWhenOpen(float radius, int rects, int triangles)
    {
        var draw = new CountingDraw();
        Curtain.DrawWipe(draw, radius);
        Assert.Equal((rects, triangles), (draw.Rects, draw.Triangles));
    }
}
