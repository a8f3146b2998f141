/*
 * Holds the state of one race and the calls that start, freeze, reset and query it. Create
 * replaces the object that instance returns, and an engine reset clears it. startGame sets the
 * running flags and runs a zero-length process step; after that process reads raceRunning,
 * raceFinished and the racing list on each step, and FreezeAll and terminateRace steer it through
 * the same flags. totalRacingBallsStarted must be above zero before startGame, or that first step
 * skips the path refresh.
 */
using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.Race;

/// <summary>
/// The race being run: the track, every marble and the racing list, the player's marble, the start and finish
/// counts, whether the race runs, and its per-step advance with the finish rule of the level type.
/// </summary>
public partial class RaceState
{
    static RaceState _instance;

    public const int MASSIVE_TOTAL_BALLS = 100;
    public const float QUALITY_FPS_THRESHOLD = 50f;

    /// <summary>The level object of the previous set-up, destroyed by the next one.</summary>
    public GameObject previousLevelObject;
    public Track current_level;
    public Ball selectedBall;
    public Ball selectedGroupBall;
    public int totalRacingBallsStarted;
    public int totalRacingBallsCompleted;
    public Ball lastBallEliminated;
    public Ball veryLastBall;
    public Ball firstBall;
    public bool previouslyWonGoldenBall;
    public bool levelInitialised;
    public RacePositionManager positionsManager = new(Vector3.Zero);
    public Ball ballPositionFirst, ballPositionSecond, ballPositionThird, ballPositionLast;
    public bool raceRunning;
    public bool raceFinished;
    public List<Ball> balls_fallingdown = new();
    public Ball[] balls = Array.Empty<Ball>();
    public bool forceRefreshColliders;
    public FinishLineManager finishLineManager = new();
    public static bool _specularEffectEnabled = true;
    /// <summary>
    /// Seconds until process calls setCameraOnBall; zero or less means that no switch is pending.
    /// </summary>
    public float setCameraBallTimer;
    public Ball setCameraToBall;
    public List<byte> previousLevelBallsMeshIDs = new();
    public float firstPositionCheckTimer;
    public DateTime lastExecutedTime = DateTime.Now;
    public bool wasSkullOnSelected, wasStarOnSelected;
    public IRaceGame game;
    public ICameraFollow cameraFollow;
    /// <summary>
    /// Seconds left of a freeze. process counts it down only while raceRunning is false, and at
    /// zero the freeze lasts until another call ends it.
    /// </summary>
    float _releaseTimer;
    int _disableSpecular;
    public Dictionary<byte, int> massiveBets = new();
    /// <summary>Levels set up since the race scene started or the race state was last reset.</summary>
    public int round;

    public static RaceState instance => _instance;

    /// <summary>Makes the single race state, for the race-scene controller or (null) the menu.</summary>
    public static RaceState Create(IRaceGame game, ICameraFollow cameraFollow = null)
    {
        _instance = new RaceState { game = game, cameraFollow = cameraFollow ?? AssetsManager.instance?.cameraFollow };
        return _instance;
    }

    /// <summary>The race has started and not finished.</summary>
    public bool IsRunning => raceRunning && !raceFinished;

    /// <summary>
    /// A static constructor runs once, before the first use of the class, so the reset handler is
    /// subscribed a single time however many races are created.
    /// </summary>
    static RaceState() => EngineLoop.Resetting += Clear;

    /// <summary>Forgets the race state (tests, scene tear-down).</summary>
    public static void Clear() => _instance = null;

    public bool isMassive => current_level != null && current_level.type == Track.LevelType.MASSIVE;
    /// <summary>
    /// Without a level the type counts as ELIMINATION, so the finish rule still has a case to
    /// apply.
    /// </summary>
    Track.LevelType levelType => current_level != null ? current_level.type : Track.LevelType.ELIMINATION;

    public void reset()
    {
        round = 0;
        selectedBall = null;
        selectedGroupBall = null;
        totalRacingBallsStarted = 0;
    }

    public void resetAll()
    {
        balls_fallingdown = new List<Ball>();
        foreach (var b in balls)
        {
            if (b == null || b.IsDestroyed) continue;
            b.racing = false;
            b.visible = false;
        }
        ballPositionFirst = ballPositionLast = null;
        reset();
        setCameraToBall = null;
        setCameraBallTimer = 0f;
        raceRunning = false;
        // Marked as finished so that process skips the race block until startGame clears the flag.
        raceFinished = true;
        levelInitialised = false;
    }

    public void startGame()
    {
        if (levelType == Track.LevelType.MENU) RaceWarmUp.Drop();
        else RaceWarmUp.Finish();
        firstBall = null;
        setCameraToBall = null;
        levelInitialised = false;
        raceRunning = true;
        raceFinished = false;
        // Makes the zero-length step below refresh segments and colliders at once instead of
        // waiting for a marble to ask. raceRunning is already true by then, so a leftover release
        // timer cannot divert that step.
        forceRefreshColliders = true;
        process(0f);
        showRaceIndicators();
    }

    /// <summary>Every non-decoy racing marble starts at step 0 and enters the live positions.</summary>
    public void resetScores()
    {
        foreach (var b in balls_fallingdown.ToArray())
        {
            if (b.isDecoy) continue;
            b.step = 0;
            b.racePosition = 0;
            positionsManager.addBall(b);
        }
    }

    public void terminateRace()
    {
        raceRunning = false;
        raceFinished = true;
    }

    public void setAllBallsKinematic(bool value)
    {
        foreach (var b in balls_fallingdown) b.setKinematic(value);
    }

    /// <summary>Freezes the racing marbles with their motion kept, or lets them go on with it.</summary>
    public void FreezeAllBalls(bool freeze)
    {
        foreach (var b in balls_fallingdown)
        {
            if (freeze)
            {
                var body = b.getRigibody();
                // Read before the body becomes kinematic, so that the stored values are those of
                // its free motion; a second freeze overwrites them.
                b.powerups.lastVelocity = body.Velocity;
                b.powerups.lastTorque = body.AngularVelocity;
                b.setKinematic(true);
            }
            else b.resumeFromTutorialPoint();
        }
    }

    /// <summary>
    /// FreezeAll(true, 3f) stops the race and has process release it after about 3 s of steps;
    /// FreezeAll(true, 0f) holds it until FreezeAll(false, 0f) is called.
    /// </summary>
    public void FreezeAll(bool freeze, float releaseTimerIfHigherThanZero)
    {
        FreezeAllBalls(freeze);
        raceRunning = !freeze;
        _releaseTimer = releaseTimerIfHigherThanZero;
        if (!freeze) FinishLineMassive.Of(current_level)?.showConfettiAnimation();
    }

    public void AddToFallingDownBallsList(Ball ball) => balls_fallingdown.Add(ball);

    public float GetLastExecutedTimeDifference() => (float)(DateTime.Now - lastExecutedTime).TotalSeconds;

    /// <summary>
    /// Needs first place in a race started with fewer than 3 marbles: with 2 started the answer can
    /// be true, with 3 it is false.
    /// </summary>
    public bool didLocalPlayerWinTheWholeLevel() =>
        selectedBall != null && selectedBall.racing && selectedBall.racePosition == 1 && totalRacingBallsStarted < 3;

    public bool isThereAnyBallInFreeFall()
    {
        if (!SimulationControl.autoSimulation) return false;
        foreach (var b in balls_fallingdown) if (b.hasntCollidedTimer(3)) return true;
        return false;
    }

    public int howManyBallsHaventReachedFinishLineExcludingDecoys()
    {
        int n = 0;
        foreach (var b in balls_fallingdown) if (!b.isDecoy && !b.reachedFinishLine) n++;
        return n;
    }

    public int totalFallingDownExcludingDecoys()
    {
        int n = 0;
        foreach (var b in balls_fallingdown) if (!b.isDecoy) n++;
        return n;
    }

    /// <summary>
    /// The range is given squared, which spares a square root: for 2 units pass 4, and a marble at
    /// exactly 2 units is not counted. Decoys count, marbles that have reached the finish line do
    /// not.
    /// </summary>
    public int howManyBallsInRange(Vector3 position, float rangeSqr, Ball exclude)
    {
        int n = 0;
        foreach (var b in balls_fallingdown)
            if (b != exclude && !b.reachedFinishLine && Vector3.DistanceSquared(b.getRigibody().Position, position) < rangeSqr) n++;
        return n;
    }

    public void createSmallExplotion(Vector3 pos) => PowerupObjects.SmallExplosion(pos);
}
