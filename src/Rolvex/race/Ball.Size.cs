using System.Numerics;
using Rolvex.Fx;

namespace Rolvex.Race;

public partial class Ball
{
    /// <summary>
    /// Shrinks at once below the default size; back to the default size within 3 s (at once when forced),
    /// at the first step where there is room for it. The shrink time is set to <paramref name="timer"/> either way.
    /// </summary>
    public void setSize(float value, float timer, bool force)
    {
        if (value < GetDefaultScale())
        {
            _restoringDefaultSize = 0f;
            Transform.LocalScale = new Vector3(value);
        }
        else
        {
            _restoringDefaultSize = 3f;
            TryGrowBack(force);
        }
        powerups.setRestoreSizeTimer(timer);
    }

    public void restoreSizeIfSmall(bool force)
    {
        if (IsSmallerThanDefault()) setSize(GetDefaultScale(), 0f, force);
    }

    /// <summary>Grows back to the default size: forced, or when a default-size sphere fits 0.2 from the last contact point.</summary>
    void TryGrowBack(bool force)
    {
        if (force)
        {
            _restoringDefaultSize = 0f;
            Transform.LocalScale = defaultScale;
        }
        else
        {
            if (reachedFinishLine || _lastCollisionPoint == Vector3.Zero) return;
            var body = getRigibody();
            var d = body.Position - _lastCollisionPoint;
            if (d.LengthSquared() >= 0.15f || d.LengthSquared() <= 0f) return;
            // the point was reported before the step moved the marble on: the part of d along the travel is that lag,
            // and the point under the marble now lies across it (a rolling marble's contact trails it by up to v × dt)
            var v = body.Velocity;
            if (v.LengthSquared() > 1e-8f)
            {
                var along = Vector3.Normalize(v);
                d -= Vector3.Dot(d, along) * along;
                if (d.LengthSquared() < 1e-8f) return;
            }
            var candidate = body.Position - d + Vector3.Normalize(d) * 0.2f;
            if (body.OverlapsTrack(candidate, 0.175f)) return;
            _restoringDefaultSize = 0f;
            Transform.LocalScale = defaultScale;
            body.Position = candidate;
        }
        PlayOwnSound(SoundManagerX.SoundClipId.BALL_SIZE_INCREASE);
        ReleaseMagnet();
    }
}
