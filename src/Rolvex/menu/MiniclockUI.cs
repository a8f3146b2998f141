using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Menu;

/// <summary>The little clock that flies from where bonus time was collected to the bonus-time panel, which flashes on landing.</summary>
public sealed class MiniclockUI : Component
{
    public Vector3 to, from;
    public float timer;
    /// <summary>The bonus-time panel that flashes when the clock lands.</summary>
    public ScorePanel target;

    public void setup(Vector3 ui3DPos, Vector3 target)
    {
        timer = 0f;
        to = target;
        from = new Vector3(ui3DPos.X, ui3DPos.Y, 30f);
        Transform.Position = from;
    }

    public override void Update()
    {
        timer += Time.DeltaTime;
        float t = Math.Min(1f, timer);
        Transform.Position = Vector3.Lerp(from, to, t * t * t);
        if (timer < 1f) return;
        GameObject.Destroy(GameObject);
        TimeManager.instance?.refreshClairCollectedTime();
        target?.flashDigits();
        Fx.SoundManagerX.instance?.play(SoundClipId.COIN_2, 0f);
    }
}
