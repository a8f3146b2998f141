/*
 * Advances one marble by one frame and decides when it leaves the race. While it is still racing,
 * process runs the fall-off, sleep and decoy checks in turn, and each of them ends the frame early
 * once it takes the marble out. inactivityTimeout also advances the collision-free counters, which
 * the fall-off check and the jump landing in resetCollisionFreeTimer read. After the finish line,
 * only the rest timer runs in place of these checks. Trail, camera delay and size restoring follow
 * in both cases.
 */
using System.Globalization;
using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Online;
using Rolvex.Fx;

namespace Rolvex.Race;

public partial class Ball
{
    /// <summary>Frames (and frames × 1/60 s) without any contact after which a marble counts as lost.</summary>
    public const int LOST_FRAMES = 300;

    /// <summary>The per-frame step: fall-off, inactivity, decoy life, magnet, crowd, finish rest, trail, camera delay, shrink.</summary>
    public void process(float deltaTime)
    {
        float dt = deltaTime;
        if (!visible) return;
        var body = getRigibody();
        if (isGoldenBall() && AssetsManager.instance?.goldenEffect is { } golden) golden.Transform.Position = body.Position;

        if (!reachedFinishLine)
        {
            // Once this drops below zero, setNewPathSegment accepts the current segment again
            // without being forced.
            _resetNewPathSegmentTimeout -= dt;
            // Needs a path and a known ground limit. The second condition wants both 300 frames
            // and 5 s without contact: at 120 frames a second the time decides (600 frames), at 30
            // the frame count does (10 s). The counters are those of the previous frame, as
            // inactivityTimeout runs later.
            if (currentPath != null && GROUND_LIMIT > INVALID_GROUND_LIMIT &&
                (body.Position.Y < GROUND_LIMIT || hasntCollidedTimer(LOST_FRAMES)))
            {
                // Reported before the fall is handled, so that the path and segment read are those
                // the marble fell from.
                if (IsLocalPlayer) ReportPlayerFallOff();
                Log.Info(string.Format(CultureInfo.InvariantCulture,
                    ".... ball {0} fall of the track, _collisionFreeFrameCounter:{1}, _collisionFreeTimer:{2}, transform.position.y:{3}",
                    index, _collisionFreeFrameCounter, _collisionFreeTimer, body.Position.Y));
                ballFallOffTheTrack();
                return;
            }
            if (inactivityTimeout(dt))
            {
                removeBallFromRace();
                return;
            }
            // A limit of zero or less at the start means the decoy has no time limit, since only a
            // positive one counts down.
            if (isDecoy && SelfDestructionTimeLimit > 0f)
            {
                SelfDestructionTimeLimit -= dt;
                if (SelfDestructionTimeLimit <= 0f)
                {
                    removeBallFromRace();
                    RaceState.instance?.removeFromRace(this);
                    return;
                }
            }
            checkForMagnetAttraction(dt);
            // The cheer waits for a landing: its countdown moves only while the last contact is
            // under 0.15 s old, and stands still in the air.
            if (_playCrowdSoundSuperJump > 0f && _collisionFreeTimer < 0.15f)
            {
                _playCrowdSoundSuperJump -= dt;
                if (_playCrowdSoundSuperJump <= 0f) SoundManagerX.instance?.play(_playCrowdSoundJump, 1f);
            }
        }
        else if (!finishLineDropAfterCompletion && RaceState.instance?.isMassive != true)
        {
            finishLineTimer += dt;
            if (finishLineTimer >= TIMEOUT_AFTER_CROSSING_FINISHLINE)
            {
                finishLineTimer = 0f;
                finishLineDropAfterCompletion = false;
                // kinematic first: switching the motion type wakes a body, the marble is to end asleep
                setKinematic(true);
                body.Sleep();
            }
        }

        checkTrail();

        // Fires once, on the frame the countdown crosses zero; a timer already at zero or below
        // does nothing.
        if (setCameraSegmentTimer > 0f)
        {
            setCameraSegmentTimer -= dt;
            if (setCameraSegmentTimer <= 0f && currentSegment != null) setCameraDistanceToSegment();
        }

        powerups.CheckRestoreSizeTimer(dt);
        TrackDirection();
    }

    /// <summary>Counts the frames without contact and the time asleep; true once 5 s asleep while the race runs.</summary>
    public bool inactivityTimeout(float deltaTime)
    {
        // All counters stand still in these states, so a pause or a frozen, kinematic marble does
        // not add up to a fall or a timeout.
        if (!SimulationControl.simulationInProgress || SimulationControl.paused || reachedFinishLine || !visible || isKinematic())
            return false;
        _collisionFreeFrameCounter++;
        _collisionFreeTimer += deltaTime;
        if (getRigibody().IsSleeping)
        {
            // Grows only in frames asleep, and waking does not zero it here. If the limit is
            // passed while the race is not running, the value is kept and the first sleeping frame
            // of the running race returns true.
            inactivityTimer += deltaTime;
            if (inactivityTimer >= TIMEOUT_OF_INACTIVITY && RaceState.instance != null && RaceState.instance.raceRunning)
            {
                inactivityTimer = 0f;
                return true;
            }
        }
        return false;
    }

    public void checkTrail()
    {
        var trail = getTrail();
        if (trail == null) return;
        // Both sides are squared speeds, which saves a square root. Dropping to the limit also
        // clears showTrail, so regaining speed alone does not restart the trail; showTrail has to
        // be set again.
        if (showTrail && !trail.emitting && currentVelocitySqrMagnitude > SPEED_REQUIRED_FOR_TRAIL_SQRT) trail.emitting = true;
        else if (trail.emitting && currentVelocitySqrMagnitude <= SPEED_REQUIRED_FOR_TRAIL_SQRT)
        {
            trail.emitting = false;
            showTrail = false;
        }
    }

    void ReportPlayerFallOff()
    {
        // a race without the app (headless, recordings) reports nothing
        var app = RolvexApp.Current;
        if (app == null) return;
        var type = RaceState.instance?.current_level?.type ?? Track.LevelType.ELIMINATION;
        string segmentId = SegmentId(currentSegment);
        // Joins segment id and block name, such as "seg|block"; a missing one leaves its side of
        // the bar empty.
        string where = segmentId + "|" + (currentPath?.block != null ? currentPath.block.Name : "");
        string level = Progression.ActiveLevel.ToString(CultureInfo.InvariantCulture);
        string race = Progression.RaceIndex.ToString(CultureInfo.InvariantCulture);
        if (app.jumped)
        {
            Tracking.instance?.track("fall_j", (int)type, level, race, where);
            app.increaseFallOffCounter(segmentId);
        }
        else
        {
            app.falloffInvoluntary++;
            Tracking.instance?.track("fall_i", (int)type, level, race, where);
        }
        // Cleared after either report, so a jump counts towards one fall only.
        app.jumped = false;
    }

    static string SegmentId(Segment segment) => segment?.id ?? "";
}
