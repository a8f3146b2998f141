using Rolvex.Engine;

namespace Rolvex.Fx;

/// <summary>Plays a sound by its event name when it starts.</summary>
public sealed class PlaySound : Component
{
    public string sound_id;
    public float param_1;

    public override void Start() => SoundManagerX.instance?.play(sound_id, param_1);
}
