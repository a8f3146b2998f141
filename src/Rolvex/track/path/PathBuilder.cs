/*
 * Building runs once per component, in a fixed order: PathGraph links the nodes by connector
 * contact, the connectors are destroyed, the nodes are numbered, and colour groups are spread from
 * the root. The remaining methods work on the finished graph, looking up a node by index or a
 * block by position, or clearing colour marks. Position searches mark nodes with a static tag that
 * all builders share.
 */
using System.Numerics;
using Rolvex.Engine;

namespace Rolvex;

/// <summary>
/// On a start block: discovers the path graph from that block by connector contact, numbers it, picks the
/// deepest node as the end, assigns colour groups and removes the connector objects.
/// </summary>
public sealed class PathBuilder : PathBuilderBase
{
    public int currentPathBuilderColour;
    public static uint traversingTag;
    static PathBuilder() => EngineLoop.Resetting += () => traversingTag = 0;

    /// <summary>Builds this builder's graph once, adding every block with a collider to <paramref name="blockColliders"/>.</summary>
    public void build(Dictionary<Block, bool> blockColliders)
    {
        if (IsPathBuilt) return;
        var block = GameObject.GetComponent<Block>();
        if (block == null) { Log.Error("PathBuilder " + GameObject.Name + " is not on a block"); return; }
        // The step must start at 0, because findEnd without revisiting turns back at any node
        // whose step is not 0.
        block.path = new PathSegment { step = 0, index = 0 };
        totalSteps = 0;
        totalIndexes = 0;
        PathGraph.setBlock(this, block, blockColliders);
        // Must follow setBlock, which finds neighbours through these connector objects.
        cleanUpAllConnectors(block.path);
        Root = block.path;
        // With UNIQUE_1 the root gets index 0x1000 and the next node 0x1001; each is also entered
        // in Track.allPathSegments under that index.
        PathGraph.findEnd(this, Root, 0, "", false, Track.allPathSegments);
        currentPathBuilderColour = 0;
        setAllColourGroups(Root, 0);
        IsPathBuilt = true;
    }

    public void cleanUpAllConnectors(PathSegment path)
    {
        // Ends the recursion where branches merge or loop back.
        if (path.connectorsRemoved) return;
        path.connectorsRemoved = true;
        if (path.block != null)
            foreach (var c in path.block.Transform.Children.ToList())
                if (c.GameObject.Layer == Block.ConnectorLayer && c.GameObject.GetComponent<gizmo>() != null) GameObject.DestroyImmediate(c.GameObject);
        foreach (var next in path.outs) cleanUpAllConnectors(next);
    }

    public void setAllColourGroups(PathSegment path, int previousColour)
    {
        var b = path.block;
        if (b == null || b.isColourGroupSet) return;
        // A merge waits for its live predecessors: the first of two branches to arrive turns back
        // here, and the second colours the block and carries on with its own colour.
        if (b.startsNewColour != Block.BlockNewColourAction.KEEP_BRANCH_COLOUR && b.typeDto?.name != "JUNCTION_SHORT")
            foreach (var p in path.ins)
                if (p.block != null && !p.block.isDeadEnd() && !p.block.isColourGroupSet) return;
        // With an inherited colour of 1 and the counter at 3, a new path gives 2 and a new branch
        // gives 4, both moving the counter to 4; keeping the branch colour gives 3, and NONE
        // leaves 1.
        switch (b.startsNewColour)
        {
            case Block.BlockNewColourAction.NEW_PATH_COLOUR: currentPathBuilderColour++; previousColour++; break;
            case Block.BlockNewColourAction.NEW_BRANCH_COLOUR: currentPathBuilderColour++; previousColour = currentPathBuilderColour; break;
            case Block.BlockNewColourAction.KEEP_BRANCH_COLOUR: previousColour = currentPathBuilderColour; break;
        }
        b.colourGroup = previousColour;
        b.isColourGroupSet = true;
        // A dead end matches its first successor whichever is coloured first: it copies a colour
        // already set, or is overwritten below once that successor gets its own.
        if (b.isDeadEnd())
        {
            var first = path.outs.Count > 0 ? path.outs[0].block : null;
            if (first != null && first.isColourGroupSet) b.colourGroup = first.colourGroup;
        }
        else
            foreach (var p in path.ins)
                if (p.block != null && p.block.isDeadEnd()) { p.block.colourGroup = b.colourGroup; p.block.isColourGroupSet = true; }
        foreach (var next in path.outs.ToList()) setAllColourGroups(next, previousColour);
    }

    /// <summary>Clears the colour-group mark below a node through successors whose rule is NONE.</summary>
    public void resetColourSetRecursively(PathSegment path, string visited)
    {
        // The brackets keep index 12 from matching inside 112. Index 0 is exempt, being the value
        // of a node not yet numbered.
        if (path.index != 0 && visited.Contains("[" + path.index + "]", StringComparison.Ordinal)) return;
        visited += "[" + path.index + "]";
        foreach (var next in path.outs)
        {
            if (next.block == null || next.block.startsNewColour != Block.BlockNewColourAction.NONE) continue;
            next.block.isColourGroupSet = false;
            resetColourSetRecursively(next, visited);
        }
    }

    public PathSegment findSegment(PathSegment path, uint toFindIndex, string visited)
    {
        if (path.index == toFindIndex) return path;
        if (path.index != 0 && visited.Contains("[" + path.index + "]", StringComparison.Ordinal)) return null;
        visited += "[" + path.index + "]";
        foreach (var next in path.outs)
        {
            var found = findSegment(next, toFindIndex, visited);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The block nearest to a point (connector-start points, and guide dots of blocks within √50).</summary>
    public Block getClosestBlock(Vector3 reference3DPoint, out Vector3 closestDot, ref float distSqr)
    {
        // distSqr is also an input: only points strictly closer than the caller's value count, and
        // if there are none the result is null and closestDot stays zero.
        closestDot = default;
        if (Root == null) return null;
        // A fresh tag makes every node count as unvisited without clearing the graph.
        traversingTag = traversingTag == 0xFFFFFFFE ? 0 : traversingTag + 1;
        Block best = null;
        Vector3 bestDot = default;
        var stack = new Stack<PathSegment>();
        stack.Push(Root);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            if (node.tag == traversingTag) continue;
            node.tag = traversingTag;
            var b = node.block;
            if (b != null)
            {
                float d = Vector3.DistanceSquared(b.pos, reference3DPoint);
                if (d < distSqr) { distSqr = d; best = b; bestDot = b.pos; }
                if (d < 50f)
                    foreach (var dot in b.guideDots)
                    {
                        float dd = Vector3.DistanceSquared(dot, reference3DPoint);
                        if (dd < distSqr) { distSqr = dd; best = b; bestDot = dot; }
                    }
            }
            // Pushed in reverse so the first successor is popped first; on equal distances the
            // block met earlier wins.
            for (int i = node.outs.Count - 1; i >= 0; i--) stack.Push(node.outs[i]);
        }
        if (best != null) closestDot = bestDot;
        return best;
    }
}
