/*
 * Turns pointer drags and wheel notches into steps of the view along the track, and runs the timed
 * zoom sequences around the ball. For scrolling, processTouch calls BeginScroll to anchor
 * cameraOnBlock, then Scroll and Walk move it from block to block and write suposeBallPos and
 * touchPositionFromBallNormalized. For close-ups, the zoom methods pick a step through SetStep,
 * and AdvanceCloseUp, called with the frame time, writes distanceFromBall and
 * position_from_ball_normalized until the sequence ends. Apart from AdvanceCloseUp, the close-up
 * operations do nothing unless autoControl is set.
 */
using System.Numerics;
using Rolvex.Dialogs;
using Rolvex.Engine;

namespace Rolvex.Menu;

// Scrolling the tower with a drag or the mouse wheel, the pinch zoom and the close-up sequences.
public partial class CameraFollowMenu
{
    /// <summary>
    /// The sequences run 1, 2, 0 or 3, 2, 0 for an intro and 5, 6, 4, 0 for an outro, while 7 stays
    /// until another step is set. Values 4 to 6 must stay adjacent, as zoomOutroBall tests them as
    /// a range.
    /// </summary>
    public enum CloseUpSteps
    {
        NONE = 0, FROM_MAX_TO_MIN_ZOOM = 1, FROM_MIN_TO_DEFAULT_ZOOM = 2, FROM_DEFAULT_TO_MIN_ZOOM = 3, FROM_MAX_INTERACTIVE_TO_DEFAULT_ZOOM = 4,
        FROM_DEFAULT_TO_MAX_INTERACTIVE_ZOOM = 5, HOLD_ON_MAX_INTERACTIVE_ZOOM = 6, FROM_DEFAULT_TO_MIN_ZOOM_AND_HOLD = 7,
    }

    /// <summary>Scaled pixels of drag for one step of the view; past the end of the track a larger drag changes episode.</summary>
    public const float STEP_THRESHOLD = 150f, EPISODE_THRESHOLD = 160f;
    /// <summary>The drag value one notch of the mouse wheel stands for.</summary>
    public const float WHEEL_STEP = 170f;
    /// <summary>Height of a floor the view walks past in one step.</summary>
    public const float FLOOR_HEIGHT = 3.5f;
    /// <summary>
    /// Distance per unit of finger movement: fingers 100 closer together add 2.5 to the zoom
    /// distance.
    /// </summary>
    public const float PINCH_RATE = 0.025f;
    public const float AFTER_DRAG_SECS = 2f;

    public bool dragging, zooming;
    public Vector3 currentTouchPos, currentTouchPos2, startTouchPos;
    /// <summary>
    /// The block the view is centred on; while it is null, Scroll does nothing.
    /// </summary>
    public Block cameraOnBlock;
    public float startTouchesDistance;
    public CloseUpSteps closeupStep;
    /// <summary>
    /// Seconds since the current step began, and the lengths in seconds of the inward and outward
    /// moves.
    /// </summary>
    public float introTimer, closeupInLegth, closeupOutLegth;
    /// <summary>Screen dots per inch; 0 when unknown.</summary>
    public float dpi;
    bool wasDragging, wasZooming;
    /// <summary>
    /// The view direction when the current step began; the return to the default zoom blends from
    /// it, so the view doesn't jump.
    /// </summary>
    Vector3 closeupFrom;

    /// <summary>Touches count only while the marble rests in a station of the tower on screen with nothing over it.</summary>
    bool TouchesAllowed()
    {
        var station = _ball?.insideMenuStation;
        return _ball != null && station != null && !station.IsAnimating && TowerTouch.Allowed;
    }

    public void processTouch()
    {
        if (!TouchesAllowed())
        {
            // Clearing wasDragging too means a blocked drag doesn't count as released, and a
            // pointer still held when touches are allowed again begins a new drag from where it
            // is.
            dragging = zooming = wasDragging = wasZooming = false;
            return;
        }
        // The desktop has one pointer: the left button held is one finger.
        int count = Input.GetPointer() ? 1 : 0;
        if (count == 0) zooming = false;
        dragging = count == 1 && !zooming;
        if (dragging) currentTouchPos = new Vector3(Input.PointerPosition, 0);

        if (dragging && !wasDragging)
        {
            // The anchor must exist before Scroll runs. On this first frame the start equals the
            // current position, so ScrollValue is 2.2 and nothing moves yet.
            BeginScroll();
            startTouchPos = currentTouchPos;
            Scroll(ScrollValue());
        }
        else if (dragging) Scroll(ScrollValue());
        else if (wasDragging) timerAfterDragging = AFTER_DRAG_SECS;

        float wheel = Input.Wheel;
        // Only the wheel's sign counts, and 170 passes both thresholds, so one frame of wheel
        // input makes one step, or changes episode at an end.
        if (wheel != 0f && !dragging)
        {
            BeginScroll();
            // wheel towards the player (negative) walks down the tower, as a finger moving up does
            Scroll(-MathF.Sign(wheel) * WHEEL_STEP);
            // Set after BeginScroll, which zeroes the timer; a wheel notch has no release to start
            // it.
            timerAfterDragging = AFTER_DRAG_SECS;
        }
        wasDragging = dragging;
        wasZooming = zooming;
    }

    /// <summary>Pinch: the zoom distance follows the change of the fingers' distance, within [5, 25].</summary>
    public static float PinchDistance(float prevDistance, float startFingers, float fingers) =>
        Math.Clamp(prevDistance + (startFingers - fingers) * PINCH_RATE, MIN_ZOOM, MAX_ZOOM);

    void BeginScroll()
    {
        // Anchors on the marble's block only when the time after a drag has run out and no
        // supposed position is valid; a gesture made sooner goes on from the block already
        // reached.
        if (timerAfterDragging <= 0f && !IsValid(suposeBallPos))
        {
            cameraOnBlock = _ball?.getCurrentBlock() ?? _ball?.insideMenuStation?.GetComponent<Block>();
            if (cameraOnBlock != null)
            {
                suposeBallPos = Centre(cameraOnBlock);
                touchPositionFromBallNormalized = position_from_ball_normalized;
            }
        }
        timerAfterDragging = 0f;
    }

    /// <summary>The drag as scaled pixels; screen y grows downwards, so a finger moving up gives a positive value.</summary>
    public float ScrollValue()
    {
        // Scales by screen density so that a step needs a similar finger travel: 442 dpi gives 1,
        // and 170 dpi gives 2.6, where about 57 pixels upwards pass the threshold of 150.
        float s = dpi > 0f ? 340f / dpi * 1.3f : 1f;
        return s * (startTouchPos.Y - currentTouchPos.Y) + 2.2f;
    }

    /// <summary>
    /// A point half a unit below and two units towards negative z from the block's origin, in the
    /// block's own axes.
    /// </summary>
    static Vector3 Centre(Block b) => b.Transform.Position + Vector3.Transform(new Vector3(0, -0.5f, -2f), b.Transform.Rotation);

    /// <summary>One step of the view: down the track for v above 150, up it below -150; past an end the episode event.</summary>
    public void Scroll(float v)
    {
        if (cameraOnBlock == null) return;
        if (v > STEP_THRESHOLD) Walk(v, true);
        else if (v < -STEP_THRESHOLD) Walk(-v, false);
    }

    void Walk(float v, bool down)
    {
        // Restarting the drag here makes a held finger travel the full threshold again for the
        // next step.
        startTouchPos = currentTouchPos;
        float c = Centre(cameraOnBlock).Y;
        while (true)
        {
            var path = cameraOnBlock.path;
            var links = path == null ? null : down ? path.outs : path.ins;
            var next = links != null && links.Count > 0 ? links[0].block : null;
            if (next == null) break;
            // Tests the block being left, so the walk ends on the first block beyond the floor
            // height. From y = 10 going down, a block at 6.5 is still walked past and one at 6
            // stops it, unless that one is an elbow, which is passed too.
            bool within = down ? Centre(cameraOnBlock).Y >= c - FLOOR_HEIGHT : Centre(cameraOnBlock).Y <= c + FLOOR_HEIGHT;
            if (!within && !IsElbow(cameraOnBlock)) break;
            cameraOnBlock = next;
            if (IsElbow(next))
            {
                // Turns the view offset with the track at an elbow; the opposite sign on the way
                // up undoes the turn made on the way down.
                float turn = SegmentEndingOrientation(next) * MathUtil.Deg2Rad;
                touchPositionFromBallNormalized = Vector3.Transform(touchPositionFromBallNormalized, Quaternion.CreateFromAxisAngle(Vector3.UnitY, down ? turn : -turn));
            }
        }
        suposeBallPos = Centre(cameraOnBlock);
        var ends = cameraOnBlock.path == null ? null : down ? cameraOnBlock.path.outs : cameraOnBlock.path.ins;
        if (v > EPISODE_THRESHOLD && (ends == null || ends.Count == 0))
        {
            var handlers = down ? OnNextEpisodeScroll : OnPreviousEpisodeScroll;
            // Cleared before the call, so each subscription fires once and a handler can subscribe
            // again while it runs.
            if (down) OnNextEpisodeScroll = null; else OnPreviousEpisodeScroll = null;
            handlers?.Invoke();
        }
    }

    static bool IsElbow(Block b) => b?.typeDto?.name == ShapeCatalogue.MENU_ELBOW;

    /// <summary>The turn at an elbow when its segment has no ending marker, in degrees.</summary>
    public const float DEFAULT_ELBOW_TURN = 90f;

    /// <summary>The orientation of the segment-ending marker among the block's siblings; 90 (with a warning) without one.</summary>
    public static float SegmentEndingOrientation(Block block)
    {
        // Searches from the parent, so the marker may sit on a sibling; a block without a parent
        // gets the default as well.
        var marker = block.Transform.Parent?.GameObject.GetComponentInChildren<SetSegmentEndingOrientation>(true);
        if (marker != null) return marker.orientation;
        Log.Warning("Segment Ending orientation was not found");
        return DEFAULT_ELBOW_TURN;
    }

    public void zoomIntroBall(bool fromDefault, float inLength, float outLength)
    {
        if (!autoControl) return;
        // Stored only when no sequence runs, because midway the distance is a passing value and
        // not the one to return to.
        if (closeupStep == CloseUpSteps.NONE) autoZoomDistanceFromBall = distanceFromBall;
        if (!fromDefault) distanceFromBall = MAX_ZOOM;
        SetStep(fromDefault ? CloseUpSteps.FROM_DEFAULT_TO_MIN_ZOOM : CloseUpSteps.FROM_MAX_TO_MIN_ZOOM);
        closeupInLegth = inLength;
        closeupOutLegth = outLength;
    }

    /// <summary>
    /// The outward move takes outLength, then comes a one-second hold, and the return takes
    /// inLength: lengths of 1 and 2 give 2 + 1 + 1 = 4 seconds.
    /// </summary>
    public void zoomOutroBall(float inLength, float outLength, bool moveToBestPosition)
    {
        if (!autoControl) return;
        if (closeupStep is >= CloseUpSteps.FROM_MAX_INTERACTIVE_TO_DEFAULT_ZOOM and <= CloseUpSteps.HOLD_ON_MAX_INTERACTIVE_ZOOM && !moveToBestPosition) return;
        if (closeupStep == CloseUpSteps.NONE)
        {
            autoZoomDistanceFromBall = distanceFromBall;
            // Mirrors the target to the side the camera is on: 0.6 becomes -0.6 when the current X
            // is -0.2.
            best_interaction_angle.X = MathF.Abs(best_interaction_angle.X) * MathF.Sign(position_from_ball_normalized.X);
        }
        autoZoomMoveToBestPosition = moveToBestPosition;
        SetStep(CloseUpSteps.FROM_DEFAULT_TO_MAX_INTERACTIVE_ZOOM);
        closeupInLegth = inLength;
        closeupOutLegth = outLength;
    }

    /// <summary>
    /// Stays at MIN_ZOOM when done, until another step is set, for example by zoomOutToDefault.
    /// </summary>
    public void zoomInAndHold(float inLength)
    {
        if (!autoControl) return;
        SetStep(CloseUpSteps.FROM_DEFAULT_TO_MIN_ZOOM_AND_HOLD);
        closeupInLegth = inLength;
    }

    public void zoomOutToDefault(float length)
    {
        if (!autoControl) return;
        SetStep(CloseUpSteps.FROM_MIN_TO_DEFAULT_ZOOM);
        closeupOutLegth = length;
    }

    /// <summary>
    /// Sets no step, so a sequence in progress overwrites this distance on its next advance.
    /// </summary>
    public void zoomInToBallInmediately()
    {
        if (autoControl) distanceFromBall = MIN_ZOOM;
    }

    void SetStep(CloseUpSteps step)
    {
        closeupStep = step;
        introTimer = 0f;
        closeupFrom = position_from_ball_normalized;
    }

    /// <summary>
    /// Cubic curves: EaseIn starts slowly (0.5 gives 0.125) and EaseOut ends slowly (0.5 gives
    /// 0.875). Halfway from 25 to 5, EaseIn has reached 22.5.
    /// </summary>
    static float EaseIn(float t) => t * t * t;
    static float EaseOut(float t) => (t - 1) * (t - 1) * (t - 1) + 1;

    void AdvanceCloseUp(float dt)
    {
        if (closeupStep == CloseUpSteps.NONE) return;
        introTimer += dt;
        // Progress from 0 to 1; a length of zero or less counts as finished, which avoids a
        // division by zero.
        float T(float length) => length > 0f ? Math.Clamp(introTimer / length, 0f, 1f) : 1f;
        switch (closeupStep)
        {
            case CloseUpSteps.FROM_MAX_TO_MIN_ZOOM:
            case CloseUpSteps.FROM_DEFAULT_TO_MIN_ZOOM:
            {
                float start = closeupStep == CloseUpSteps.FROM_MAX_TO_MIN_ZOOM ? MAX_ZOOM : autoZoomDistanceFromBall;
                float t = T(closeupInLegth);
                distanceFromBall = start + (MIN_ZOOM - start) * EaseIn(t);
                if (t >= 1f) SetStep(CloseUpSteps.FROM_MIN_TO_DEFAULT_ZOOM);
                break;
            }
            case CloseUpSteps.FROM_MIN_TO_DEFAULT_ZOOM:
            {
                float t = T(closeupOutLegth);
                distanceFromBall = MIN_ZOOM + (autoZoomDistanceFromBall - MIN_ZOOM) * EaseOut(t);
                var dir = Vector3.Lerp(closeupFrom, autoZoomPositionFromBall, t);
                if (dir.LengthSquared() > 0f) position_from_ball_normalized = Vector3.Normalize(dir);
                if (t >= 1f) closeupStep = CloseUpSteps.NONE;
                break;
            }
            case CloseUpSteps.FROM_DEFAULT_TO_MAX_INTERACTIVE_ZOOM:
            {
                float t = T(closeupOutLegth);
                distanceFromBall = autoZoomDistanceFromBall + (MAX_ZOOM_FOR_INTERACTION_ANGLE - autoZoomDistanceFromBall) * EaseIn(t);
                if (autoZoomMoveToBestPosition) Blend(autoZoomPositionFromBall, best_interaction_angle, t);
                if (t >= 1f) SetStep(CloseUpSteps.HOLD_ON_MAX_INTERACTIVE_ZOOM);
                break;
            }
            case CloseUpSteps.HOLD_ON_MAX_INTERACTIVE_ZOOM:
                if (introTimer >= 1f) SetStep(CloseUpSteps.FROM_MAX_INTERACTIVE_TO_DEFAULT_ZOOM);
                break;
            case CloseUpSteps.FROM_MAX_INTERACTIVE_TO_DEFAULT_ZOOM:
            {
                float t = T(closeupInLegth);
                distanceFromBall = MAX_ZOOM_FOR_INTERACTION_ANGLE + (autoZoomDistanceFromBall - MAX_ZOOM_FOR_INTERACTION_ANGLE) * EaseOut(t);
                if (autoZoomMoveToBestPosition) Blend(best_interaction_angle, autoZoomPositionFromBall, t);
                // Dropping the flag keeps the blend out of a later sequence that doesn't ask for
                // it.
                if (t >= 1f) { closeupStep = CloseUpSteps.NONE; autoZoomMoveToBestPosition = false; }
                break;
            }
            case CloseUpSteps.FROM_DEFAULT_TO_MIN_ZOOM_AND_HOLD:
                distanceFromBall = autoZoomDistanceFromBall + (MIN_ZOOM - autoZoomDistanceFromBall) * EaseIn(T(closeupInLegth));
                break;
        }
    }

    void Blend(Vector3 a, Vector3 b, float t)
    {
        var dir = Vector3.Lerp(a, b, t);
        // Opposite directions cancel out at t = 0.5, and a zero vector can't be normalized, so the
        // previous direction is kept.
        if (dir.LengthSquared() > 0f) position_from_ball_normalized = Vector3.Normalize(dir);
    }
}
