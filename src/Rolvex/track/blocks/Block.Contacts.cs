using System.Numerics;
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.Race;

namespace Rolvex;

// Marble contacts: each contact point offers the block's path node to the marble; accepted new contacts play the rolling sound.
public sealed partial class Block
{
    /// <summary>One contact point of this block's collider with another collider.</summary>
    public void HandleContact(Component otherCollider, Vector3 point, bool begins)
    {
        var ball = otherCollider?.GetComponentInParent<Ball>();
        if (ball == null) return;
        ball.resetCollisionFreeTimer();
        ball.increaseHitCounter(path);
        bool accepted = ball.setNewPathSegment(path, point, false);
        if (!begins || !accepted) return;
        bool isCameraBall = RaceState.instance?.cameraFollow?.ball == ball;
        float now = (float)Time.RealtimeSinceStartup;
        if (isCameraBall || now - lastCollisionTimer >= 0.016f) playBlockSound(ball, isCameraBall);
        lastCollisionTimer = now;
    }

    public void playBlockSound(Ball b, bool isCameraBall)
    {
        string sound = typeDto?.soundName;
        if (string.IsNullOrEmpty(sound)) return;
        var sounds = SoundManagerX.instance;
        if (sounds == null) return;
        float p = isCameraBall ? 1f : 0.3f;
        if (sound.StartsWith("BALL_ROLL", StringComparison.OrdinalIgnoreCase)) p *= 0.75f;
        sounds.setPreSource(b?.getAudioSource());
        sounds.play(sound, p);
    }
}
