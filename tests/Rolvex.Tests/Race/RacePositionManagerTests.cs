/*
 * Builds small rankings by hand and checks how RacePositionManager orders marbles when their step
 * changes. Ranked sets up a race, adds the marbles and reports each one's step; a test then
 * changes a step, reports that marble and reads the order through Order or the rank queries. A
 * changed step counts only once it is reported, so every change is followed by reportBallPosition.
 */
using Rolvex.Race;
using Xunit;

namespace Rolvex.Tests.Race;

public class RacePositionManagerTests
{
    /// <summary>
    /// Marble i gets steps[i], and the reports go out in index order. With steps that never rise,
    /// as in 5, 4, 3, the ranking starts as 0, 1, 2.
    /// </summary>
    static (RacePositionManager pm, Ball[] m) Ranked(Track.LevelType type, params int[] steps)
    {
        RaceTestWorld.Init();
        var marbles = steps.Select((_, i) => RaceTestWorld.MakeBall(i)).ToArray();
        var state = RaceTestWorld.MakeRace(type, marbles);
        var pm = new RacePositionManager(default);
        state.positionsManager = pm;
        foreach (var b in marbles) pm.addBall(b);
        for (int i = 0; i < marbles.Length; i++) { marbles[i].step = steps[i]; pm.reportBallPosition(marbles[i]); }
        return (pm, marbles);
    }

    static int[] Order(RacePositionManager pm) => pm.ranks.Select(r => r.index).ToArray();

    [Theory]
    [InlineData(5, new[] { 0, 1, 2 })]
    [InlineData(6, new[] { 2, 0, 1 })]
    public void A_tie_never_overtakes(int newStep, int[] expected)
    {
        // Marble 2 starts at step 3 behind two marbles at 5. At 5 it only ties and stays last; at
        // 6 it passes both.
        var (pm, m) = Ranked(Track.LevelType.RACE, 5, 5, 3);
        Assert.Equal(new[] { 0, 1, 2 }, Order(pm));
        m[2].step = newStep;
        pm.reportBallPosition(m[2]);
        Assert.Equal(expected, Order(pm));
    }

    [Fact]
    public void Leader_moving_on_and_a_respawned_marble_going_back_keep_their_ranks()
    {
        var (pm, m) = Ranked(Track.LevelType.RACE, 5, 4, 3);
        m[0].step = 9;
        pm.reportBallPosition(m[0]);
        m[1].step = 1;
        pm.reportBallPosition(m[1]);
        Assert.Equal(new[] { 0, 1, 2 }, Order(pm));
        // Ranks count from 0, and an index that is not in the ranking gives -1.
        Assert.Equal(1, pm.getRankByIndex(1));
        Assert.Equal(-1, pm.getRankByIndex(7));
    }

    [Fact]
    public void Player_position_follows_the_marbles_that_pass_it()
    {
        var (pm, m) = Ranked(Track.LevelType.ELIMINATION, 5, 4, 3);
        // marble 0 is the player's
        m[2].step = 6;
        pm.reportBallPosition(m[2]);
        // racePosition counts from 1, so second place is 2 here while the same marble's rank is 1.
        Assert.Equal(2, m[0].racePosition);
        Assert.Equal(new[] { 2, 0, 1 }, Order(pm));
    }

    [Fact]
    public void Rank_queries_on_short_rankings()
    {
        var (pm, _) = Ranked(Track.LevelType.RACE, 3);
        Assert.Equal(0, pm.getFirstBallIndex());
        Assert.Equal(0, pm.getLastBallIndex());
        Assert.Equal(-1, pm.getNextToLastBallIndex());
        Assert.Equal(-1, pm.getSecondBallIndex());
        Assert.Equal(-1, pm.getBallIndex(1));
        var empty = new RacePositionManager(default);
        Assert.Equal(-1, empty.getFirstBallIndex());
        Assert.Equal(-1, empty.getLastBallIndex());
    }

    [Theory]
    [InlineData(Track.LevelType.RACE, false, false)]
    [InlineData(Track.LevelType.TUTORIAL, true, false)]
    [InlineData(Track.LevelType.ELIMINATION, true, true)]
    public void Leader_and_last_markers_by_level_type(Track.LevelType type, bool leader, bool last)
    {
        var (pm, m) = Ranked(type, 5, 4, 3);
        for (int i = 0; i < 7; i++) Rolvex.Engine.EngineLoop.Frame();
        // The marble reported is the middle one, yet the markers expected are the two ends of the
        // ranking, marbles 0 and 2.
        pm.reportBallPosition(m[1]);
        var state = RaceState.instance;
        Assert.Equal(leader ? m[0] : null, state.ballPositionFirst);
        Assert.Equal(last ? m[2] : null, state.ballPositionLast);
    }
}
