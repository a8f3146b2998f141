using Rolvex.Engine;

namespace Rolvex;

// The obstacles without motion of their own: they only paint their parts.

public sealed class Shuffler01 : ShufflerBase
{
    protected override string[] PaintedParts => new[] { "Shuffler01_Ramp", "Shuffler01_Bar" };
}

public sealed class Shuffler11 : ShufflerBase { protected override bool PaintsOwnMesh => true; }

public sealed class Shuffler12 : ShufflerBase
{
    protected override string[] PaintedParts => new[] { "Shuffler12_Base", "Shuffler12_Pipes_Green" };
}

public sealed class Shuffler13 : ShufflerBase { protected override bool PaintsOwnMesh => true; }

public sealed class Shuffler19 : ShufflerBase { }

public sealed class Shuffler20 : ShufflerBase { }

public sealed class ShufflerBaseColour : ShufflerBase
{
    protected override string[] PaintedParts => new[] { "base" };
}

public sealed class ShufflerPassHole : ShufflerBase { }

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

/// <summary>The piano: its keys are the block's guide dots, one a key in key order.</summary>
public sealed class Shuffler06 : ShufflerBase
{
    public Transform[] keys = Array.Empty<Transform>();
    protected override string[] PaintedParts => new[] { "Shuffler06_Base", "Shuffler06_Line" };

    public override void blockInitialise(Block block) => block.guideDotsLocal = keys.Select(k => k.LocalPosition).ToArray();
}
