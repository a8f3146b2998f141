using System.Numerics;
using Rolvex.Engine;
using Rolvex.Tests.Support;
using Xunit;

namespace Rolvex.Tests.UI;

/// <summary>UI trees drawn in the window (1280x720 under Xvfb: canvas scale 2/3) and checked by the screenshot's pixels.</summary>
public class UiWindowTests
{
    static bool Near(Color32 c, int r, int g, int b, int tolerance = 40) =>
        Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;

    static bool Green(Color32 c) => Near(c, 0, 255, 0);
    static bool Black(Color32 c) => Near(c, 0, 0, 0, 10);

    static Sprite Solid(string name)
    {
        var tex = new Texture(name, 8, 8) { Filtered = false };
        tex.Fill(Color32.White);
        return new Sprite(tex);
    }

    /// <summary>Builds a UI in a fresh engine on the window, draws a few frames and returns the screenshot.</summary>
    static PngImage Shot(Action<Canvas, RaylibPlatform> build)
    {
        var dir = TestEngine.NewTempDir("rolvex-uiwin");
        string png = Path.Combine(dir, "ui.png");
        bool saved = WindowSession.Run(window =>
        {
            Log.ToConsole = false;
            EngineLoop.Init(new EngineOptions { DataDir = dir }, window);
            build(Ui.Canvas(), window);
            for (int i = 0; i < 3; i++) EngineLoop.Frame();
            bool ok = window.SaveScreenshot(png);
            EngineLoop.Reset();
            return ok;
        });
        Assert.True(saved);
        var img = PngImage.Load(png);
        Assert.Equal((1280, 720), (img.Width, img.Height));
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return img;
    }

    // a 600x300 image at the centre: on screen x 440..840, y 260..460
    static Image CentredImage(Canvas canvas, FillMethod method, FillOrigin origin, float amount)
    {
        var image = Ui.Image(canvas, "Image", Solid("white"), 600, 300);
        image.Color = ColorF.Green;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        return image;
    }

    [WindowFact]
    public void TranslucentLayersUnderAnOpaquePanelShowOnlyAroundIt()
    {
        // a half-red backdrop and a translucent bar across the panel's edge under an opaque rounded blue panel
        // (600x300 at the centre: x 440..840, y 260..460, corners of 20 pixels) with a white square on it
        var img = Shot((canvas, _) =>
        {
            Ui.Panel(canvas, "Backdrop", new ColorF(1f, 0f, 0f, 0.5f));
            Ui.Image(canvas, "Bar", new ColorF(0f, 1f, 0f, 0.5f), 1200, 60);
            var panel = Ui.Image(canvas, "Panel", new ColorF(0f, 0f, 1f), 600, 300);
            panel.CornerRadius = 30f;
            panel.RectTransform.At(0.4f, 0.7f);
            Ui.Image(panel, "Square", ColorF.White, 60, 60);
        });
        bool Backdrop(Color32 c) => Near(c, 128, 0, 0, 2);
        bool Bar(Color32 c) => Near(c, 64, 128, 0, 2);
        bool Blue(Color32 c) => Near(c, 0, 0, 255, 0);
        bool White(Color32 c) => Near(c, 255, 255, 255, 0);
        Assert.Equal(420 * 200, img.Count(20, 20, 420, 200, Backdrop));
        Assert.Equal(1280 * 200, img.Count(0, 500, 1280, 200, Backdrop));
        Assert.Equal(2 * 40 * 38, img.Count(400, 341, 40, 38, Bar) + img.Count(841, 341, 40, 38, Bar));
        // inside the panel, off its corners: blue but for the square, nothing from under it
        Assert.Equal(358 * 158, img.Count(461, 281, 358, 158, Blue) + img.Count(620, 340, 40, 40, White));
        Assert.Equal(40 * 40, img.Count(620, 340, 40, 40, White));
    }

    [WindowFact]
    public void TranslucentRoundedImagesAreBlendedOnceEverywhereInside()
    {
        // half-green rounded images over black, one plain and one textured and turned (so that its parts are
        // triangles): a pixel drawn twice where two triangles meet would show brighter, one left out black
        var img = Shot((canvas, _) =>
        {
            var plain = Ui.Image(canvas, "Plain", new ColorF(0f, 1f, 0f, 0.5f), 480, 360);
            plain.CornerRadius = 90f;
            plain.RectTransform.At(-420f, 0f);                                // px 200..520, 240..480, corners of 60 pixels
            var turned = Ui.Image(canvas, "Turned", Solid("turned"), 480, 360);
            turned.Color = new ColorF(0f, 1f, 0f, 0.5f);
            turned.CornerRadius = 90f;
            turned.RectTransform.At(420f, 0f);                                // centred on px (920, 360)
            turned.RectTransform.Rotation = 30f;
        });
        static bool Half(Color32 c) => c.R == 0 && c.B == 0 && Math.Abs(c.G - 128) <= 1;
        static bool Off(Color32 c) => !Half(c) && !Black(c);
        // the plain one: the whole inside less the rounded corners' squares is half green, nothing else anywhere
        Assert.Equal(320 * 120, img.Count(200, 300, 320, 120, Half));
        Assert.Equal(200 * 240, img.Count(260, 240, 200, 240, Half));
        Assert.Equal(0, img.Count(180, 220, 360, 280, Off));
        // the turned one: a disc round its centre lies inside it whatever its turn
        int inside = 0, disc = 0;
        for (int y = 360 - 100; y < 360 + 100; y++)
            for (int x = 920 - 100; x < 920 + 100; x++)
                if ((x - 920) * (x - 920) + (y - 360) * (y - 360) < 100 * 100) { disc++; if (Half(img[x, y])) inside++; }
        Assert.Equal(disc, inside);
        // its edges are blended once too: no pixel brighter than half green
        Assert.Equal(0, img.Count(640, 120, 560, 480, c => c.G > 129 || c.R != 0 || c.B != 0));
    }

    [WindowFact]
    public void HalfFilledImageDrawsItsLeftHalf()
    {
        var img = Shot((canvas, _) => CentredImage(canvas, FillMethod.Horizontal, FillOrigin.Left, 0.5f));
        const int inner = 2; // skip the edge pixels
        Assert.Equal(196 * 196, img.Count(440 + inner, 260 + inner, 200 - 2 * inner, 200 - 2 * inner, Green));
        Assert.Equal(196 * 196, img.Count(640 + inner, 260 + inner, 200 - 2 * inner, 200 - 2 * inner, Black));
        Assert.InRange(img.Count(400, 220, 480, 280, Green), 200 * 200 - 400, 200 * 200 + 400);
    }

    [WindowFact]
    public void QuarterRadialFillDrawsTheTopRightQuarter()
    {
        var img = Shot((canvas, _) => CentredImage(canvas, FillMethod.Radial360, FillOrigin.Top, 0.25f));
        Assert.True(Green(img[740, 310]) && Green(img[645, 265]) && Green(img[835, 355]));
        foreach (var (x, y) in new[] { (540, 310), (540, 410), (740, 410) }) Assert.True(Black(img[x, y]), $"({x}, {y}) {img[x, y]}");
        Assert.InRange(img.Count(400, 220, 480, 280, Green), 200 * 100 - 400, 200 * 100 + 400);
    }

    [WindowFact]
    public void ScreenshotOfImageFilledBarAndColouredRichText()
    {
        const string energy = " energy";
        Vector2 twenty = default, rest = default;
        var img = Shot((canvas, window) =>
        {
            Ui.Panel(canvas, "Background", new ColorF(0.1f, 0.1f, 0.1f));
            var icon = Ui.Image(canvas, "Icon", Solid("icon"), 300, 300);
            icon.Color = ColorF.Red;
            icon.RectTransform.Anchor(Vector2.Zero).At(60, 60);               // px 40..240, 40..240

            var bar = Ui.Image(canvas, "Bar", new ColorF(0.3f, 0.3f, 0.3f), 900, 90);
            bar.RectTransform.Anchor(new Vector2(0, 0)).At(480, 60);          // px 320..920, 40..100
            var fill = Ui.Image(bar, "Fill", Solid("fill"), 900, 90);
            fill.Color = new ColorF(1f, 1f, 0f);
            fill.RectTransform.Stretch();
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillAmount = 0.25f;                                          // px 320..470

            var box = Ui.Node(canvas, "Box", 1500, 150).Anchor(Vector2.Zero).At(60, 600); // px 40.., 400..
            var label = Ui.Label(box, "Label", "<color=#5555FF>20</color>" + energy, 96f, ColorF.White);
            label.Alignment = HorizontalAlign.Left;
            label.VerticalAlignment = VerticalAlign.Top;
            twenty = window.Draw2D.MeasureText("20", 64f, false);
            rest = window.Draw2D.MeasureText(energy, 64f, false);
        });

        Assert.True(Near(img[140, 140], 255, 0, 0, 10), $"icon {img[140, 140]}");
        Assert.True(Near(img[400, 70], 255, 255, 0, 10), $"bar fill {img[400, 70]}");
        Assert.True(Near(img[700, 70], 77, 77, 77, 10), $"bar rest {img[700, 70]}");
        Assert.True(Near(img[280, 70], 26, 26, 26, 10), $"background {img[280, 70]}");

        static bool Blue(Color32 c) => c.B > 180 && c.R < 140 && c.R > 40 && Math.Abs(c.R - c.G) < 30;
        static bool White(Color32 c) => c.R > 200 && c.G > 200 && c.B > 200;
        int x0 = 40, y0 = 400, h = (int)twenty.Y, w20 = (int)twenty.X;
        Assert.True(img.Count(x0, y0, w20, h, Blue) > 300, "blue \"20\"");
        Assert.Equal(0, img.Count(x0, y0, w20, h, White));
        Assert.True(img.Count(x0 + w20 + 2, y0, (int)rest.X, h, White) > 600, "white \" energy\"");
        Assert.Equal(0, img.Count(x0 + w20 + 2, y0, (int)rest.X, h, Blue));
    }
}
