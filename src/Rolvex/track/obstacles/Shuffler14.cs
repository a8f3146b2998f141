using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex;

/// <summary>The finish block with confetti.</summary>
public sealed class Shuffler14 : ShufflerBase
{
    public GameObject[] confetti = Array.Empty<GameObject>();
    protected override bool PaintsOwnMesh => true;

    /// <summary>The confetti of the track's finish line celebrates the first finisher, whose marble the sound comes from.</summary>
    public static void CelebrateFirstFinisher(Track track, Ball first)
    {
        var confetti = track?.GameObject.GetComponentsInChildren<Shuffler14>(true).FirstOrDefault(s => s.GetComponent<Block>()?.IsException() == true);
        if (confetti == null || first == null) return;
        Fx.SoundManagerX.instance?.setPreSource(first.getAudioSource());
        confetti.showConfettiAnimation();
    }

    public void showConfettiAnimation()
    {
        Confetti.Play(confetti);
        PlayRaceSound(Fx.SoundManagerX.SoundClipId.CONFETTI);
    }
}
