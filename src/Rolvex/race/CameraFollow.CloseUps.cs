/*
 * Runs the camera's timed close-ups as a small state machine over the distance from the ball. The
 * zoom methods choose a step and its lengths, and AdvanceCloseUp, called with the elapsed time,
 * eases the distance and in some steps the direction, then moves on to the next step or back to
 * NONE. autoZoomDistanceFromBall holds the distance to return to, and the zoom methods do nothing
 * while autoControl is off.
 */
using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Race;

public partial class CameraFollow
{
    public enum CloseUpSteps
    {
        NONE = 0,
        FROM_MAX_TO_MIN_ZOOM = 1,
        FROM_MIN_TO_DEFAULT_ZOOM = 2,
        FROM_DEFAULT_TO_MIN_ZOOM = 3,
        FROM_MAX_INTERACTIVE_TO_DEFAULT_ZOOM = 4,
        FROM_DEFAULT_TO_MAX_INTERACTIVE_ZOOM = 5,
        HOLD_ON_MAX_INTERACTIVE_ZOOM = 6,
        FROM_DEFAULT_TO_MIN_ZOOM_AND_HOLD = 7,
    }

    /// <summary>Seconds a zoom-out holds at its widest before it returns.</summary>
    public const float INTERACTIVE_HOLD = 1f;

    public CloseUpSteps closeupStep;
    public float introTimer;
    public float closeupInLegth, closeupOutLegth;

    static float EaseIn(float p) => p * p * p;
    /// <summary>
    /// Fast first, slow at the end: half the time gives 0.875 of the way, where EaseIn gives 0.125.
    /// </summary>
    static float EaseOut(float p) => (p - 1f) * (p - 1f) * (p - 1f) + 1f;

    static bool IsInteractive(CloseUpSteps s) =>
        s == CloseUpSteps.FROM_MAX_INTERACTIVE_TO_DEFAULT_ZOOM || s == CloseUpSteps.FROM_DEFAULT_TO_MAX_INTERACTIVE_ZOOM || s == CloseUpSteps.HOLD_ON_MAX_INTERACTIVE_ZOOM;

    /// <summary>
    /// The timer restarts with the step because each step measures its progress from zero.
    /// </summary>
    void SetStep(CloseUpSteps s)
    {
        closeupStep = s;
        introTimer = 0f;
    }

    public void zoomIntroBall(bool fromDefault, float inLength, float outLength)
    {
        if (!autoControl) return;
        // Stored only when no close-up runs, and before the jump to MAX_ZOOM; otherwise a passing
        // distance would become the one to return to.
        if (closeupStep == CloseUpSteps.NONE) autoZoomDistanceFromBall = distanceFromBall;
        if (!fromDefault) distanceFromBall = MAX_ZOOM;
        closeupInLegth = inLength;
        closeupOutLegth = outLength;
        SetStep(fromDefault ? CloseUpSteps.FROM_DEFAULT_TO_MIN_ZOOM : CloseUpSteps.FROM_MAX_TO_MIN_ZOOM);
    }

    public void zoomOutroBall(float inLength, float outLength, bool moveToBestPosition)
    {
        if (!autoControl) return;
        // A plain zoom-out doesn't restart one already running, but one that also turns the camera
        // does.
        if (IsInteractive(closeupStep) && !moveToBestPosition) return;
        if (closeupStep == CloseUpSteps.NONE)
        {
            autoZoomDistanceFromBall = distanceFromBall;
            // Gives the target angle the sign of the camera's current X, so the camera turns on
            // the side it is already on: 0.5 becomes -0.5 when the camera is at -0.3.
            best_interaction_angle.X = MathF.CopySign(MathF.Abs(best_interaction_angle.X), position_from_ball_normalized.X);
        }
        // In a zoom-out the out length times the widening and the in length the return: lengths 5
        // and 0.25 widen for 0.25 s, hold for 1 s and return over 5 s.
        closeupInLegth = inLength;
        closeupOutLegth = outLength;
        autoZoomMoveToBestPosition = moveToBestPosition;
        SetStep(CloseUpSteps.FROM_DEFAULT_TO_MAX_INTERACTIVE_ZOOM);
    }

    public void zoomInAndHold(float inLength)
    {
        if (!autoControl) return;
        closeupInLegth = inLength;
        SetStep(CloseUpSteps.FROM_DEFAULT_TO_MIN_ZOOM_AND_HOLD);
    }

    /// <summary>
    /// The step starts at MIN_ZOOM, so it continues smoothly from a finished zoomInAndHold and ends
    /// at the stored distance.
    /// </summary>
    public void zoomOutToDefault(float length)
    {
        if (!autoControl) return;
        closeupOutLegth = length;
        SetStep(CloseUpSteps.FROM_MIN_TO_DEFAULT_ZOOM);
    }

    public void zoomInToBallInmediately()
    {
        // Leaves the step alone, so a running step that eases the distance overwrites this on its
        // next advance.
        if (autoControl) distanceFromBall = MIN_ZOOM;
    }

    public void resetDistanceFromBallToDefault()
    {
        distanceFromBall = getDefaultZoom();
        forceMove = false;
    }

    /// <summary>
    /// A length of zero or less counts as finished, which avoids the division. The result may
    /// exceed 1 when a frame overshoots the end.
    /// </summary>
    static float Progress(float timer, float length) => length > 0f ? timer / length : 1f;

    /// <summary>Advances the running close-up by <paramref name="deltaTime"/>.</summary>
    public void AdvanceCloseUp(float deltaTime)
    {
        if (closeupStep == CloseUpSteps.NONE) return;
        introTimer += deltaTime;
        float a = autoZoomDistanceFromBall;
        var p = autoZoomPositionFromBall;
        var b = best_interaction_angle;
        switch (closeupStep)
        {
            case CloseUpSteps.FROM_MAX_TO_MIN_ZOOM:
                distanceFromBall = Lerp(MAX_ZOOM, MIN_ZOOM, EaseIn(Progress(introTimer, closeupInLegth)));
                if (distanceFromBall <= MIN_ZOOM) SetStep(CloseUpSteps.FROM_MIN_TO_DEFAULT_ZOOM);
                break;
            case CloseUpSteps.FROM_DEFAULT_TO_MIN_ZOOM:
                distanceFromBall = Lerp(a, MIN_ZOOM, EaseIn(Progress(introTimer, closeupInLegth)));
                if (distanceFromBall <= MIN_ZOOM) SetStep(CloseUpSteps.FROM_MIN_TO_DEFAULT_ZOOM);
                break;
            case CloseUpSteps.FROM_MIN_TO_DEFAULT_ZOOM:
            {
                float e = EaseOut(Progress(introTimer, closeupOutLegth));
                distanceFromBall = Lerp(MIN_ZOOM, a, e);
                // Blends from the current direction on each call, not from a fixed start, so it
                // works from any angle and reaches the stored direction when e is 1.
                position_from_ball_normalized = Vector3.Lerp(position_from_ball_normalized, p, Math.Clamp(e, 0f, 1f));
                if (distanceFromBall >= a) SetStep(CloseUpSteps.NONE);
                break;
            }
            case CloseUpSteps.FROM_DEFAULT_TO_MAX_INTERACTIVE_ZOOM:
            {
                float e = EaseIn(Progress(introTimer, closeupOutLegth));
                distanceFromBall = Lerp(a, MAX_ZOOM_FOR_INTERACTION_ANGLE, e);
                // Vector3.Lerp extrapolates outside 0 to 1, hence the clamp for a late frame.
                if (autoZoomMoveToBestPosition) position_from_ball_normalized = Vector3.Lerp(p, b, Math.Clamp(e, 0f, 1f));
                if (distanceFromBall >= MAX_ZOOM_FOR_INTERACTION_ANGLE) SetStep(CloseUpSteps.HOLD_ON_MAX_INTERACTIVE_ZOOM);
                break;
            }
            case CloseUpSteps.HOLD_ON_MAX_INTERACTIVE_ZOOM:
                if (introTimer >= INTERACTIVE_HOLD) SetStep(CloseUpSteps.FROM_MAX_INTERACTIVE_TO_DEFAULT_ZOOM);
                break;
            case CloseUpSteps.FROM_MAX_INTERACTIVE_TO_DEFAULT_ZOOM:
            {
                float e = EaseOut(Progress(introTimer, closeupInLegth));
                distanceFromBall = Lerp(MAX_ZOOM_FOR_INTERACTION_ANGLE, a, e);
                if (autoZoomMoveToBestPosition) position_from_ball_normalized = Vector3.Lerp(b, p, Math.Clamp(e, 0f, 1f));
                if (distanceFromBall <= a)
                {
                    SetStep(CloseUpSteps.NONE);
                    // Cleared only after the return, since the blend above needs it until the last
                    // frame.
                    autoZoomMoveToBestPosition = false;
                }
                break;
            }
            case CloseUpSteps.FROM_DEFAULT_TO_MIN_ZOOM_AND_HOLD:
                // No SetStep follows, so the camera stays at MIN_ZOOM until another call changes
                // the step. The timer keeps growing meanwhile, and the Min holds the progress at
                // 1.
                distanceFromBall = Lerp(a, MIN_ZOOM, EaseIn(MathF.Min(1f, Progress(introTimer, closeupInLegth))));
                break;
        }
    }

    /// <summary>Clamped interpolation that lands exactly on <paramref name="b"/> at the end.</summary>
    static float Lerp(float a, float b, float t) => t >= 1f ? b : MathUtil.Lerp(a, b, t);
}
