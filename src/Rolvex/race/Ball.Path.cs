namespace Rolvex.Race;

public partial class Ball
{
    /// <summary>Seconds during which a contact re-offering the current path segment is ignored.</summary>
    public const float NEW_PATH_SEGMENT_TIMEOUT = 3f;

    /// <summary>The paddle-axis obstacle's block, on which a speed booster pushes four times as hard.</summary>
    const string PADDLE_AXIS = "SHUFFLER_PADDLE_AXIS";

    public Block getCurrentBlock() => currentPath?.block;
    public Block getNextBlock() => setNewPath?.block;
    public bool isOnRailBlock() => currentPath?.block != null && currentPath.block.isRail();
    public bool isOnRailFinishLineBasket() => currentPath?.block != null && currentPath.block.IsFinishBasket();

    /// <summary>Blocks that end a shrink as a marble enters them, and on which it cannot be fired: a rail or the finish basket.</summary>
    public static bool EndsShrink(Block block) => block != null && (block.isRail() || block.IsFinishBasket());

    public bool isOnShrinkEndingBlock() => EndsShrink(currentPath?.block);

    public bool isCurrectBlockGeneric()
    {
        var b = currentPath?.block;
        if (b == null) return false;
        string name = b.typeDto?.name ?? "";
        return !name.StartsWith("TANK_FUNNEL_", StringComparison.Ordinal) && !b.IsShuffler();
    }

    /// <summary>A contact offers a path segment; the current one is refused for 3 s unless forced.</summary>
    public bool setNewPathSegment(PathSegment path, System.Numerics.Vector3 collisionPoint, bool forced)
    {
        _lastCollisionPoint = collisionPoint;
        if (path == currentPath && _resetNewPathSegmentTimeout >= 0f && !forced) return false;
        setNewPath = path;
        _newPathForced = forced;
        _resetNewPathSegmentTimeout = NEW_PATH_SEGMENT_TIMEOUT;
        if (RaceState.instance != null) RaceState.instance.forceRefreshColliders = true;
        return true;
    }

    /// <summary>Makes the pending path segment the current one.</summary>
    public void checkForNewSegmentAllocation()
    {
        if (setNewPath == null) return;
        _doNotApplyAnyForceTimer = 0f;
        _climbingUpTime = 0f;
        bool goesBack = false;
        if (currentPath != null)
        {
            currentPath.block?.processModOut(this);
            goesBack = currentPath.existsIns(setNewPath);
        }
        // a hand-over (respawn, teleport, station) puts the marble back on its way forward
        goingBack = goesBack && !_newPathForced;
        _newPathForced = false;
        currentPath = setNewPath;
        var state = RaceState.instance;
        SimulationControl.recorder.RecordPathSegment(this, currentPath);
        if (state?.game != null && state.isMassive)
            state.game.getMassiveRecorder()?.RecordPathSegment(this, currentPath);
        if (powerups.jumping <= 0f) jumpingPath = null;
        setNewPath = null;
        requireProcessCurrentBlock = true;

        var block = currentPath.block;
        if (state != null && !state.raceFinished && block?.segment != null && block.segment != currentSegment)
        {
            currentSegment = block.segment;
            if (!goesBack && IsLocalPlayer && state.current_level != null && state.current_level.type != Track.LevelType.MENU)
            {
                if (isCurrectBlockGeneric() && state.cameraFollow != null) state.cameraFollow.priority_position = CameraFollow.INVALID_POSITION;
                setCameraDistanceToSegment();
            }
        }

        extraPowerAddedToSpeedBooster = 1f;
        if (block == null) return;
        if (block.typeDto?.name == PADDLE_AXIS) extraPowerAddedToSpeedBooster = 4f;
        else if (block.isRail()) extraPowerAddedToSpeedBooster = 2f;
        if (EndsShrink(block)) powerups.resetRestoreSizeTimer(false);
    }

    /// <summary>A newly applied block: its modifier, speed class and progress step.</summary>
    public void processPathSegment()
    {
        if (!requireProcessCurrentBlock) return;
        requireProcessCurrentBlock = false;
        if (reachedFinishLine || currentPath == null) return;
        var block = currentPath.block;
        block?.processModIn(this);
        if (block != null) setMinSpeed(block.minSpeed);
        step = (int)currentPath.step;
        RaceState.instance?.positionsManager?.reportBallPosition(this);
    }

    public void calculateCurrentVelocity()
    {
        if (SimulationControl.playback)
        {
            currentVelocitySqrMagnitude = powerups.speedBoosterTimer > 0f || powerups.jumping > 0f ? 30f : 0f;
            return;
        }
        currentVelocitySqrMagnitude = getRigibody().Velocity.LengthSquared();
        _checkCollidersTimerLimit = 1f - Math.Clamp(currentVelocitySqrMagnitude / 200f, 0f, 1f);
    }

    /// <summary>True when the marble's collider refresh interval has passed.</summary>
    public bool checkForRefreshColliders(float deltaTime)
    {
        float t = _checkCollidersTimer + deltaTime;
        if (t > _checkCollidersTimerLimit)
        {
            _checkCollidersTimer = 0f;
            return true;
        }
        _checkCollidersTimer = t;
        return false;
    }

    public float cameraSpeedFactor() => MathF.Max(1f, currentVelocitySqrMagnitude / 100f);

    /// <summary>The race camera drops its priority position and takes the current segment's camera direction.</summary>
    public void setCameraDistanceToSegment()
    {
        var cam = RaceState.instance?.cameraFollow;
        if (cam == null || currentSegment == null) return;
        cam.priority_position = CameraFollow.INVALID_POSITION;
        cam.setPositionFromBall(currentSegment.cameraPositionFromBall);
    }
}
