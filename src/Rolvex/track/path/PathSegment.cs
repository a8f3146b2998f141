using System.Numerics;

namespace Rolvex;

/// <summary>One node of the path graph: a block with its predecessors and successors.</summary>
public sealed class PathSegment
{
    public List<Vector3> insPos = new();
    public List<Vector3> outsPos = new();
    public List<PathSegment> ins = new();
    public List<PathSegment> outs = new();
    public Block block;
    public uint step;
    public uint index;
    Vector3 _inPos, _outPos;
    bool _positionsSet;
    public bool connectorsRemoved;
    public uint tag;

    /// <summary>Entry point: the first predecessor link, or the block's position for a root.</summary>
    public Vector3 inPos { get { SetPositions(); return _inPos; } }

    /// <summary>Exit point: the first successor link, or the entry point at a dead end.</summary>
    public Vector3 outPos { get { SetPositions(); return _outPos; } }

    void SetPositions()
    {
        if (_positionsSet) return;
        _inPos = insPos.Count > 0 ? insPos[0] : block != null ? block.Transform.Position : Vector3.Zero;
        _outPos = outsPos.Count > 0 ? outsPos[0] : _inPos;
        _positionsSet = true;
    }

    public uint getIndexExcludingPathBuilders() => index & 0xFFF;

    public bool indexHasPathBuilderUniqueIndex(PathBuilderUniqueIndex pbIndex) => (index & (uint)pbIndex) != 0;

    public bool existsIns(PathSegment seg) => ins.Contains(seg);

    public int getTotalInsExcludingDeadEnds() => ins.Count(p => p.block == null || !p.block.isDeadEnd());
}
