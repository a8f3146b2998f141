using Rolvex.Engine;

namespace Rolvex;

/// <summary>The pinball piece: its flippers are recorded by their own records, so its position is 0.</summary>
public sealed class ShufflerPinballFlipper : AnimatedShuffler
{
    public Animator[] flippers = Array.Empty<Animator>();
    protected override IReadOnlyList<Animator> Animators => flippers;
    protected override bool Advances => false;
    protected override string[] PaintedParts => new[] { "base" };
    public override float GetCurrentRecordingPosition() => 0f;
    public override void SetCurrentPlaybackPosition(float time) { }

    /// <summary>The normalised time of a flipper's current state (its PINBALL_FLIPPER record).</summary>
    public float FlipperTime(int index) => flippers[index]?.GetCurrentStateInfo(0).NormalizedTime ?? 0f;

    /// <summary>Replays a flipper's record; an index beyond the flippers is ignored.</summary>
    public void SetFlipperTime(int index, float time)
    {
        if (index >= 0 && index < flippers.Length) PlayFrom(flippers[index], time);
    }
}
