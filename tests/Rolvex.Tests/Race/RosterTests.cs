/*
 * Checks how RaceState picks the marble identifiers of a level and turns them into marbles on a
 * track. The roster tests fill previousLevelBallsMeshIDs or the removed marbles by hand, call one
 * step of RaceState and read the same list back, sorted or by content where the order is random.
 * The grid tests first build a track with GridTrack, then call createBalls, and only then
 * initFallingBalls, which works on the marbles already created. Race() comes first in the tests
 * because it sets up the test world before the state is made.
 */
using System.Numerics;
using Rolvex.Tests.Support;
using Rolvex.Engine;
using Rolvex.Race;
using Xunit;

namespace Rolvex.Tests.Race;

public class RosterTests
{
    static RaceState Race()
    {
        // The world is set up before the state is created in it; null stands for the race-scene
        // controller, which these tests do without.
        RaceTestWorld.Init();
        return RaceState.Create(null);
    }

    [Fact]
    public void A_fitting_roster_is_only_reshuffled_else_rebuilt_around_the_player()
    {
        var state = Race();
        state.previousLevelBallsMeshIDs = new List<byte> { 7, 12, 30 };
        // Three identifiers are asked for and the list holds three with the player's 12 among
        // them, so it fits: the same identifiers must remain. The shuffle may leave them in any
        // order, hence the sorting.
        state.prepareBallsAtRandom(12, 3, true);
        Assert.Equal(new byte[] { 7, 12, 30 }, state.previousLevelBallsMeshIDs.OrderBy(x => x));

        // Now two are asked for while the list holds three, so it no longer fits and is drawn
        // anew. Only the player's 12 is certain to be in it; the other one can be any identifier
        // from 0 to 78.
        state.prepareBallsAtRandom(12, 2, true);
        Assert.Equal(2, state.previousLevelBallsMeshIDs.Count);
        Assert.Contains((byte)12, state.previousLevelBallsMeshIDs);
        Assert.All(state.previousLevelBallsMeshIDs, id => Assert.InRange(id, 0, 78));
    }

    [Fact]
    public void Marbles_removed_in_the_level_are_never_drawn_again()
    {
        var state = Race();
        state.previousLevelBallsMeshIDs = new List<byte> { 30, 4, 5 };
        var eliminated = RaceTestWorld.MakeBall();
        eliminated.meshID = 30;
        // The marble is named as the last one eliminated and its identifier entered as removed
        // before the cache is cleaned, which takes no argument and has to find the marble in the
        // state. 30 drops out, while 4 and 5 keep their order.
        state.lastBallEliminated = eliminated;
        state.finishLineManager.addToRemoved(30);
        state.removeLastBallEliminatedMeshIDFromCache();
        Assert.Equal(new byte[] { 4, 5 }, state.previousLevelBallsMeshIDs);
        // The draw is random, so a single pass could miss 30 by luck; the repetition makes a
        // wrongly admitted 30 show up. The distinct count also catches an identifier drawn twice.
        for (int i = 0; i < 200; i++)
        {
            state.prepareBallsAtRandom(4, 6, false);
            Assert.DoesNotContain((byte)30, state.previousLevelBallsMeshIDs);
            Assert.Equal(6, state.previousLevelBallsMeshIDs.Distinct().Count());
        }
    }

    [Fact]
    public void The_draw_ends_when_identifiers_run_short()
    {
        var state = Race();
        // With 0 to 75 removed, only 76, 77 and 78 are left to draw. Six are asked for, but the
        // result is those three plus the player's 1, which stays although it is itself among the
        // removed. The call must return with four rather than go on looking for two more.
        for (byte id = 0; id < 76; id++) state.finishLineManager.addToRemoved(id);
        state.prepareBallsAtRandom(1, 6, false);
        Assert.Equal(new byte[] { 1, 76, 77, 78 }, state.previousLevelBallsMeshIDs.OrderBy(x => x));
    }

    [Fact]
    public void A_massive_roster_is_100_zeros_with_9_to_15_named_bidders()
    {
        var state = Race();
        state.prepareBallsForMassive(5);
        // The hundred entries are all 0, so they don't tell the marbles apart; the drawn
        // identifiers are found as keys in the static Names.MassiveNames, which is why the
        // player's 5 must be missing there.
        Assert.Equal(100, state.previousLevelBallsMeshIDs.Count);
        Assert.All(state.previousLevelBallsMeshIDs, id => Assert.Equal(0, id));
        Assert.InRange(Names.MassiveNames.Count, 9, 15);
        Assert.DoesNotContain(5, Names.MassiveNames.Keys);
        Assert.All(Names.MassiveNames.Keys, id => Assert.InRange(id, 0, 78));
    }

    [Fact]
    public void A_replay_gives_the_player_the_slot_of_the_recorded_camera_marble()
    {
        var state = Race();
        Rolvex.Core.User.SetBallPlayer(9);
        state.previousLevelBallsMeshIDs = new List<byte> { 9, 1, 2, 3, 4 };
        // The loaded flag and the race data are set by hand, so a recording counts as loaded
        // without any file. The player's 9 is at index 0 and the camera marble's 3 at index 3; the
        // two change places and the rest stay put.
        SimulationControl._fileLoaded = true;
        SimulationControl.raceData = new RaceRecorder.RaceData { cameraBall = 3 };
        state.swapCameraBallFromSimulationControl();
        Assert.Equal(new byte[] { 3, 1, 2, 9, 4 }, state.previousLevelBallsMeshIDs);
    }

    /// <summary>
    /// Builds a start grid in which each BallsInitializer child is one column, with x as the column
    /// and z as the row, so a marble's position tells which slot it got. The marble template has to
    /// be registered before createBalls runs, and it carries a FakeBallBody for the tests to read
    /// positions from.
    /// </summary>
    static Track GridTrack(int columns, int rows)
    {
        Templates.Register(MarbleTemplate.NAME, () =>
        {
            var go = new GameObject("marble");
            go.AddComponent<FakeBallBody>();
            go.AddComponent<Ball>();
            return go;
        });
        var track = new GameObject("track").AddComponent<Track>();
        track.type = Track.LevelType.ELIMINATION;
        for (int k = 0; k < columns; k++)
        {
            var column = new GameObject("grid" + k, track.Transform).AddComponent<BallsInitializer>();
            column.ballsPosition = Enumerable.Range(0, rows).Select(r => new Vector3(k, 0, r)).ToArray();
            column.ballsRotation = new Vector3[rows];
        }
        return track;
    }

    [Fact]
    public void Marbles_fill_the_grid_row_by_row()
    {
        var state = Race();
        var track = GridTrack(2, 3);
        // Five marbles go into six slots. Marble i takes column i % 2 and row i / 2, so marble 3
        // stands at (1, 0, 1) and the slot (1, 0, 2) stays empty. The marbles all still carry the
        // ghost identifier, as the roster is not applied yet.
        state.createBalls(track, 5, false);
        Assert.Equal(5, state.balls.Length);
        var expected = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 1), new Vector3(0, 0, 2) };
        Assert.Equal(expected, state.balls.Select(b => b.getRigibody().Position));
        Assert.Equal(Enumerable.Range(0, 5), state.balls.Select(b => b.index));
        Assert.Equal("Marble3_GREEN", state.balls[3].Name);
        Assert.All(state.balls, b => Assert.Equal(Ball.GHOST_MARBLE_MESHID, b.meshID));
    }

    [ExpectsLoggedError("Selected Ball has not been found", "a player without a marble among them is one of the cases")]
    [Fact]
    public void The_player_is_found_among_the_marbles_or_given_the_golden_marble()
    {
        var state = Race();
        var track = GridTrack(3, 1);
        state.current_level = track;
        state.createBalls(track, 3, false);
        Rolvex.Core.User.SetBallPlayer(40);
        var golden = new GameObject("golden");
        golden.SetActive(false);
        new GameObject("AssetsManager").AddComponent<Rolvex.Core.AssetsManager>().goldenEffect = golden;
        state.previousLevelBallsMeshIDs = new List<byte> { 3, 40, 8 };
        // The roster is matched to the marbles by index: the player's 40 is second in the list, so
        // balls[1] becomes the selected marble.
        state.initFallingBalls();
        Assert.Equal(state.balls[1], state.selectedBall);
        Assert.Equal(state.selectedBall, state.selectedGroupBall);
        Assert.Equal(3, state.totalRacingBallsStarted);
        Assert.Equal("CurrentLevel", track.Name);
        Assert.False(golden.ActiveSelf);

        // The same roster is set again so that only the flag differs. The selected marble is now
        // the first one, with the golden identifier, and no longer the one at the place of 40; the
        // golden effect is switched on with it.
        state.previouslyWonGoldenBall = true;
        state.previousLevelBallsMeshIDs = new List<byte> { 3, 40, 8 };
        state.initFallingBalls();
        Assert.Equal(state.balls[0], state.selectedBall);
        Assert.Equal(Ball.GOLDEN_MARBLE_MESHID, state.selectedBall.meshID);
        Assert.True(golden.ActiveSelf);
    }
}
