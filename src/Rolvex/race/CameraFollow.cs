/*
 * Computes where the camera should be each frame and moves it part of the way there. Update calls
 * process, which advances the close-up, reads the touches and then picks a target: a forced
 * position first, else the point at distanceFromBall along position_from_ball_normalized from the
 * look-ahead point or the priority anchor. Most setters just store directions, targets and flags
 * for the next process call. Those that check autoControl do nothing while it is off.
 */
using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Race;

/// <summary>
/// The race camera: keeps a direction and a distance from the followed marble, aims at a point a little ahead
/// of it and glides there every frame at a rate that grows with the marble's speed; with close-ups, pinch zoom,
/// look-around, shake, forced moves, a priority anchor and a lock.
/// </summary>
public partial class CameraFollow : Component, ICameraFollow
{
    /// <summary>
    /// Stands for no priority anchor; process compares against it exactly, so clearing the anchor
    /// means assigning this value.
    /// </summary>
    public static readonly Vector3 INVALID_POSITION = new(999999, 999999, 999999);
    public const float MIN_ZOOM = 5f;
    public const float DEFAULT_ZOOM_PORTRAIT = 18f;
    public const float DEFAULT_ZOOM_LANDSCAPE = 14f;
    public const float MAX_ZOOM = 25f;
    public const float MAX_ZOOM_FOR_INTERACTION_ANGLE = 22f;
    /// <summary>
    /// Share of the remaining way covered per 1/60 s at a speed factor of 1: from 10 units away the
    /// first step is 0.5, the next 0.475.
    /// </summary>
    public const float DEACCELERATION = 0.05f;
    public const float FAST_DEACCELERATION = 0.1f;

    Ball _ball;
    Vector3 _priority_position = INVALID_POSITION;
    /// <summary>
    /// Points from the marble to the camera, so the view looks along its negative; a zero vector is
    /// tolerated and leaves the rotation alone.
    /// </summary>
    public Vector3 position_from_ball_normalized = new(0, 0, -1);
    public Menu.PlacePowerupPin placePin;
    public bool autoControl = true;
    bool _locked;
    public Vector3 from, to;
    public bool forceMove;
    public Vector3 forcePos;
    public bool forceRotate;
    public Quaternion forceRot = Quaternion.Identity;
    public Vector3 best_interaction_angle;
    public float speed;
    public float distanceFromBall = DEFAULT_ZOOM_PORTRAIT;
    public float autoZoomDistanceFromBall = DEFAULT_ZOOM_PORTRAIT;
    public bool autoZoomMoveToBestPosition;
    public Vector3 autoZoomPositionFromBall = new(0, 0, -1);
    public float shaking;
    public Vector3 shakingVector;
    public GameObject fakeBall;
    public ShiftCam shift = new();
    Vector3 _offSet;
    Camera _cam;
    /// <summary>The vertical field of view the camera was last given, in degrees.</summary>
    public float fieldOfView = 60f;

    public bool locked { get => _locked; set => _locked = value; }
    public Ball ball { get => _ball; set => _ball = value; }
    public Vector3 priority_position { get => _priority_position; set => _priority_position = value; }
    public Vector3 offSet { get => _offSet; set => _offSet = value; }
    public Action OnCameraReachedTargetPositionTriggeredOnce { get; set; }
    public Camera cam => _cam ??= GetComponent<Camera>();

    public override void Start()
    {
        getDefaultZoom();
        from = to = Transform.Position;
        if (placePin != null) placePin.visible = false;
    }

    public override void Update() => process(Time.DeltaTime);

    static bool IsLandscape => Screen.Width > Screen.Height;

    /// <summary>The default distance (14 landscape, 18 portrait); also sets the field of view (45 or 60 degrees).</summary>
    public float getDefaultZoom()
    {
        fieldOfView = IsLandscape ? 45f : 60f;
        if (cam != null) cam.FieldOfView = fieldOfView;
        return IsLandscape ? DEFAULT_ZOOM_LANDSCAPE : DEFAULT_ZOOM_PORTRAIT;
    }

    public void resetPriority()
    {
        _locked = false;
        _priority_position = INVALID_POSITION;
        speed = DEACCELERATION;
    }

    public void unlock()
    {
        _locked = false;
        _priority_position = INVALID_POSITION;
    }

    public void resetToFactorySettings()
    {
        EndGestures();
        closeupStep = CloseUpSteps.NONE;
        distanceFromBall = prevDistanceFromBall = getDefaultZoom();
        resetPriority();
        Transform.Position = Vector3.Zero;
        Transform.Rotation = Quaternion.Identity;
    }

    public void resetDragging(bool resetZoom)
    {
        // With the previous-call flags cleared, a finger still on the screen starts a new gesture
        // from the current values on the next call.
        EndGestures();
        if (!resetZoom) return;
        closeupStep = CloseUpSteps.NONE;
        distanceFromBall = prevDistanceFromBall = getDefaultZoom();
    }

    public void forcePosition(Vector3 p, bool setInmediately)
    {
        if (!autoControl) return;
        forcePos = p + _offSet;
        if (setInmediately) Transform.Position = forcePos;
        // Set even after an immediate jump: the next process call then finds a distance of zero
        // and clears the flag, and following resumes on the call after unless the camera is
        // locked.
        forceMove = true;
    }

    public void forceRotation(Quaternion rot, bool setInmediately)
    {
        if (!autoControl) return;
        forceRot = rot;
        if (setInmediately)
        {
            Transform.Rotation = rot;
            forceRotate = false;
        }
        else forceRotate = true;
    }

    public void forceRotation(Vector3 euler, bool setInmediately) => forceRotation(MathUtil.Euler(euler), setInmediately);

    /// <summary>The direction from the marble (normalised); during a look-around it waits in the saved direction.</summary>
    public void setPositionFromBall(Vector3 pos)
    {
        if (!autoControl) return;
        // A massive race keeps the camera on the negative Z side: (0, 3, 4) becomes (0, 0.6,
        // -0.8).
        if (RaceState.instance?.isMassive == true) pos.Z = -MathF.Abs(pos.Z);
        var n = pos.LengthSquared() > 0f ? Vector3.Normalize(pos) : pos;
        autoZoomPositionFromBall = n;
        if (dragging) _position_from_ball_before_drag_normalized = n;
        else position_from_ball_normalized = n;
    }

    public Vector3 getPositionFromBall() => position_from_ball_normalized;

    public void Rotate(Quaternion rot)
    {
        // During a look-around the turn goes into the saved direction and shows only when the drag
        // ends.
        if (dragging) _position_from_ball_before_drag_normalized = Vector3.Transform(_position_from_ball_before_drag_normalized, rot);
        else position_from_ball_normalized = Vector3.Transform(position_from_ball_normalized, rot);
    }

    public void setCameraToBallInmediately()
    {
        if (!autoControl || _ball == null) return;
        var d = position_from_ball_normalized;
        // Measured from the marble itself, not from the look-ahead point that process uses.
        Transform.Position = _ball.getRigibody().Position + d * distanceFromBall;
        if (d.LengthSquared() > 0f) Transform.Rotation = MathUtil.LookRotation(-d, Vector3.UnitY);
    }

    public void setBestInteractionAngle(Vector3 angle)
    {
        if (!autoControl) return;
        best_interaction_angle = position_from_ball_normalized;
    }

    public void shake(float length)
    {
        shaking = length;
        // A zero offset makes the next process call draw a fresh random one at once.
        shakingVector = Vector3.Zero;
    }

    float SpeedFactor => _ball != null ? _ball.cameraSpeedFactor() : 1f;

    /// <summary>The per-frame update: close-ups, touches, then the glide towards the target.</summary>
    public void process(float deltaTime)
    {
        if (!SimulationControl.simulationInProgress) return;
        if (SimulationControl.playback) deltaTime *= SimulationControl.timeScale;
        AdvanceCloseUp(deltaTime);
        processTouch();
        if (_ball == null) return;

        // the glide rates are fractions per 1/60 s: the same glide in time at any frame rate
        float rate() => MathUtil.FrameBlend(speed * SpeedFactor, deltaTime);
        if (forceRotate && autoControl) Transform.Rotation = MathUtil.Nlerp(Transform.Rotation, forceRot, rate());

        if (forceMove && autoControl)
        {
            to = forcePos;
            // The forced move ends within about 0.03 units of its target; until then following and
            // its rotation are suspended.
            forceMove = Vector3.DistanceSquared(Transform.Position, to) > 0.001f;
            speed = zooming ? FAST_DEACCELERATION : DEACCELERATION;
        }
        else if (!_locked)
        {
            speed = zooming ? FAST_DEACCELERATION : DEACCELERATION;
            // Following drops a forced turn, which therefore lasts past one call only beside a
            // forced move or under the lock.
            forceRotate = false;
            var ballPos = _ball.getRigibody().Position;
            Vector3 lookAhead = ballPos;
            if (autoControl)
            {
                // The factor is 0.5 at distance 9 with the portrait default of 18 and stays at 1
                // beyond the default. getDefaultZoom also renews the field of view here, so a
                // turned screen is picked up.
                shift.compute(_ball, MathF.Min(1f, distanceFromBall / getDefaultZoom()), deltaTime);
                lookAhead = shift.position;
            }
            if (fakeBall != null)
            {
                fakeBall.Transform.Position = lookAhead;
                fakeBall.Transform.Rotation = shift.rotation;
            }
            var anchor = _priority_position != INVALID_POSITION ? _priority_position : lookAhead;
            var d = position_from_ball_normalized.LengthSquared() > 0f ? Vector3.Normalize(position_from_ball_normalized) : Vector3.Zero;
            var player = RaceState.instance?.selectedBall;
            // Once the selected marble has finished, the view is forced to the negative Z side.
            // The result is not normalised again, which also brings the camera nearer: (0, 0.6,
            // -0.8) becomes (0, 0.6, -0.25) with length 0.65, so a distance of 18 acts as 11.7.
            if (RaceState.instance?.isMassive != true && player != null && player.reachedFinishLine)
                d.Z = MathF.Abs(d.Z) > 0.25f ? -0.25f : -1f;
            to = anchor + d * distanceFromBall;
            if (d != Vector3.Zero) Transform.Rotation = MathUtil.Nlerp(Transform.Rotation, MathUtil.LookRotation(-d, Vector3.UnitY), rate());
        }

        // Under the lock the target keeps its last value and the camera still glides to it.
        from = Transform.Position;
        var next = Vector3.Lerp(from, to, rate());
        if (shaking > 0f)
        {
            // Counts Time.DeltaTime, so the playback time scale does not stretch the shake.
            shaking -= Time.DeltaTime;
            // An offset shrinks by a tenth per frame and is redrawn below a length of about 0.32:
            // 0.4, 0.36, 0.324, 0.29, then a new one.
            if (shakingVector.LengthSquared() < 0.1f)
                shakingVector = new Vector3(Rng.Value * 0.6f - 0.3f, Rng.Value * 0.6f - 0.3f, Rng.Value * 0.6f - 0.3f);
            else shakingVector *= 0.9f;
            next += shakingVector;
        }
        Transform.Position = next;

        var arrived = OnCameraReachedTargetPositionTriggeredOnce;
        if (arrived != null && Vector3.DistanceSquared(from, to) < 1f)
        {
            // Cleared before the call so that the callback can register the next one without
            // losing it.
            OnCameraReachedTargetPositionTriggeredOnce = null;
            arrived();
        }
    }
}
