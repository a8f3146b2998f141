using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex;

/// <summary>The finish block with confetti.</summary>
public sealed class Shuffler14 : ShufflerBase
{
    public GameObject[] confetti = Array.Empty<GameObject>();
    protected override bool PaintsOwnMesh => true;

    /// <summary>The track's confetti, if it has some, celebrates the first finisher, whose marble the sound comes from.</summary>
    public static void CelebrateFirstFinisher(Track track, Ball first)
    {
        var confetti = track == null ? null : track.GameObject.GetComponentInChildren<Shuffler14>(true);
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
