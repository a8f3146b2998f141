/*
 * Turns a collider entering an invisible volume into a race event for the marble that owns the
 * collider. Enter looks for a Ball on the collider or its parents, hands it to BoxTriggerManager,
 * then counts the entry and may disable the box. ToDto copies the settings and pose into a segment
 * record; the count and the disabled flag stay out of it.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.JsonDtos;
using Rolvex.Race;

namespace Rolvex;

/// <summary>An invisible volume on a segment that reacts when a marble enters it.</summary>
public sealed class BoxTrigger : Component
{
    public BoxTriggerType triggerType;
    public int triggerIndex;
    public float randomDelaySecs;
    public float chanceSpeedBooster, chanceJumpBooster, chanceShrinkBooster, chanceGhostBooster;
    public Vector3 positionFromBall;
    public bool _triggerDisabled;
    public int _triggerCounter;
    public int TRIGGER_LIMIT = 99999;
    public bool _initialised;

    public override void OnTriggerEnter(Component other) => Enter(other);

    /// <summary>A collider entered the volume.</summary>
    public void Enter(Component other)
    {
        // The bot limit is read at the first entry, so triggerType must be set by then; a later
        // switch to BOT_ACTION would keep 99999.
        if (!_initialised)
        {
            _initialised = true;
            if (triggerType == BoxTriggerType.BOT_ACTION) TRIGGER_LIMIT = PowerUpsManager.GetAITriggerBoxLimit();
        }
        if (_triggerDisabled) return;
        var ball = other?.GetComponentInParent<Ball>();
        if (ball == null) return;
        BoxTriggerManager.BoxTriggerEvent(ball, this);
        _triggerCounter++;
        if (triggerType == BoxTriggerType.TUTORIAL && ball == RaceState.instance?.selectedBall) _triggerDisabled = true;
        // The entry is dispatched and counted before this test: with a limit of 3, the third entry
        // still takes effect and the fourth returns early.
        if (triggerType == BoxTriggerType.BOT_ACTION && _triggerCounter >= TRIGGER_LIMIT) _triggerDisabled = true;
    }

    public BoxTriggerDto ToDto() => new()
    {
        triggerType = triggerType,
        triggerIndex = triggerIndex,
        randomDelaySecs = randomDelaySecs,
        chanceSpeedBooster = chanceSpeedBooster,
        chanceJumpBooster = chanceJumpBooster,
        chanceShrinkBooster = chanceShrinkBooster,
        chanceGhostBooster = chanceGhostBooster,
        position = new SerializableVector3(Transform.LocalPosition),
        scale = new SerializableVector3(Transform.LocalScale),
        rotation = new SerializableVector3(Transform.EulerAngles),
        positionFromBall = new SerializableVector3(positionFromBall),
    };
}
