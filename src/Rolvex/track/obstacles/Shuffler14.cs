using Rolvex.Engine;

namespace Rolvex;

/// <summary>The finish block with confetti.</summary>
public sealed class Shuffler14 : ShufflerBase
{
    public GameObject[] confetti = Array.Empty<GameObject>();
    protected override bool PaintsOwnMesh => true;

    public void showConfettiAnimation()
    {
        Confetti.Play(confetti);
        PlayRaceSound(Fx.SoundManagerX.SoundClipId.CONFETTI);
    }
}
