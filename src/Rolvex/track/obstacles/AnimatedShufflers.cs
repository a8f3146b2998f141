using Rolvex.Engine;

namespace Rolvex;

// The animator-driven obstacles: what each paints, whether it toggles its animators and advances in catch-up.

/// <summary>Sliding bars: several animators, switched on by register.</summary>
public sealed class Shuffler02 : AnimatedShuffler
{
    public Animator[] animators = Array.Empty<Animator>();
    protected override IReadOnlyList<Animator> Animators => animators;
    protected override bool TogglesAnimators => true;
    protected override string[] PaintedParts => new[]
    {
        "Border", "Shuffler02_Bar_0Holes", "Shuffler02_Bar_0Holes (1)", "Shuffler02_Bar_0Holes (2)", "Shuffler02_Bar_0Holes (3)",
    };
}

public sealed class Shuffler04 : SingleAnimatedShuffler
{
    protected override bool TogglesAnimators => true;
    protected override string[] PaintedParts => new[] { "Shuffler04_Base" };
}

public sealed class Shuffler08 : SingleAnimatedShuffler
{
    protected override string[] PaintedParts => new[] { "Shuffler08_Axis" };
}

public sealed class Shuffler09 : SingleAnimatedShuffler
{
    protected override bool TogglesAnimators => true;
}

public sealed class ShufflerFlashGordon : SingleAnimatedShuffler
{
    protected override string[] PaintedParts => new[] { "flash_gordon_plate", "flash_gordon_tray" };
}

public sealed class ShufflerPistonLarge : SingleAnimatedShuffler
{
    protected override string[] PaintedParts => new[] { "large_piston_3lanes_top", "large_piston_3lanes_mid", "large_piston_3lanes_bot" };
}

public sealed class ShufflerSmallPistons : SingleAnimatedShuffler
{
    protected override string[] PaintedParts => new[] { "base" };
}

public sealed class ShufflerCrayons : SingleAnimatedShuffler
{
    protected override bool Advances => false;
    protected override string[] PaintedParts => new[] { "base" };
}

public sealed class ShufflerGiantFan : SingleAnimatedShuffler
{
    protected override bool Advances => false;
    protected override string[] PaintedParts => new[] { "giant_fan_ramp" };
    protected override string[] CellParts => Array.Empty<string>();
}

public sealed class ShufflerRouletteRake : SingleAnimatedShuffler
{
    protected override bool Advances => false;
    protected override string[] PaintedParts => new[] { "base" };
}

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
