using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Tests.Support;
using Xunit;

namespace Rolvex.Tests.Startup;

public class LoadingBackgroundTests
{
    /// <summary>The colour of the full-screen background each frame of the loading screen draws, over the first frames of the start.</summary>
    static List<ColorF> BackgroundColours(int frames)
    {
        var surface = new NullDraw2D();
        Log.ToConsole = false;
        EngineLoop.Init(new EngineOptions { Headless = true, DataDir = TestEngine.NewTempDir() }, new HeadlessPlatform { Draw2D = surface });
        var colours = new List<ColorF>();
        try
        {
            Game.Boot();
            for (int i = 0; i < frames; i++)
            {
                EngineLoop.Frame();
                // the loading screen's frames only: a start whose content is already read in this process reaches
                // the next scene within these frames, and that scene opens from its own closed curtain
                if (SceneManager.ActiveScene?.Name != "Loading") break;
                var largest = surface.Calls.Where(c => c.Op == Draw2DOp.FillRect).MaxBy(c => c.Bounds.Width * c.Bounds.Height);
                if (largest != null) colours.Add(largest.Color);
            }
        }
        finally
        {
            EngineLoop.Reset();
        }
        return colours;
    }

    [Fact]
    public void The_first_drawn_frame_already_shows_the_faded_in_colour_and_no_frame_flashes()
    {
        var colours = BackgroundColours(20);
        Assert.NotEmpty(colours);
        float Brightness(ColorF c) => c.R + c.G + c.B;
        // the loader starts its fade from black: the first frame must not show the full colour first
        Assert.True(Brightness(colours[0]) < 0.05f, $"first frame {colours[0]}");
        for (int i = 1; i < colours.Count; i++)
            Assert.True(Brightness(colours[i]) + 1e-4f >= Brightness(colours[i - 1]), $"frame {i}: {colours[i - 1]} then {colours[i]}");
    }
}
