using Rolvex.Engine;

namespace Rolvex;

/// <summary>The piano: its keys are the block's guide dots, one a key in key order.</summary>
public sealed class Shuffler06 : ShufflerBase
{
    public Transform[] keys = Array.Empty<Transform>();
    protected override string[] PaintedParts => new[] { "Shuffler06_Base", "Shuffler06_Line" };

    public override void blockInitialise(Block block) => block.guideDotsLocal = keys.Select(k => k.LocalPosition).ToArray();
}
