/*
 * Checks that the start counter rises by one with each simulated restart, while a race counter
 * keeps its saved value.
 */
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Tests.Startup;
using Xunit;
using static Rolvex.Tests.Progression.EconomyKit;

namespace Rolvex.Tests.Progression;

public class PlayerProfileTests
{
    [Fact]
    public void EveryProcessCountsOneStartAndTheRaceCountersOutliveIt()
    {
        using var game = new GameFixture();
        Assert.Equal(1, GameData.instance.playerProfile.startUpAppCounter);
        GameData.instance.playerProfile.races_won += 1;
        for (int start = 2; start <= 5; start++)
        {
            // Saved before the restart, so that the single win added ahead of the loop still reads
            // 1 at the fifth start.
            Prefs.Save();
            Restart(game);
            Assert.Equal(start, GameData.instance.playerProfile.startUpAppCounter);
        }
        Assert.Equal((5, 1), (User.ReadStartupCounter(), GameData.instance.playerProfile.races_won));
    }
}
