namespace Rolvex.JsonDtos;

/// <summary>Box that sets the camera offset from the marble.</summary>
public class TriggerCameraPosFromBallDto
{
    public SerializableVector3 position;
    public SerializableVector3 rotation;
    public SerializableVector3 scale;
    public SerializableVector3 positionFromBall;
    public bool onlyOnce;
}
