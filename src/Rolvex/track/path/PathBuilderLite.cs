using Rolvex.Engine;

namespace Rolvex;

/// <summary>Authoring check: runs the same discovery as the path builder, renumbering every walk.</summary>
public sealed class PathBuilderLite : PathBuilderBase
{
    public string status = "n/a";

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
