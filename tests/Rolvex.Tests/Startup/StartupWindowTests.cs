/*
 * Draws start-up visuals in a real window and judges them by the pixels of a saved screenshot.
 * Both tests run the engine inside WindowSession.Run, stop at a known moment, take the shot and
 * return the values they need, because the engine is reset before the assertions run. One checks
 * the half-closed curtain, the other the loading bar at 50%.
 */
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.Tests.Support;
using Xunit;

namespace Rolvex.Tests.Startup;

public class StartupWindowTests
{
    static readonly ColorF Sky = new(20 / 255f, 30 / 255f, 90 / 255f);

    /// <summary>Where the screenshots of these tests are kept for inspection.</summary>
    static string ShotPath(string name) => Path.Combine(TestEngine.RunDir, "rolvex-startup-shots", name);

    /// <summary>
    /// The limit leaves room for small colour errors but stays below the sky's weakest channel, 20,
    /// so sky never counts as dark.
    /// </summary>
    static bool Dark(Color32 c) => c.R < 10 && c.G < 10 && c.B < 10;

    [WindowFact]
    public void HalfClosedCurtainCoversTheCornersAndLeavesTheCentre()
    {
        string dir = Path.Combine(TestEngine.RunDir, "rolvex-startup-" + Guid.NewGuid().ToString("N"));
        string png = ShotPath("curtain-half-closed.png");
        var (saved, radius) = WindowSession.Run(window =>
        {
            Log.ToConsole = false;
            EngineLoop.Init(new EngineOptions { DataDir = dir }, window);
            var cam = new GameObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.BackgroundColor = Sky;
            var curtain = new GameObject("curtain").AddComponent<Curtain>();
            // The curtain is brought to rest first, so that the 14 frames below count from the
            // start of the closing movement and end at a radius of 0.35.
            curtain.ForceStopAnimating();
            curtain.close();
            for (int i = 0; i < 14; i++) EngineLoop.Frame();
            bool ok = window.SaveScreenshot(png);
            float r = curtain.mat.GetFloat("_Radius");
            EngineLoop.Reset();
            return (ok, r);
        });
        Assert.True(saved);
        Assert.Equal(0.35f, radius, 3);
        var image = PngImage.Load(png);
        int w = image.Width, h = image.Height;
        Assert.True(Dark(image[2, 2]) && Dark(image[w - 3, h - 3]) && Dark(image[2, h / 2]));
        var centre = image[w / 2, h / 2];
        Assert.True(Math.Abs(centre.R - 20) < 8 && Math.Abs(centre.B - 90) < 8, $"centre {centre}");
        float diag = MathF.Sqrt(w * w + h * h);
        // The radius is a share of the image's diagonal. At 1920 by 1080 the diagonal is about
        // 2203 pixels, so this point lies 660 right of the centre, inside the 0.35 opening, while
        // the dark left-edge point is about 0.43 away, outside it.
        Assert.False(Dark(image[w / 2 + (int)(0.3f * diag), h / 2]));
        Directory.Delete(dir, true);
    }

    [WindowFact]
    public void LoadingScreenShowsItsBarPartWay()
    {
        string dir = Path.Combine(TestEngine.RunDir, "rolvex-startup-" + Guid.NewGuid().ToString("N"));
        string png = ShotPath("loading-part-way.png");
        var (saved, text) = WindowSession.Run(window =>
        {
            Log.ToConsole = false;
            EngineLoop.Init(new EngineOptions { DataDir = dir }, window);
            // the load waits for work half done
            var work = StaticSceneLoader.work;
            // The delegate is static and outlives this test, so the real one is put back in the
            // finally block. A constant 0.5 holds the load at half way, which gives the screenshot
            // a steady state.
            StaticSceneLoader.work = () => 0.5f;
            string shown;
            bool ok;
            try
            {
                Game.Boot();
                // The text is awaited because the display may need several frames to reach 50%;
                // the limit of 60 keeps a failure from looping forever.
                for (int i = 0; i < 60 && StaticSceneLoader.status?.Text != "Loading... 50%"; i++) EngineLoop.Frame();
                shown = StaticSceneLoader.status?.Text;
                ok = window.SaveScreenshot(png);
            }
            finally { StaticSceneLoader.work = work; }
            EngineLoop.Reset();
            return (ok, shown);
        });
        Assert.True(saved);
        Assert.Equal("Loading... 50%", text);
        var image = PngImage.Load(png);
        // the bar spans 1000 of 1920 units at 80% of the height: filled on its left half only
        int y = (int)(image.Height * 0.8f), left = image.Width / 2 - image.Width * 250 / 1920, right = image.Width / 2 + image.Width * 250 / 1920;
        static bool Amber(Color32 c) => c.R > 200 && c.G > 150 && c.B < 90;
        Assert.True(Amber(image[left, y]), $"left {image[left, y]}");
        Assert.False(Amber(image[right, y]), $"right {image[right, y]}");
        Directory.Delete(dir, true);
    }
}
