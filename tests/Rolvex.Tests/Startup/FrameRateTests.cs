/*
 * Tests the FPS meter, which takes samples about once a second and averages five of them, after
 * skipping the frames counted in FPS.paused. Most tests feed FPSUpdate directly through Run; the
 * last two check when SharedAssets lets it measure and that a scene load suspends it.
 */
using Rolvex.Core;
using Rolvex.Tests.Support;
using Rolvex.Engine;
using Rolvex.Fx;
using Xunit;

namespace Rolvex.Tests.Startup;

public class FrameRateTests
{
    /// <summary>
    /// An average is recognised by the rise of averagesTaken, since two successive averages can be
    /// equal and the value alone would not show a new one.
    /// </summary>
    static List<float> Run(int frames, float dt)
    {
        var averages = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            int before = FPS.averagesTaken;
            FPS.FPSUpdate(dt);
            if (FPS.averagesTaken > before) averages.Add(FPS.GetAvgFPS());
        }
        return averages;
    }

    /// <summary>
    /// After 60 skipped frames, 300 frames of 1/30 second make ten seconds, hence two averages of
    /// five samples; the last frame is a margin.
    /// </summary>
    [Fact]
    public void SteadyThirtyGivesAnAverageEveryFiveSecondsAfterThePause()
    {
        using var game = new GameFixture();
        var averages = Run(60 + 30 * 10 + 1, 1f / 30f);
        Assert.Equal(2, averages.Count);
        Assert.All(averages, a => Assert.InRange(a, 29.9f, 30.1f));
        Assert.Equal(averages[1], FPS.GetAvgFPS());
    }

    [Fact]
    public void AverageStaysSixtyBeforeFiveSamples()
    {
        using var game = new GameFixture();
        Assert.Empty(Run(60 + 30 * 4 + 10, 1f / 30f));
        Assert.Equal(60f, FPS.GetAvgFPS());
    }

    /// <summary>
    /// No engine frame runs here, so the curtain stays in animation until it is stopped by force.
    /// The average due meanwhile is not taken, and five more seconds yield one.
    /// </summary>
    [Fact]
    public void NoAverageWhileTheCurtainAnimatesAtTheWrap()
    {
        using var game = new GameFixture();
        var curtain = new GameObject("curtain").AddComponent<Curtain>();
        Assert.True(curtain.IsAnimating());
        Assert.Empty(Run(60 + 30 * 5 + 1, 1f / 30f));
        Assert.Equal(60f, FPS.GetAvgFPS());
        curtain.ForceStopAnimating();
        Assert.Single(Run(30 * 5, 1f / 30f));
    }

    /// <summary>
    /// Each sample is the frames counted, plus the overshoot carried in, less the new overshoot.
    /// The 2.5 second frame gives 1 - 1.5 = -0.5 and carries 1.5; the 0.01 second frame then
    /// samples at once with 2.5 - 0.51 = 1.99. Three samples of 1 follow, so the average is 4.49 /
    /// 5 = 0.898.
    /// </summary>
    [Fact]
    public void LongFrameLeavesAnOvershootThatTakesTheNextSampleAtOnce()
    {
        using var game = new GameFixture();
        FPS.paused = 0;
        var averages = Run(1, 2.5f);
        averages.AddRange(Run(1, 0.01f));
        averages.AddRange(Run(3, 1f));
        Assert.Single(averages);
        Assert.Equal((1 - 1.5f + (2.5f - 0.51f) + 3 * (1.51f - 0.51f)) / 5f, averages[0], 4);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void SharedAssetsMeasureOnlyWhileTheRaceClockRuns(bool clockPaused, int expected)
    {
        using var game = new GameFixture(boot: true);
        game.FramesUntil(() => global::Rolvex.Menu.RolvexMenu.instance != null);
        // a player with a level unlocked stays on the map; a new one would be taken into the tutorial
        Economy.Progression.LastUnlockedLevel = 1;
        // The counter is compared with its value at this point, so averages taken during boot do
        // not matter.
        int before = FPS.averagesTaken;
        GameData.instance.playerProfile.startupLambdaLoaded = true;
        new GameObject("clock").AddComponent<Rolvex.Race.TimeManager>().paused = clockPaused;
        game.Frames(60 + 30 * 5 + 2, 1f / 30f);
        Assert.Equal(expected, FPS.averagesTaken - before);
    }

    /// <summary>
    /// This sets the same 60 skipped frames that the other tests allow for at the start of their
    /// runs.
    /// </summary>
    [ExpectsLoggedError("couldn't be loaded because it has not been registered", "the test loads a scene it does not register: only the load's request matters")]
    [Fact]
    public void SceneLoadsSuspendTheMeasurementForSixtyFrames()
    {
        using var game = new GameFixture();
        FPS.paused = 0;
        StaticSceneLoader.LoadScene("Menu");
        Assert.Equal(60, FPS.paused);
    }
}
