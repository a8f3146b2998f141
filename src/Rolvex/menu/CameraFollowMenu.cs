/*
 * Every frame picks a point to look from, snaps it to one of four tower faces and eases the
 * camera, its rotation and the light towards it. Callers mostly leave requests in fields (a forced
 * position, a priority position, a supposed ball position, a lock, a shake), and process settles
 * them in a fixed order: recent drag or no ball, then forced move, then lock, then following. The
 * fields from and to carry the glide between frames, so a branch that leaves to alone keeps the
 * last target. The set-immediately methods write the transform directly, and process carries on
 * from there.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.Menu;

/// <summary>
/// The menu camera: it stands on the tower face nearest its target, 24 units from the tower's axis, follows the
/// player's marble from station to station, and lets the player scroll the tower block by block while the marble
/// rests in a station. At either end of the episode's track a scroll raises the next- or previous-episode event.
/// </summary>
public partial class CameraFollowMenu : Component, ICameraFollow
{
    public const float CAMERA_DISTANCE = 24f;
    public const float MIN_ZOOM = 5f, MAX_ZOOM = 25f, DEFAULT_ZOOM_PORTRAIT = 18f, DEFAULT_ZOOM_LANDSCAPE = 14f, MAX_ZOOM_FOR_INTERACTION_ANGLE = 22f;
    public static Vector3 INVALID_POSITION => CameraFollow.INVALID_POSITION;
    /// <summary>Share of the way to the target the camera moves every 1/60 s (each frame at 60 frames a second).</summary>
    public const float FOLLOW_BLEND = 0.09f;
    public const float BASE_ROTATION_SPEED = 0.11f;

    static CameraFollowMenu _instance;
    /// <summary>
    /// The static field outlives a scene, so an engine reset must drop it by hand.
    /// </summary>
    static CameraFollowMenu() => EngineLoop.Resetting += () => _instance = null;
    public static CameraFollowMenu instance => _instance != null && !_instance.IsDestroyed ? _instance : null;

    public Light light;
    public GameObject placePin;
    public Ball _ball;
    public Vector3 _priority_position = CameraFollow.INVALID_POSITION;
    /// <summary>
    /// Unit direction from the followed point to the camera; process scales it by CAMERA_DISTANCE,
    /// and its negative is the viewing direction.
    /// </summary>
    public Vector3 position_from_ball_normalized = new(0, 0, -1);
    public Vector3 _offSet;
    public bool autoControl = true;
    bool _locked;
    public Vector3 from, to;
    public bool forceMove, forceRotate;
    public Vector3 forcePos;
    public Quaternion forceRot = Quaternion.Identity;
    public Vector3 best_interaction_angle;
    /// <summary>
    /// While valid, this point is followed ahead of both the priority position and the ball, and
    /// the touch direction replaces position_from_ball_normalized.
    /// </summary>
    public Vector3 suposeBallPos = CameraFollow.INVALID_POSITION;
    public Vector3 touchPositionFromBallNormalized = new(0, 0, -1);
    public float distanceFromBall = DEFAULT_ZOOM_PORTRAIT, prevDistanceFromBall = DEFAULT_ZOOM_PORTRAIT;
    public float autoZoomDistanceFromBall = DEFAULT_ZOOM_PORTRAIT;
    public bool autoZoomMoveToBestPosition;
    public Vector3 autoZoomPositionFromBall = new(0, 0, -1);
    public float timerAfterDragging;
    public float rotationSpeed = BASE_ROTATION_SPEED;
    public Quaternion lightRotation = MathUtil.Euler(45, 90, 0);
    public float shaking;
    public Vector3 shakingVector;
    readonly Random shakeRandom = new();

    public event Action OnNextEpisodeScroll, OnPreviousEpisodeScroll;
    public Action OnCameraReachedTargetPositionTriggeredOnce { get; set; }

    public bool locked { get => _locked; set => _locked = value; }
    public Ball ball { get => _ball; set => _ball = value; }
    public Vector3 priority_position { get => _priority_position; set => _priority_position = value; }
    public Vector3 offSet { get => _offSet; set => _offSet = value; }
    public Camera cam => GetComponent<Camera>();

    public static bool IsValid(Vector3 p) => p != CameraFollow.INVALID_POSITION;

    public override void Awake() => _instance = this;

    public override void Start()
    {
        // Called for its side effect, the field of view; the returned zoom is dropped here.
        getDefaultZoom();
        // Gives to a starting value, since the drag and locked paths in process may use it without
        // setting it.
        from = to = Transform.Position;
        placePin?.SetActive(false);
    }

    public override void OnDestroy()
    {
        // Clears the reference only if it is still this camera, so a newer one that has already
        // registered stays.
        if (_instance == this) _instance = null;
    }

    public override void Update() => process(Time.DeltaTime);

    /// <summary>
    /// Also sets the camera's field of view, 45 in landscape and 60 in portrait, so calling it is
    /// more than a read.
    /// </summary>
    public float getDefaultZoom()
    {
        bool landscape = !Screen.IsPortrait;
        var c = cam;
        if (c != null) c.FieldOfView = landscape ? 45f : 60f;
        return landscape ? DEFAULT_ZOOM_LANDSCAPE : DEFAULT_ZOOM_PORTRAIT;
    }

    public void resetPriority()
    {
        _locked = false;
        _priority_position = CameraFollow.INVALID_POSITION;
    }

    public void unlock() => resetPriority();

    public void resetSupposeBall() => suposeBallPos = CameraFollow.INVALID_POSITION;

    public void setYPositionBetweenStations(Vector3 p) => suposeBallPos = p;

    public void resetToFactorySettings()
    {
        timerAfterDragging = 0f;
        dragging = zooming = false;
        closeupStep = CloseUpSteps.NONE;
        distanceFromBall = prevDistanceFromBall = getDefaultZoom();
        resetPriority();
        resetSupposeBall();
        Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }

    /// <summary>
    /// With resetZoom false only the gesture flags are cleared; the close-up step and the distance
    /// stay as they are.
    /// </summary>
    public void resetDragging(bool resetZoom)
    {
        dragging = zooming = false;
        if (!resetZoom) return;
        closeupStep = CloseUpSteps.NONE;
        distanceFromBall = prevDistanceFromBall = getDefaultZoom();
    }

    public void resetDistanceFromBallToDefault() => distanceFromBall = getDefaultZoom();

    public void forcePosition(Vector3 p, bool setInmediately)
    {
        if (!autoControl) return;
        forcePos = p + _offSet;
        if (setInmediately) Transform.Position = forcePos;
        // Raised even after an instant move, so that process aims at forcePos before it goes back
        // to following.
        forceMove = true;
    }

    public void forceRotation(Quaternion rot, bool setInmediately)
    {
        if (!autoControl) return;
        forceRot = rot;
        if (setInmediately) Transform.Rotation = rot;
        else forceRotate = true;
    }

    public void forceRotation(Vector3 euler, bool setInmediately) => forceRotation(MathUtil.Euler(euler), setInmediately);

    public void setPositionFromBall(Vector3 pos)
    {
        // A zero vector has no direction, and normalising it would put NaN into the camera's
        // position and rotation.
        if (!autoControl || pos.LengthSquared() == 0f) return;
        position_from_ball_normalized = autoZoomPositionFromBall = Vector3.Normalize(pos);
    }

    public Vector3 getPositionFromBall() => position_from_ball_normalized;

    public void setBestInteractionAngle(Vector3 angle)
    {
        if (autoControl) best_interaction_angle = position_from_ball_normalized;
    }

    public void Rotate(Quaternion rot)
    {
        // A valid supposed position makes process use the touch direction, which would hide the
        // turn made here.
        resetSupposeBall();
        position_from_ball_normalized = Vector3.Transform(position_from_ball_normalized, rot);
    }

    public void shake(float length)
    {
        shaking = length;
        // A zero vector is below the redraw threshold in process, so the first shaken frame draws
        // a fresh offset.
        shakingVector = Vector3.Zero;
    }

    public void setLightRotationInmediately(Quaternion q)
    {
        lightRotation = q;
        if (light != null) light.Transform.Rotation = q;
    }

    public void setCameraToBallInmediately()
    {
        if (!autoControl || _ball == null) return;
        // Only the height of this sum and its nearest face survive the snap, so distanceFromBall
        // affects the height alone, through the direction's Y.
        var target = SnapToFace(_ball.getRigibody().Position + position_from_ball_normalized * distanceFromBall);
        // All three are set together so that no glide is left over from the previous target.
        Transform.Position = to = from = target;
        Transform.Rotation = MathUtil.LookRotation(-position_from_ball_normalized, Vector3.UnitY);
    }

    /// <summary>
    /// Puts a target on the tower face nearest it, 24 units from the axis at its height, and turns the light's
    /// target to that face.
    /// </summary>
    public Vector3 SnapToFace(Vector3 t)
    {
        // The larger of X and Z picks the face and a tie goes to Z: (3, 10, -20) becomes (0, 10,
        // -24) with yaw 0. Besides returning the point, this overwrites lightRotation and
        // rotationSpeed, so a caller can't use it as a pure calculation.
        float yaw;
        if (MathF.Abs(t.X) > MathF.Abs(t.Z))
        {
            yaw = t.X < 0 ? 90f : -90f;
            t = new Vector3(t.X < 0 ? -CAMERA_DISTANCE : CAMERA_DISTANCE, t.Y, 0);
        }
        else
        {
            yaw = t.Z < 0 ? 0f : 180f;
            t = new Vector3(0, t.Y, t.Z < 0 ? -CAMERA_DISTANCE : CAMERA_DISTANCE);
        }
        lightRotation = MathUtil.Euler(45, yaw, 0);
        rotationSpeed = BASE_ROTATION_SPEED;
        return t;
    }

    public void process(float deltaTime)
    {
        AdvanceCloseUp(deltaTime);
        processTouch();
        var d = position_from_ball_normalized;
        // The drag direction holds until the timer runs out. Without a ball this branch is taken
        // whatever the timer says, which keeps the code below from reading a null ball.
        if ((timerAfterDragging > 0f && !zooming) || _ball == null)
        {
            d = touchPositionFromBallNormalized;
            if (IsValid(suposeBallPos)) to = suposeBallPos + d * CAMERA_DISTANCE;
            timerAfterDragging = MathF.Max(0f, timerAfterDragging - deltaTime);
        }
        else if (forceMove && autoControl)
        {
            to = forcePos;
            // The limit is a squared distance, so the forced move ends about 0.03 units from
            // forcePos.
            forceMove = Vector3.DistanceSquared(Transform.Position, to) > 0.001f;
        }
        else if (!_locked)
        {
            forceRotate = false;
            Vector3 followed;
            if (IsValid(suposeBallPos)) { d = touchPositionFromBallNormalized; followed = suposeBallPos; }
            else followed = IsValid(_priority_position) ? _priority_position : _ball.getRigibody().Position;
            // After the finish Z is forced negative and at least 0.25 in size: 0.8 becomes -0.8
            // and 0 becomes -0.25. Since d is a copy, the stored direction doesn't change.
            if (RaceState.instance?.selectedBall?.reachedFinishLine ?? false) d.Z = Math.Clamp(-MathF.Abs(d.Z), -1f, -0.25f);
            to = followed + d * CAMERA_DISTANCE;
        }
        from = Transform.Position;
        to = SnapToFace(to);
        if (shaking > 0f)
        {
            shaking -= Time.DeltaTime;
            // A drawn offset fades by a tenth each frame until its squared length is under 0.1,
            // then a new one is drawn. The largest draw, about 0.3 on each axis, starts at 0.27
            // and takes five fades to reach 0.094.
            if (shakingVector.LengthSquared() < 0.1f)
                shakingVector = new Vector3(Shake(), Shake(), Shake());
            else shakingVector *= 0.9f;
            // Added after the snap, which would otherwise flatten the sideways part of the shake.
            to += shakingVector;
        }
        // the glide rates are fractions per 1/60 s: the same glide in time at any frame rate
        Transform.Position = Vector3.Lerp(from, to, MathUtil.FrameBlend(FOLLOW_BLEND, deltaTime));
        // A zero direction gives no viewing rotation, so the turn is skipped.
        if (d.LengthSquared() > 0f)
        {
            float turn = MathUtil.FrameBlend(rotationSpeed, deltaTime);
            Transform.Rotation = MathUtil.Nlerp(Transform.Rotation, MathUtil.LookRotation(-d, Vector3.UnitY), turn);
            if (light != null) light.Transform.Rotation = MathUtil.Nlerp(light.Transform.Rotation, lightRotation, turn);
        }
        rotationSpeed = MathF.Max(BASE_ROTATION_SPEED, rotationSpeed * MathF.Pow(0.98f, deltaTime * 60f));
        if (OnCameraReachedTargetPositionTriggeredOnce != null && Vector3.DistanceSquared(from, to) < 1f)
        {
            var once = OnCameraReachedTargetPositionTriggeredOnce;
            // Cleared before the call, so a callback that registers a new one doesn't have it
            // wiped.
            OnCameraReachedTargetPositionTriggeredOnce = null;
            once();
        }
    }

    float Shake() => (float)(shakeRandom.NextDouble() * 0.6 - 0.3);
}
