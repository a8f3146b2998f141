/*
 * Holds the state of one marble and the small operations the race builds on. The engine calls
 * FixedUpdate and Update, which pass their step times to physicsUpdate and process only while a
 * simulation is in progress. Motion lives in the rigid body, fetched once through getRigibody,
 * while BallPowerups points back at its marble and writes fields such as jumpingPath directly.
 * Falling off and removal only raise flags here and ask the race state to refresh its colliders.
 * Set isRollingBomb and meshID before the calls that derive size and look from them.
 */
using Rolvex.Core;
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Fx;

namespace Rolvex.Race;

/// <summary>
/// A marble of a race: its identity and role, its speed rules in every physics step, its path tracking,
/// fall-off, respawn, removal and finish. The rigid body is reached through <see cref="IBallBody"/>.
/// </summary>
public partial class Ball : Component
{
    public const float MAX_SPEED = 15f;
    /// <summary>
    /// The square of MAX_SPEED, not its root: 15 × 15 = 225, comparable with a squared velocity
    /// without taking a root.
    /// </summary>
    public const float MAX_SPEED_SQRT = 225f;
    public const float SPEED_REQUIRED_FOR_TRAIL = 5f;
    /// <summary>
    /// Also a square: 5 × 5 = 25.
    /// </summary>
    public const float SPEED_REQUIRED_FOR_TRAIL_SQRT = 25f;
    public const float TIMEOUT_AFTER_CROSSING_FINISHLINE = 3f;
    public const float TIMEOUT_OF_INACTIVITY = 5f;
    public const float INVALID_GROUND_LIMIT = -1000000000f;
    /// <summary>
    /// A diameter: TryGrowBack tests for room with a literal radius of 0.175, half of this value,
    /// so the two must change together.
    /// </summary>
    public const float DEFAULT_SIZE = 0.35f;
    public const float DEFAULT_SIZE_ROLLING_BOMB = 0.5f;
    public const float MASS = 75f;

    public const int TOTAL_DIFFERENT_MARBLES = 80;
    public const byte DECOY_MESHID = 251;
    public const byte QUESTION_MARK_MARBLE_MESHID = 252;
    /// <summary>
    /// Shares 252 with QUESTION_MARK_MARBLE_MESHID, so the mesh id alone cannot tell the two apart.
    /// </summary>
    public const byte MISTERY_MARBLE_MESHID = 252;
    public const byte GOLDEN_MARBLE_MESHID = 254;
    public const byte GHOST_MARBLE_MESHID = 255;

    /// <summary>Fixed step the collision-free frame test counts in.</summary>
    const float FRAME_SECONDS = 0.016666f;

    /// <summary>Tag of the marble's object (and so of its collider), by which rings and coins know a marble.</summary>
    public const string TAG = "BALL";
    public static int BALL_LAYER;
    public static int GHOST_BALL_LAYER;
    static float _groundLimit = INVALID_GROUND_LIMIT;
    public static float GROUND_LIMIT { get => _groundLimit; set => _groundLimit = value; }
    /// <summary>
    /// Statics outlive an engine reset, so they are put back by hand here. A static constructor
    /// runs once per process, which keeps the handler from being subscribed again for each marble.
    /// </summary>
    static Ball() => EngineLoop.Resetting += () => { BALL_LAYER = GHOST_BALL_LAYER = 0; _groundLimit = INVALID_GROUND_LIMIT; };
    public static readonly Vector3 BEST_INTERACTION_ANGLE = new(-0.2f, 0.35f, 0.45f);
    static readonly string[] ColourNames = { "RED", "BLUE", "YELLOW", "GREEN", "PINK", "BLACK" };

    public int index;
    public byte meshID;
    /// <summary>
    /// Stays -1 until a place is assigned; finishLineReached counts a win when it is 1.
    /// </summary>
    public int racePosition = -1;
    public GameObject specular;
    public PathSegment currentPath;
    /// <summary>
    /// The segment the marble was on when its jump began, stored by StartJumpState. A respawn
    /// prefers it to currentPath and then clears it, so a marble that falls during a jump returns
    /// to where it took off.
    /// </summary>
    public PathSegment jumpingPath;
    public float setCameraSegmentTimer;
    public BallPowerups powerups = new();
    public int step;
    public object lastMod;
    public AILoadout aiLoadout = new();
    public bool reachedFinishLine;
    public bool showTrail;
    public bool racing = true;
    public float raceFinishTime;
    public bool pendingToBeRemoved;
    /// <summary>
    /// Stays set until resetPositionToLast clears it, which it does even when there is no block to
    /// respawn on.
    /// </summary>
    public bool fallOffTheTrack;
    public float currentVelocitySqrMagnitude;
    public float extraPowerAddedToSpeedBooster = 1f;
    public bool isGhostMesh;
    public bool finishLineDropAfterCompletion;
    /// <summary>The menu station holding the marble, or none.</summary>
    public Menu.MenuStation insideMenuStation;
    /// <summary>
    /// A rolling bomb has both flags set, so isDecoy alone does not tell a bomb from a decoy
    /// marble.
    /// </summary>
    public bool isDecoy, isRollingBomb;
    /// <summary>
    /// On a decoy or bomb, the marble that released it; BlowUp slows time when that is the local
    /// player.
    /// </summary>
    public Ball triggered;
    public float SelfDestructionTimeLimit;
    public PathSegment setNewPath;
    public bool requireProcessCurrentBlock;
    public Segment currentSegment;
    internal float _minSpeed, _minSpeedSqr;
    internal float _minSpeedIncreaseFactor = 0.1f;
    internal Block.BlockMinSpeed prevMinSpeed;
    internal int _collisionFreeFrameCounter;
    internal float _collisionFreeTimer;
    Vector3 _direction, _lastPosition;
    internal float _checkCollidersTimer, _checkCollidersTimerLimit;
    public bool ignoreClimbingUp;
    /// <summary>The marble's last change of path segment took it back to a predecessor: it rolls against the track.</summary>
    public bool goingBack;
    bool _newPathForced;
    public bool minVelocityReached;
    public float holdMinVelocityTimeout;
    /// <summary>
    /// The scale TryGrowBack restores. It must match GetDefaultScale, which decides whether the
    /// marble counts as small.
    /// </summary>
    public Vector3 defaultScale = new(DEFAULT_SIZE);
    public float defaultSpeedMultiplier = 1f;
    public int audioSourceIndex;
    public float frozen;
    public float finishLineTimer;
    public float inactivityTimer;
    internal float _resetNewPathSegmentTimeout;
    internal float _checkForGravityTimeout;
    int _currentPathSegmentHitCounter;
    internal float _climbingUpTime;
    internal float _doNotApplyAnyForceTimer;
    internal float _playCrowdSoundSuperJump;
    internal SoundManagerX.SoundClipId _playCrowdSoundJump;
    /// <summary>
    /// The zero vector means no contact is known, and TryGrowBack then waits unless forced.
    /// </summary>
    internal Vector3 _lastCollisionPoint;
    /// <summary>
    /// Set to 3 by setSize while growth is wanted, and to 0 once the marble has grown or is shrunk
    /// again.
    /// </summary>
    internal float _restoringDefaultSize;

    IBallBody _body;
    BallTrail _trail;
    MeshRenderer _meshRenderer;
    AudioSource[] _audioSources;

    public Ball()
    {
        // Field initialisers run before this body, so powerups already exists; its effects reach
        // the marble through this owner.
        powerups.SetBallOwner(this);
    }

    /// <summary>The rigid body of the marble; set by the marble template (or a test).</summary>
    public IBallBody getRigibody() => _body ??= GetComponent<IBallBody>() ?? throw new InvalidOperationException($"marble {Name} has no body");
    public void SetBody(IBallBody body) => _body = body;
    /// <summary>
    /// A missing trail is not remembered: a null result is looked up again on the next call.
    /// </summary>
    public BallTrail getTrail() => _trail ??= GetComponent<BallTrail>();
    public MeshRenderer meshRenderer() => _meshRenderer ??= GetComponent<MeshRenderer>();

    /// <summary>The selected marble of the race state.</summary>
    public bool IsLocalPlayer => RaceState.instance != null && RaceState.instance.selectedBall == this;

    /// <summary>Any marble but the selected one, in the race scene.</summary>
    public bool isBot() => RaceState.instance != null && RaceState.instance.game != null && RaceState.instance.selectedBall != this;

    public bool isGoldenBall() => meshID == GOLDEN_MARBLE_MESHID;

    /// <summary>Racing and active.</summary>
    public bool visible
    {
        get => racing && GameObject.ActiveSelf;
        set
        {
            // A marble no longer racing cannot be shown, whatever value is passed.
            GameObject.SetActive(value && racing);
            if (isGoldenBall()) AssetsManager.instance?.goldenEffect?.SetActive(value && racing);
        }
    }

    /// <summary>
    /// A frozen marble is kinematic, so it does not take part until it is released.
    /// </summary>
    public bool isParticipating() => visible && !isKinematic();

    public float GetSoundVolume() => IsLocalPlayer ? 1f : 0.6f;

    /// <summary>
    /// The remainder must stay within the six names: mesh 8 gives 2, YELLOW, and the decoy's 251
    /// gives 5, BLACK.
    /// </summary>
    public string getColourName() => ColourNames[meshID % 6];

    public override void Start()
    {
        if (!isRollingBomb && specular != null) specular.SetActive(FPS.GetAvgFPS() > 50f);
        setMassBasedOnMeshID();
        if (isBot() || SimulationControl.AUTO_PLAY) powerups.initPowerUpTimers();
        // The race camera comes first, the shared one second. With neither, the sources keep their
        // own distance and are gathered at the first getAudioSource call.
        var zoomOf = RaceState.instance?.cameraFollow ?? AssetsManager.instance?.cameraFollow;
        if (zoomOf != null)
        {
            InitAudioSources();
            float zoom = zoomOf.getDefaultZoom();
            foreach (var source in _audioSources) source.MinDistance = zoom;
        }
    }

    public override void FixedUpdate()
    {
        if (SimulationControl.simulationInProgress) physicsUpdate(Time.FixedDeltaTime);
    }

    public override void Update()
    {
        if (SimulationControl.simulationInProgress) process(Time.DeltaTime);
    }

    public void initialiseIndex(int value)
    {
        index = value;
        powerups.SetBallOwner(this);
        // Spreads the bots' first actions: index 0 gets 0.35 and index 3 gets 1.4, so they do not
        // all act in the same step.
        powerups.initIndependentBotActionsTimer((value + 1) * 0.35f);
    }

    /// <summary>
    /// Despite the name, meshID is not read: the mass is the same for all, and the size depends on
    /// isRollingBomb. It changes defaultScale but leaves the current Transform scale alone.
    /// </summary>
    public void setMassBasedOnMeshID()
    {
        getRigibody().Mass = MASS;
        defaultSpeedMultiplier = 1f;
        defaultScale = new Vector3(GetDefaultScale());
    }

    public void setFromLevelData(Vector3 pos, Vector3 rot)
    {
        var body = getRigibody();
        Transform.Position = pos;
        Transform.Rotation = MathUtil.Euler(rot);
        body.Position = Transform.Position;
        body.Rotation = Transform.Rotation;
        setMassBasedOnMeshID();
    }

    public float GetDefaultScale() => isRollingBomb ? DEFAULT_SIZE_ROLLING_BOMB : DEFAULT_SIZE;

    /// <summary>
    /// Comparing X is enough because setSize and defaultScale use uniform scales.
    /// </summary>
    public bool IsSmallerThanDefault() => Transform.LocalScale.X < GetDefaultScale();

    public void setKinematic(bool kinematic)
    {
        getRigibody().IsKinematic = kinematic;
        if (!kinematic && RaceState.instance != null) RaceState.instance.forceRefreshColliders = true;
    }

    public bool isKinematic() => getRigibody().IsKinematic;

    public void SetFrozenTimer(float freezeSecs)
    {
        // Zero or less is ignored, so this call cannot end a freeze that is already running.
        if (freezeSecs <= 0f) return;
        setKinematic(true);
        getRigibody().ColliderEnabled = false;
        frozen = freezeSecs;
    }

    /// <summary>
    /// Gives back the motion kept in powerups, for example by a respawn or at the start of a jump.
    /// lastTorque holds an angular velocity, not a torque.
    /// </summary>
    public void resumeFromTutorialPoint()
    {
        setKinematic(false);
        var body = getRigibody();
        body.AngularVelocity = powerups.lastTorque;
        body.Velocity = powerups.lastVelocity;
    }

    public void setGhostLayer(bool ghostLayer)
    {
        GameObject.Layer = ghostLayer ? GHOST_BALL_LAYER : BALL_LAYER;
        setMeshColour(ghostLayer);
    }

    /// <summary>
    /// A ghost look leaves meshID untouched, so passing false later brings back the marble's own
    /// look. Call it after meshID is assigned; a rolling bomb only has its flag changed.
    /// </summary>
    public void setMeshColour(bool ghost)
    {
        isGhostMesh = ghost;
        if (!isRollingBomb) MarbleLooks.Apply(meshRenderer(), ghost ? GHOST_MARBLE_MESHID : meshID);
    }

    public void setVelocityControlledByGravity(bool value) => ignoreClimbingUp = value;

    public Vector3 getDirection() => _direction;

    public int GetPathHitCounter() => _currentPathSegmentHitCounter;

    public void increaseHitCounter(PathSegment p)
    {
        // Compares with currentPath, so call this before currentPath moves on to p. Hits on A, A,
        // B then count 1, 2, 1.
        _currentPathSegmentHitCounter = p == currentPath ? _currentPathSegmentHitCounter + 1 : 1;
    }

    public void ApplyExplosionForce(float force, Vector3 position, float radius)
    {
        if (!reachedFinishLine) getRigibody().AddExplosionForce(force, position, radius);
    }

    /// <summary>The velocity's direction with its smaller horizontal part dropped when under a quarter of the larger.</summary>
    public Vector3 GetJumpExplosionDirection()
    {
        var v = getRigibody().Velocity;
        // Normalising a zero vector would give NaN, so a marble at rest has no direction.
        if (v.LengthSquared() <= 0f) return Vector3.Zero;
        v = Vector3.Normalize(v);
        float ax = MathF.Abs(v.X), az = MathF.Abs(v.Z);
        // For a direction of (0.1, 0, 0.995), 0.1 is under 0.249, so X is dropped. The result (0,
        // 0, 0.995) is not normalised again, and the vertical part is kept.
        if (ax < az && ax < az * 0.25f) v.X = 0f;
        else if (az < ax && az < ax * 0.25f) v.Z = 0f;
        return v;
    }

    /// <summary>The marble's next audio source, rotating over the sources of its object; null without any.</summary>
    public AudioSource getAudioSource()
    {
        // Recorded before the lookup, so a draw is logged even when the marble turns out to have
        // no source.
        SimulationControl.recorder.RecordGetAudioSource(this);
        var state = RaceState.instance;
        if (state != null && state.isMassive)
            state.game?.getMassiveRecorder()?.RecordGetAudioSource(this);
        InitAudioSources();
        if (_audioSources.Length == 0) return null;
        // Advances before it reads: from index 0 with three sources, the calls return 1, 2, 0. The
        // empty case has to return earlier, since a remainder by zero throws.
        audioSourceIndex = (audioSourceIndex + 1) % _audioSources.Length;
        return _audioSources[audioSourceIndex];
    }

    /// <summary>
    /// The array is built once, so sources added to the object later are not picked up.
    /// </summary>
    public void InitAudioSources() => _audioSources ??= GameObject.GetComponentsInChildren<AudioSource>(true).ToArray();

    /// <summary>Plays a sound of this marble: its next audio source, its volume.</summary>
    internal void PlayOwnSound(SoundManagerX.SoundClipId id) => PlayOwnSound(id, GetSoundVolume());

    /// <summary>Plays a sound of this marble through its next audio source; the source is drawn (and recorded) even without a sound manager.</summary>
    internal void PlayOwnSound(SoundManagerX.SoundClipId id, float p)
    {
        var source = getAudioSource();
        var sounds = SoundManagerX.instance;
        if (sounds == null) return;
        sounds.setPreSource(source);
        sounds.play(id, p);
    }

    /// <summary>Plays a sound through this marble's next audio source, when there is a sound manager.</summary>
    public void PlaySound(SoundManagerX.SoundClipId id, float p)
    {
        var sounds = SoundManagerX.instance;
        // Returning before the draw leaves audioSourceIndex and the recorders untouched, unlike
        // PlayOwnSound.
        if (sounds == null) return;
        sounds.setPreSource(getAudioSource());
        sounds.play(id, p);
    }

    /// <summary>
    /// Moves the reference point without changing _direction, so travel before this call is left
    /// out of the next TrackDirection.
    /// </summary>
    void StoreLastPosition() => _lastPosition = getRigibody().Position;

    /// <summary>
    /// Gives the displacement since the last stored position, not a unit vector: at speed 15 and a
    /// step of 0.02 its length is 0.3.
    /// </summary>
    void TrackDirection()
    {
        var p = getRigibody().Position;
        _direction = p - _lastPosition;
        _lastPosition = p;
    }
}
