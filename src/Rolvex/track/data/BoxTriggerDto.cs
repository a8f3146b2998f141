/*
 * Carries a trigger box's type, booster chances and pose as plain data; BoxTrigger.ToDto fills it,
 * taking position and scale from the local transform.
 */
namespace Rolvex.JsonDtos;

/// <summary>A trigger box of a segment.</summary>
public class BoxTriggerDto
{
    public BoxTriggerType triggerType;
    public int triggerIndex;
    public float randomDelaySecs;
    public float chanceSpeedBooster;
    public float chanceJumpBooster;
    public float chanceShrinkBooster;
    public float chanceGhostBooster;
    public SerializableVector3 position;
    public SerializableVector3 scale;
    public SerializableVector3 rotation;
    public SerializableVector3 positionFromBall;
}
