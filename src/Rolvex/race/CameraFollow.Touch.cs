/*
 * Turns finger positions into changes of position_from_ball_normalized and distanceFromBall, from
 * which process then computes the camera's target. processTouch compares the dragging and zooming
 * flags with their values from the previous call to tell the start, course and end of a gesture.
 * EndGestures drops both pairs of flags.
 */
using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Race;

public partial class CameraFollow
{
    /// <summary>Turn rate of the look-around per pixel of finger travel.</summary>
    public const float LOOK_AROUND_RATE = 0.00005f;
    /// <summary>Distance change per pixel of pinch.</summary>
    public const float PINCH_RATE = 0.025f;

    public bool dragging, zooming;
    public Vector3 currentTouchPos, currentTouchPos2, startTouchPos;
    public float startTouchesDistance;
    public float prevDistanceFromBall = DEFAULT_ZOOM_PORTRAIT;
    Vector3 _position_from_ball_before_drag_normalized;
    bool wasDragging, wasZooming;

    void EndGestures()
    {
        dragging = zooming = false;
        wasDragging = wasZooming = false;
    }

    /// <summary>One-finger look-around and two-finger pinch zoom.</summary>
    public void processTouch()
    {
        if (Menu.UIOptionButton.TouchInUse || _ball == null)
        {
            dragging = zooming = false;
            wasDragging = wasZooming = false;
            return;
        }
        var touches = Input.Touches;
        int count = touches.Count;
        // With one finger left the pinch stays on, so lifting one of two fingers does not start a
        // look-around until the screen has been released.
        if (count >= 2) zooming = true;
        else if (count == 0) zooming = false;

        if (count == 1 && !zooming)
        {
            dragging = true;
            currentTouchPos = new Vector3(touches[0], 0);
        }
        else dragging = false;
        if (zooming && count >= 2)
        {
            currentTouchPos = new Vector3(touches[0], 0);
            currentTouchPos2 = new Vector3(touches[1], 0);
        }

        if (dragging && !wasDragging)
        {
            startTouchPos = currentTouchPos;
            _position_from_ball_before_drag_normalized = position_from_ball_normalized;
        }
        else if (dragging)
        {
            if (!_ball.reachedFinishLine)
            {
                // The offset counts from where the drag began, so a finger held still keeps
                // turning the view: 200 pixels give 0.01 on each call.
                float h = (currentTouchPos - startTouchPos).X * LOOK_AROUND_RATE;
                var look = MathUtil.LookRotation(-position_from_ball_normalized, Vector3.UnitY);
                var turned = Vector3.Transform(new Vector3(h, 0, -1), look);
                if (turned.LengthSquared() > 0f) position_from_ball_normalized = Vector3.Normalize(turned);
            }
        }
        else if (zooming && (!wasZooming || count == 1))
        {
            dragging = false;
            // A pinch down to one finger is rebased here too, at the distance reached so far.
            startTouchPos = currentTouchPos;
            startTouchesDistance = (currentTouchPos2 - currentTouchPos).Length();
            prevDistanceFromBall = distanceFromBall;
        }
        else if (wasDragging && !zooming)
        {
            // Only a drag that ends without a pinch swings back to the saved direction.
            position_from_ball_normalized = _position_from_ball_before_drag_normalized;
        }

        if (zooming && count >= 2)
        {
            float now = (currentTouchPos2 - currentTouchPos).Length();
            // Spreading the fingers by 100 pixels takes off 2.5, so 18 becomes 15.5.
            distanceFromBall = Math.Clamp(prevDistanceFromBall + (startTouchesDistance - now) * PINCH_RATE, MIN_ZOOM, MAX_ZOOM);
        }
        wasDragging = dragging;
        wasZooming = zooming;
    }
}
