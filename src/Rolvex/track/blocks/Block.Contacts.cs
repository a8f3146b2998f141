using System.Numerics;
using Rolvex.Engine;

namespace Rolvex;

// Marble contacts: each contact point offers the block's path node to the marble; accepted new contacts play the rolling sound.
public sealed partial class Block
{
    /// <summary>One contact point of this block's collider with another collider.</summary>
    public void HandleContact(Component otherCollider, Vector3 point, bool begins)
    {
        var race = TrackRace.Current;
        if (race == null || otherCollider == null) return;
        var ball = race.FindBall(otherCollider);
        if (ball == null) return;
        race.ResetCollisionFreeTimer(ball);
        race.IncreaseHitCounter(ball, path);
        bool accepted = race.SetNewPathSegment(ball, path, point, false);
        if (!begins || !accepted) return;
        bool isCameraBall = race.CameraBall == ball;
        float now = (float)Time.RealtimeSinceStartup;
        if (isCameraBall || now - lastCollisionTimer >= 0.016f) playBlockSound(ball, isCameraBall);
        lastCollisionTimer = now;
    }

    public void playBlockSound(Component b, bool isCameraBall)
    {
        string sound = typeDto?.soundName;
        if (string.IsNullOrEmpty(sound)) return;
        float p = isCameraBall ? 1f : 0.3f;
        if (sound.StartsWith("BALL_ROLL", StringComparison.OrdinalIgnoreCase)) p *= 0.75f;
        TrackRace.Current?.PlayBlockSound(b, sound, p);
    }
}
