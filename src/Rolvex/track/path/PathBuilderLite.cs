using System.Numerics;
using Rolvex.Engine;

namespace Rolvex;

/// <summary>Authoring check: runs the same discovery as the path builder, renumbering every walk.</summary>
public sealed class PathBuilderLite : Component, IPathBuilder
{
    public bool IsPathBuilt;
    public string status = "n/a";
    public PathSegment Root { get; set; }
    public PathSegment End { get; set; }
    public Vector3 joinPos { get; set; }
    public uint totalSteps { get; set; }
    public uint totalIndexes { get; set; }
    public PathBuilderUniqueIndex uniqueIndex { get; set; } = PathBuilderUniqueIndex.UNIQUE_1;

    public void run()
    {
        var block = GameObject.GetComponent<Block>();
        if (block == null) return;
        block.path = new PathSegment { step = 0 };
        totalSteps = 0;
        totalIndexes = 0;
        PathGraph.setBlock(this, block, null);
        Root = block.path;
        PathGraph.findEnd(this, Root, 0, "", true, null);
        IsPathBuilt = totalSteps != 0;
        status = $"totalSteps: {totalSteps}, totalIndexes:{totalIndexes}";
    }
}
