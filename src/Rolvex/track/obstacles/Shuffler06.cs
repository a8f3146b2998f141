using Rolvex.Engine;

namespace Rolvex;

/// <summary>The piano: its keys are the block's guide dots, one a key in key order.</summary>
public sealed class Shuffler06 : ShufflerBase
{
    public Transform[] keys = Array.Empty<Transform>();
    Transform[] _keysFound;
    PianoKey[] _keyParts;
    protected override string[] PaintedParts => new[] { "Shuffler06_Base", "Shuffler06_Line" };

    public override void blockInitialise(Block block) => block.guideDotsLocal = keys.Select(k => k.LocalPosition).ToArray();

    /// <summary>The key part of key <paramref name="k"/>, looked up once per set of keys; null when there is none.</summary>
    public PianoKey KeyAt(int k)
    {
        if (_keysFound != keys)
        {
            _keysFound = keys;
            _keyParts = keys.Select(t => t?.GameObject.GetComponent<PianoKey>()).ToArray();
        }
        return k >= 0 && k < _keyParts.Length ? _keyParts[k] : null;
    }
}
