/*
 * Checks how SharedAssets gathers start-up reports as bits and starts the chain once the set is
 * full, and how it registers itself through StaticSceneLoader when it wakes too early.
 */
using Rolvex.Core;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.Startup;

public class BarrierTests
{
    /// <summary>
    /// Reports combine as bits, not as a count: 1, 2, 4, 4 gives 7, so the chain waits for 8 at
    /// index 4, while 3 and 12 make 15 in two reports. Repeats after completion must not start it
    /// again.
    /// </summary>
    [Theory]
    [InlineData(new uint[] { 8, 4, 2, 1 }, 3)]
    [InlineData(new uint[] { 1, 2, 4, 4, 8 }, 4)]
    [InlineData(new uint[] { 2, 8, 1, 4, 1, 2 }, 3)]
    [InlineData(new uint[] { 3, 12 }, 1)]
    public void ChainStartsOnceAtTheReportThatCompletesTheSet(uint[] reports, int completingIndex)
    {
        using var game = new GameFixture();
        var shared = new GameObject("shared").AddComponent<SharedAssets>();
        var startsAt = new List<int>();
        for (int i = 0; i < reports.Length; i++)
        {
            int before = game.Lines.Count(l => l.Contains("Start-up barrier complete"));
            shared.ReportInitialiseComplete(reports[i]);
            if (game.Lines.Count(l => l.Contains("Start-up barrier complete")) > before) startsAt.Add(i);
        }
        Assert.Equal(new[] { completingIndex }, startsAt);
    }

    /// <summary>
    /// Until the loader is initialised, the component holds no bits and waits as
    /// PendingSharedAssets; the loader's Update then registers it.
    /// </summary>
    [Fact]
    public void SharedAssetsWakingBeforeTheLoaderIsInitialisedRegistersWhenTheLoaderCompletes()
    {
        using var game = new GameFixture();
        var shared = new GameObject("shared").AddComponent<SharedAssets>();
        Assert.Equal(0u, shared.InitialisedBits);
        Assert.Same(shared, StaticSceneLoader.PendingSharedAssets);

        StaticSceneLoader.phase = LoadingPhase.WAIT_FOR_SHARED_ASSETS_AND_LAMBDA;
        StaticSceneLoader.Update();

        Assert.True(StaticSceneLoader.initialised);
        Assert.Equal(SharedAssets.SHARED_ASSETS_INITIALISED, shared.InitialisedBits);
        Assert.Equal("--SHARED-ASSETS--", shared.Name);
    }
}
