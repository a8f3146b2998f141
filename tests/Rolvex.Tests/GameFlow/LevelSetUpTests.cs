/*
 * Starts levels on an offline LevelFixture and checks what setting up a track leaves behind: the
 * start bar's place, the pin-placing mode and the progress panel. Each test builds and disposes
 * its own fixture and reads the running game through static instances, so the fixture must come
 * first. Two of the tests force a second set-up with restartCurrentRace and assert straight after
 * it, without running frames in between.
 */
using System.Numerics;
using Rolvex.Online;
using Xunit;

namespace Rolvex.Tests.GameFlow;

/// <summary>The set-up of level 1's first track, from the level card to the start.</summary>
public class LevelSetUpTests
{
    [Fact]
    public void The_start_bar_found_at_the_set_up_waits_through_the_count_down_and_lifts_when_the_race_starts()
    {
        // The test steps through the states itself, so the fixture is told not to wait for the
        // race: the resting position has to be read during COUNT_DOWN, before RACE lifts the bar.
        using var f = new LevelFixture(server: GameServerAddress.OFFLINE, waitForRace: false);
        f.WaitState(scenes.MainGameFlow.COUNT_DOWN);
        var race = LevelFixture.Race;
        var bar = Assert.Single(race.startBars);
        Assert.Same(race.current_level.GameObject.GetComponentInChildren<StartBar>(true), bar);
        Assert.True(bar.block != null && bar.block.isDeadEnd(), "the bar sits on the start block");
        Assert.Equal(bar.startingPos, bar.Transform.LocalPosition);

        f.WaitState(scenes.MainGameFlow.RACE);
        // The lift is relative to startingPos and in local space: a bar resting at y = 1 must
        // stand at y = 1.5, with x and z unchanged.
        Assert.Equal(bar.startingPos + new Vector3(0, 0.5f, 0), bar.Transform.LocalPosition);
    }

    [Fact]
    public void A_track_set_up_again_while_the_clairvoyance_pin_is_being_placed_starts_without_it()
    {
        using var f = new LevelFixture(server: GameServerAddress.OFFLINE);
        var game = Core.RolvexGame.instance;
        game.clairvoyance();
        Assert.True(game.powerupsManager.placingPinActive);
        game.restartCurrentRace();
        Assert.False(game.powerupsManager.placingPinActive);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]   // the tutorial has no progress panel of its own: it keeps what it showed
    public void A_level_set_up_again_shows_its_race_on_the_progress_panel_unless_it_is_the_tutorial(int level, bool set)
    {
        using var f = new LevelFixture(level: level, server: GameServerAddress.OFFLINE);
        var panel = Core.AssetsManager.instance.trackProgressPanel;
        // The pair 3, 9 is a marker: level 1 must replace it with Progression's values, while
        // level 0 must still hold it.
        panel.setRaceIndex(3, 9);
        Core.RolvexGame.instance.restartCurrentRace();
        Assert.Equal(set ? (Economy.Progression.RaceIndex, Economy.Progression.TracksInActiveLevel) : (3, 9), (panel.raceIndex, panel.totalTracks));
    }
}
