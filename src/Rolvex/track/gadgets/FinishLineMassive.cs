using Rolvex.Engine;
using static Rolvex.Fx.SoundManagerX;

namespace Rolvex;

/// <summary>The finish block of a massive race: paints its end zone and throws confetti when the frozen marbles go.</summary>
public sealed class FinishLineMassive : ShufflerBase
{
    public GameObject[] confetti = Array.Empty<GameObject>();

    public override void setColour(Block.BlockColour colour) => ShufflerUtils.swapColourToChild(Transform, "end_zone", colour);
    public override void setColour(int col, int row) { }

    public void showConfettiAnimation()
    {
        Confetti.Play(confetti);
        playUISound(SoundClipId.CONFETTI, 1f);
    }

    /// <summary>The massive finish block of a track, or none.</summary>
    public static FinishLineMassive Of(Track track) => track == null ? null : track.GameObject.GetComponentInChildren<FinishLineMassive>(true);
}
