/*
 * Creates the marbles of a race, decides which mesh identifier each one carries and picks out the
 * player's. The shared link is previousLevelBallsMeshIDs, the roster, whose position i belongs to
 * balls[i]. The order matters: createBalls fills the array, one of the two prepare methods fills
 * the roster, swapCameraBallFromSimulationControl may exchange two entries, and initFallingBalls
 * then hands the identifiers out and builds the racing list. The roster outlives a set-up, so a
 * following track can keep the same opponents.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.Race;

public partial class RaceState
{
    /// <summary>Collectable marble identifiers are 0 to this, inclusive.</summary>
    public const byte LAST_COLLECTABLE_MESHID = 78;

    /// <summary>Creates the race's marbles from the marble template on the track's start grid.</summary>
    public void createBalls(Track level, int maxBalls, bool loadBallsFromSceneDirectly)
    {
        // Destroyed before the container is scanned, so marbles of the last race are not collected
        // again as scene marbles.
        foreach (var b in balls) if (b != null && !b.IsDestroyed) GameObject.DestroyImmediate(b.GameObject);
        var container = AssetsManager.instance?.ballsContainer;
        var scene = container != null ? container.GameObject.GetComponentsInChildren<Ball>(true) : new List<Ball>();
        // a start grid that gave its places to the massive race's crane is skipped
        var grid = level != null ? level.GameObject.GetComponentsInChildren<BallsInitializer>(true).Where(g => g.ballsPosition.Length > 0).ToList() : new List<BallsInitializer>();

        // Marbles found in the scene are used as they stand, and maxBalls does not limit them. The
        // ghost identifier only holds the place until initFallingBalls assigns one from the
        // roster.
        if (loadBallsFromSceneDirectly || grid.Count == 0)
        {
            balls = scene.ToArray();
            for (int i = 0; i < balls.Length; i++)
            {
                balls[i].meshID = Ball.GHOST_MARBLE_MESHID;
                NameAndIndex(balls[i], i);
            }
            return;
        }

        foreach (var b in scene) GameObject.DestroyImmediate(b.GameObject);
        // A massive race overrides the caller's count, which keeps the array as long as the roster
        // prepareBallsForMassive makes.
        if (level.type == Track.LevelType.MASSIVE) maxBalls = MASSIVE_TOTAL_BALLS;
        var created = new List<Ball>(maxBalls);
        // Places are filled row by row across the columns. With columns of 3 and 1 places and four
        // marbles, row 0 takes marbles 0 and 1, row 1 takes marble 2 and row 2 takes marble 3,
        // both in the first column.
        for (int row = 0; created.Count < maxBalls; row++)
        {
            bool placedInRow = false;
            for (int k = 0; k < grid.Count && created.Count < maxBalls; k++)
            {
                var column = grid[k];
                if (row >= column.ballsPosition.Length) continue;
                var go = Templates.Instantiate(MarbleTemplate.NAME, container);
                var ball = go.GetComponent<Ball>();
                ball.meshID = Ball.GHOST_MARBLE_MESHID;
                NameAndIndex(ball, created.Count);
                var world = column.Transform.TransformPoint(column.ballsPosition[row]);
                var euler = row < column.ballsRotation.Length ? column.ballsRotation[row] : Vector3.Zero;
                ball.setFromLevelData(world, euler);
                created.Add(ball);
                placedInRow = true;
            }
            // A row without a single placement means all columns are used up. Without this break
            // the loop would never end, as created could not grow further; the array is then
            // shorter than asked.
            if (!placedInRow)
            {
                Log.Error($"The start grid has no place for marbles {created.Count} to {maxBalls - 1}");
                break;
            }
        }
        balls = created.ToArray();
    }

    static void NameAndIndex(Ball ball, int i)
    {
        ball.initialiseIndex(i);
        ball.GameObject.Name = string.Format(CultureInfo.InvariantCulture, "Marble{0}_{1}", i, ball.getColourName());
    }

    /// <summary>
    /// The identifier roster: kept between the tracks of a level when it still fits, else the player's identifier
    /// and distinct collectable identifiers not removed in this level; shuffled either way.
    /// </summary>
    public void prepareBallsAtRandom(byte nextUV, uint total, bool tryToKeepPrevious)
    {
        var roster = previousLevelBallsMeshIDs;
        // A kept roster must have exactly the wanted size and still hold the player's identifier,
        // otherwise a new one is drawn.
        if (!(tryToKeepPrevious && roster.Count == total && roster.Contains(nextUV)))
        {
            roster = new List<byte> { nextUV };
            var removed = finishLineManager.removedBalls;
            var candidates = new List<byte>();
            for (int id = 0; id <= LAST_COLLECTABLE_MESHID; id++)
                if (!removed.Contains((byte)id) && id != nextUV) candidates.Add((byte)id);
            // Each pick leaves the candidates, so no identifier is drawn twice; the loop also
            // stops when they run out.
            while (roster.Count < total && candidates.Count > 0)
            {
                int pick = Rng.Range(0, candidates.Count);
                roster.Add(candidates[pick]);
                candidates.RemoveAt(pick);
            }
            if (roster.Count < total) Log.Warning($"Only {roster.Count} marble identifiers are left for {total} marbles");
            Log.Info("New Balls");
        }
        // Sorting by one random key per identifier gives the shuffle. The resulting position
        // decides which marble, and so which start place, an identifier gets.
        previousLevelBallsMeshIDs = roster.Select(id => (id, key: Rng.Value)).OrderBy(e => e.key).Select(e => e.id).ToList();
        Log.Info("randomising balls, total: <color=#22FF66>" + previousLevelBallsMeshIDs.Count + "</color>");
    }

    /// <summary>
    /// Shortens the roster by the eliminated marble, so it can still match a next track with one
    /// marble fewer. It has to run before initFallingBalls, which clears lastBallEliminated.
    /// </summary>
    public void removeLastBallEliminatedMeshIDFromCache()
    {
        if (lastBallEliminated != null) previousLevelBallsMeshIDs.Remove(lastBallEliminated.meshID);
    }

    public int getTotalPreviousBalls() => previousLevelBallsMeshIDs.Count;

    /// <summary>Draws of a bidder's name before the name is made unique by a number.</summary>
    const int MASSIVE_NAME_DRAWS = 20;

    /// <summary>
    /// The massive roster (100 zeros) and 9 to 15 named bidders' marbles other than the player's. No two owners of the
    /// race share a name, the player (by nickname) included: the boards tell the owners apart by name alone.
    /// </summary>
    public void prepareBallsForMassive(byte excludeUV)
    {
        previousLevelBallsMeshIDs = new List<byte>();
        Names.LoadNameLists();
        Names.MassiveNames.Clear();
        // Names are compared without regard to case, and the player's nickname is taken from the
        // outset.
        var taken = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { User.ReadPlayerNickname() };
        int n = Rng.Range(9, 16);
        var free = new List<int>();
        for (int id = 0; id <= LAST_COLLECTABLE_MESHID; id++) if (id != excludeUV) free.Add(id);
        for (int i = 0; i < n && free.Count > 0; i++)
        {
            string name = MassiveBidderName();
            for (int draw = 1; taken.Contains(name) && draw < MASSIVE_NAME_DRAWS; draw++) name = MassiveBidderName();
            string drawn = name;
            // When the redraws still end on a taken name, a number is appended: "Ann" becomes "Ann
            // 2", or "Ann 3" if that is taken too.
            for (int k = 2; taken.Contains(name); k++) name = string.Format(CultureInfo.InvariantCulture, "{0} {1}", drawn, k);
            taken.Add(name);
            int pick = Rng.Range(0, free.Count);
            // The name is stored under the marble identifier, which then leaves the free list, so
            // each identifier has at most one owner.
            Names.MassiveNames[free[pick]] = name;
            free.RemoveAt(pick);
        }
        for (int i = 0; i < MASSIVE_TOTAL_BALLS; i++) previousLevelBallsMeshIDs.Add(0);
    }

    /// <summary>A guest number, one time in ten a CPU number, else six times in ten a first name of the shipped list.</summary>
    static string MassiveBidderName()
    {
        string name = string.Format(CultureInfo.InvariantCulture, "Guest-{0}", Rng.Range(10000, 99999));
        float v = Rng.Value;
        if (v < 0.1f) return string.Format(CultureInfo.InvariantCulture, "CPU-{0}", Rng.Range(1, 99999));
        // The remainder fits the draw to the list's length, so the list must not be empty;
        // prepareBallsForMassive loads the names before calling here.
        if (v < 0.7f) return Names.FirstNames[Rng.Range(0, 99999) % Names.FirstNames.Count];
        return name;
    }

    /// <summary>The player's marble takes the slot of the marble a loaded recording followed.</summary>
    public void swapCameraBallFromSimulationControl()
    {
        if (!SimulationControl.fileLoaded || levelType == Track.LevelType.TIME_TRIAL) return;
        int c = SimulationControl.cameraBallIndex;
        if (c >= previousLevelBallsMeshIDs.Count) return;
        int own = previousLevelBallsMeshIDs.IndexOf(getPlayerBallID());
        // The player's identifier can be missing, as in a massive roster of zeros, and the order
        // then stays. Otherwise two entries trade places: with own 5 and c 2, marble 2 becomes the
        // player's and marble 5 gets the identifier that stood at 2.
        if (own < 0) return;
        (previousLevelBallsMeshIDs[own], previousLevelBallsMeshIDs[c]) = (previousLevelBallsMeshIDs[c], previousLevelBallsMeshIDs[own]);
    }

    /// <summary>Builds the racing list from the marble array and finds the player's marble.</summary>
    public void initFallingBalls()
    {
        lastBallEliminated = null;
        selectedBall = null;
        balls_fallingdown = new List<Ball>();
        AssetsManager.instance?.goldenEffect?.SetActive(false);
        byte playerId = getPlayerBallID();
        for (int i = 0; i < balls.Length; i++)
        {
            var b = balls[i];
            // The identifier must be assigned before the comparison with playerId below, since
            // until then the marble carries an older or ghost one.
            swapBallMesh((byte)i);
            b.racing = true;
            b.visible = true;
            b.reachedFinishLine = false;
            b.racePosition = -1;
            if (b.meshID == playerId) selectedBall = b;
            b.reinitialise();
            balls_fallingdown.Add(b);
        }
        // In a massive race a missing player identifier is expected, so the first marble is
        // selected quietly; elsewhere the identifiers are logged as an error first.
        if (selectedBall == null && balls.Length > 0)
        {
            if (!isMassive)
            {
                var sb = new StringBuilder("Selected Ball has not been found. ").Append(playerId).Append(" > ");
                foreach (var b in balls) sb.Append(b.meshID).Append(',');
                Log.Error(sb.ToString());
            }
            selectedBall = balls[0];
        }
        // Done after the fallback, so the golden look goes to whichever marble ended up selected;
        // it also switches the golden effect, turned off above, back on.
        if (previouslyWonGoldenBall && selectedBall != null) swapBallMesh(selectedBall, Ball.GOLDEN_MARBLE_MESHID);
        selectedGroupBall = selectedBall;
        totalRacingBallsStarted = balls_fallingdown.Count;
        totalRacingBallsCompleted = 0;
        if (current_level != null) current_level.GameObject.Name = "CurrentLevel";
        _disableSpecular = 0;
    }

    public void swapBallMesh(byte ballIndex)
    {
        if (ballIndex < previousLevelBallsMeshIDs.Count)
        {
            swapBallMesh(balls[ballIndex], previousLevelBallsMeshIDs[ballIndex]);
            return;
        }
        // Reached when the roster is shorter than the marble array. The random identifier may
        // repeat one already racing; the + 1 keeps the last collectable one within the draw.
        Log.Error("swapBallMesh fail at finding a ball mesh ID");
        swapBallMesh(balls[ballIndex], (byte)Rng.Range(0, LAST_COLLECTABLE_MESHID + 1));
    }

    /// <summary>
    /// The identifier is written first so that the golden check, colour and mass steps work with
    /// the new one.
    /// </summary>
    public void swapBallMesh(Ball b, byte meshID)
    {
        b.meshID = meshID;
        if (b.isGoldenBall()) AssetsManager.instance?.goldenEffect?.SetActive(true);
        b.setMeshColour(false);
        b.setMassBasedOnMeshID();
    }

    public byte getPlayerBallID() => previouslyWonGoldenBall ? Ball.GOLDEN_MARBLE_MESHID : User.ReadBallPlayer();

    public Ball getPlayerBall() => selectedBall ?? (balls.Length > 0 ? balls[0] : null);

    /// <summary>
    /// The position is looked up in the roster, not in balls. 0 is returned for no selection and
    /// for an unlisted identifier as well as for a real first place, and shared identifiers give
    /// the first match.
    /// </summary>
    public byte getSelectedBallArrayPosition()
    {
        if (selectedBall == null) return 0;
        int i = previousLevelBallsMeshIDs.IndexOf(selectedBall.meshID);
        return i < 0 ? (byte)0 : (byte)i;
    }

    /// <summary>
    /// Takes the first marble in the racing list with this identifier and moves both selections
    /// together; without a match they stay as they were.
    /// </summary>
    public void selectAnyBallOfMeshID(byte meshID)
    {
        foreach (var b in balls_fallingdown)
        {
            if (b.meshID != meshID) continue;
            selectedBall = selectedGroupBall = b;
            return;
        }
    }
}
