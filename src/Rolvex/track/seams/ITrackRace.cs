using System.Numerics;
using Rolvex.Engine;

namespace Rolvex;

/// <summary>
/// What the track calls of the race: marbles touching blocks and entering boxes. Marbles are passed as
/// the marble component. <see cref="TrackRace.Current"/> is none while no race runs; then contacts and
/// boxes do nothing.
/// </summary>
public interface ITrackRace
{
    /// <summary>The marble that owns a collider, or none.</summary>
    Component FindBall(Component collider);
    /// <summary>The marble the race camera follows, or none.</summary>
    Component CameraBall { get; }
    /// <summary>The player's marble, or none.</summary>
    Component PlayerBall { get; }
    void ResetCollisionFreeTimer(Component ball);
    void IncreaseHitCounter(Component ball, PathSegment path);
    /// <summary>Offers a path node to the marble; true when the marble took it.</summary>
    bool SetNewPathSegment(Component ball, PathSegment path, Vector3 contactPoint, bool forced);
    /// <summary>Plays a sound by its event name through the marble's audio source.</summary>
    void PlayBlockSound(Component ball, string eventName, float param);

    /// <summary>The marble takes part in the race.</summary>
    bool IsParticipating(Component ball);
    /// <summary>The marble's jump timer runs.</summary>
    bool IsJumping(Component ball);

    /// <summary>Step 1 to 9 of the box dispatch for one marble entering one box.</summary>
    void BoxTriggerEvent(Component ball, BoxTrigger box);
}

/// <summary>The race in progress, as the track sees it.</summary>
public static class TrackRace
{
    public static ITrackRace Current { get; set; }
}
