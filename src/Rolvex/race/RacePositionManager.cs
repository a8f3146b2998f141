/*
 * Keeps a race's marbles in a list from leader to last and passes changes of place on to the
 * marbles and the display. A marble enters through addBall, and reportBallPosition moves it up
 * when its step passes another's. Places that shift go to updateLocalPlayerBallLiveProgress, and
 * the leader and last markers are refreshed from the same list. Race state comes from
 * RaceState.instance; without one the list is still kept, but nothing is shown.
 */
using Rolvex.Core;
using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Race;

/// <summary>The live ranking of a race's marbles by their progress step; a tie keeps the marble that got there first ahead.</summary>
public class RacePositionManager
{
    /// <summary>Seconds of game time between two refreshes of the leader and last markers.</summary>
    public const float MARKERS_REFRESH = 0.1f;

    /// <summary>
    /// Leader first. The index is the marble's slot in RaceState.balls, not its place in this list.
    /// </summary>
    public readonly List<(int index, float progress)> ranks = new();
    /// <summary>
    /// Negative infinity lets the first refresh through at any game time.
    /// </summary>
    double _lastVisualPositionUpdate = double.NegativeInfinity;

    /// <summary>The end position is not used.</summary>
    public RacePositionManager(Vector3 endPosition) { }

    public void addBall(Ball ball)
    {
        // The entry starts at the end with progress 0; the report right after moves it up if the
        // marble already has a higher step than others.
        ranks.Add((ball.index, 0f));
        reportBallPosition(ball);
    }

    /// <summary>The marble's progress changed: it moves up past every marble strictly behind its new progress.</summary>
    public void reportBallPosition(Ball ball)
    {
        int at = ranks.FindIndex(r => r.index == ball.index);
        if (at >= 0)
        {
            float progress = ball.step;
            ranks[at] = (ball.index, progress);
            // With progress 9, 5, 5, 2, a last marble that reports 6 goes to index 1, while one
            // that reports 5 stays last behind the equals. A lower progress changes the stored
            // number but not the place.
            for (int r = 0; r < at; r++)
            {
                if (!(ranks[r].progress < progress)) continue;
                var moved = ranks[at];
                ranks.RemoveAt(at);
                ranks.Insert(r, moved);
                // The marbles from r + 1 to at have slid back by one, so their new places are
                // passed on as well as the mover's.
                for (int k = at; k > r; k--) updateLocalPlayerBallLiveProgress(k, ranks[k].index);
                updateLocalPlayerBallLiveProgress(r, moved.index);
                break;
            }
        }
        var state = RaceState.instance;
        if (state == null) return;
        if (ball == state.selectedBall && state.current_level != null && state.current_level.maxSteps > 0)
            AssetsManager.instance?.trackProgressPanel?.updateProgress(ball.step / (float)state.current_level.maxSteps);
        var type = state.current_level?.type;
        if (type == Track.LevelType.ELIMINATION || type == Track.LevelType.TUTORIAL || type == Track.LevelType.MASSIVE)
            findOutFirstAndLastBalls();
    }

    public void updateLocalPlayerBallLiveProgress(int pos, int ballIndex)
    {
        var state = RaceState.instance;
        if (state == null || ballIndex < 0 || ballIndex >= state.balls.Length) return;
        var ball = state.balls[ballIndex];
        // A finished marble keeps the place it had.
        if (ball == null || ball.reachedFinishLine) return;
        if (ball == state.selectedBall)
        {
            ball.racePosition = pos + 1;
            state.game?.showLocalPlayerPosition();
        }
        if (ball == state.selectedGroupBall) ball.racePosition = pos + 1;
    }

    /// <summary>Marks the leader and, in elimination races, the last marble; at most ten times a second.</summary>
    public void findOutFirstAndLastBalls()
    {
        if (Time.TimeSinceStart - _lastVisualPositionUpdate < MARKERS_REFRESH) return;
        _lastVisualPositionUpdate = Time.TimeSinceStart;
        var state = RaceState.instance;
        if (state == null) return;
        state.ballPositionFirst = state.ballPositionSecond = state.ballPositionThird = state.ballPositionLast = null;
        bool elimination = state.current_level != null && state.current_level.type == Track.LevelType.ELIMINATION;
        int first = getFirstBallIndex(), last = getLastBallIndex();
        foreach (var b in state.balls_fallingdown)
        {
            // If the leader has finished or is a decoy, its marker stays null; the next marble
            // does not inherit it.
            if (b.reachedFinishLine || b.isDecoy) continue;
            if (b.index == first) state.ballPositionFirst = b;
            if (elimination && b.index == last) state.ballPositionLast = b;
            if (state.ballPositionFirst != null && (!elimination || state.ballPositionLast != null)) break;
        }
    }

    public int getFirstBallIndex() => ranks.Count > 0 ? ranks[0].index : -1;
    public int getSecondBallIndex() => ranks.Count >= 2 ? ranks[1].index : -1;
    public int getNextToLastBallIndex() => ranks.Count >= 2 ? ranks[^2].index : -1;
    public int getLastBallIndex() => ranks.Count > 0 ? ranks[^1].index : -1;
    public int getBallIndex(uint pos) => pos < ranks.Count ? ranks[(int)pos].index : -1;
    /// <summary>
    /// Counts from 0 and gives -1 for a marble that is not listed, whereas Ball.racePosition counts
    /// from 1.
    /// </summary>
    public int getRankByIndex(int ballIndex) => ranks.FindIndex(r => r.index == ballIndex);
    public int getTotalRanks() => ranks.Count;
}
