/*
 * Declares camera control as a contract without behaviour of its own: callers choose a ball,
 * position, rotation or zoom, and time comes in as arguments, such as the step passed to process.
 */
using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Race;

/// <summary>Everything that moves a race or menu camera goes through this.</summary>
public interface ICameraFollow
{
    bool locked { get; set; }
    Ball ball { get; set; }
    /// <summary>
    /// Vector3 is a struct, so one component cannot be set through this property; change a copy and
    /// assign it whole.
    /// </summary>
    Vector3 priority_position { get; set; }
    /// <summary>The engine camera on the same object.</summary>
    Camera cam { get; }
    void resetPriority();
    void resetToFactorySettings();
    void forcePosition(Vector3 p, bool setInmediately);
    void forceRotation(Quaternion rot, bool setInmediately);
    void forceRotation(Vector3 euler, bool setInmediately);
    void setPositionFromBall(Vector3 pos);
    Vector3 getPositionFromBall();
    /// <summary>
    /// A delegate property, not an event, so callers can replace or invoke it; use += to keep
    /// handlers already set.
    /// </summary>
    Action OnCameraReachedTargetPositionTriggeredOnce { get; set; }
    void zoomInAndHold(float inLength);
    void zoomOutToDefault(float length);
    void zoomIntroBall(bool fromDefault, float inLength, float outLength);
    void zoomOutroBall(float inLength, float outLength, bool moveToBestPosition);
    void zoomInToBallInmediately();
    void unlock();
    void resetDragging(bool resetZoom);
    void setCameraToBallInmediately();
    void setBestInteractionAngle(Vector3 angle);
    Vector3 offSet { get; set; }
    void resetDistanceFromBallToDefault();
    void process(float deltaTime);
    void Rotate(Quaternion rot);
    void shake(float length);
    float getDefaultZoom();
}
