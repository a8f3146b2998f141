/*
 * Boots the game in a real window, loads the menu tower once for episode 0 and once for episode 1,
 * and checks that the two backgrounds differ both in the material's `_Hue` and in the pixels on
 * screen. The callback given to WindowSession.Run hands back a screenshot path and a hue for each
 * episode, and the comparison runs afterwards on the saved pictures. Mean reduces a strip of each
 * picture to one average colour.
 */
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Race;
using Rolvex.Tests.Support;
using Xunit;
using Levels = global::Rolvex.Economy.Progression;

namespace Rolvex.Tests.Menu;

/// <summary>The menu's tower in a window: each episode has its own background colour.</summary>
public sealed class MenuColourWindowTests
{
    [WindowFact]
    public void The_towers_of_episodes_0_and_1_are_drawn_on_differently_coloured_backgrounds()
    {
        string dir = TestEngine.NewTempDir("rolvex-menu-colour");
        var shots = WindowSession.Run(window =>
        {
            Log.ToConsole = false;
            try
            {
                EngineLoop.Init(new EngineOptions { DataDir = dir, Server = "none" }, window);
                Game.Boot();
                for (int i = 0; i < 2400 && RolvexMenu.instance == null; i++) EngineLoop.Frame(1f / 60f);
                Levels.LastUnlockedLevel = Levels.ActiveLevel = 15;
                User.SaveCurrentProgressionLevel(15);
                var result = new List<(string png, float hue)>();
                foreach (int episode in new[] { 0, 1 })
                {
                    Levels.CurrentEpisode = episode;
                    RolvexMenu.ShowCarousel = false;
                    var before = RolvexMenu.instance;
                    StaticSceneLoader.LoadScene(RolvexMenu.SCENE);
                    // The old menu may still be the current instance just after the load, so the
                    // wait asks for one other than `before` and for a built level too.
                    for (int i = 0; i < 2400 && (RolvexMenu.instance == null || RolvexMenu.instance == before || RaceState.instance?.current_level == null); i++)
                        EngineLoop.Frame(1f / 60f);
                    for (int i = 0; i < 90; i++) { Thread.Sleep(1); EngineLoop.Frame(1f / 60f); }
                    string png = MenuTower.MenuWindowTests.ShotPath($"menu-episode-{episode}.png");
                    Assert.True(window.SaveScreenshot(png));
                    WindowSession.KeepCopy(png, $"menu-episode-{episode}.png");
                    result.Add((png, AssetsManager.instance.backgroundMaterial.GetFloat("_Hue")));
                }
                return result;
            }
            finally { EngineLoop.Reset(); }
        });

        Assert.NotEqual(shots[0].hue, shots[1].hue);
        var means = shots.Select(s => Mean(PngImage.Load(s.png))).ToArray();
        // The channel differences are added up: means of (100, 80, 60) and (90, 95, 70) give 10 +
        // 15 + 10 = 35, just over the limit of 30.
        float difference = Math.Abs(means[0].r - means[1].r) + Math.Abs(means[0].g - means[1].g) + Math.Abs(means[0].b - means[1].b);
        Assert.True(difference > 30f, $"episode 0 {means[0]}, episode 1 {means[1]}");
    }

    /// <summary>The mean colour of the background at the screen's left edge, beside the bars and away from the tower.</summary>
    static (float r, float g, float b) Mean(PngImage image)
    {
        float r = 0, g = 0, b = 0;
        int n = 0;
        // Every second pixel is enough for a mean. In a 1280 × 720 picture, y runs from 240 to 478
        // and x from 4 to 158, which makes 120 × 78 = 9360 samples.
        for (int y = image.Height / 3; y < image.Height * 2 / 3; y += 2)
            for (int x = 4; x < image.Width / 8; x += 2)
            {
                var c = image[x, y];
                r += c.R; g += c.G; b += c.B; n++;
            }
        return (r / n, g / n, b / n);
    }
}
