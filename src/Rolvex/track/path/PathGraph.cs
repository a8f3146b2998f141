using System.Numerics;
using Rolvex.Engine;

namespace Rolvex;

/// <summary>Discovery and numbering of the path graph, shared by both builders.</summary>
public static class PathGraph
{
    /// <summary>Links the block to every block whose entry or joint connector its exit connectors touch, depth first.</summary>
    public static void setBlock(IPathBuilder pb, Block current_block, Dictionary<Block, bool> blockColliders)
    {
        using var connectors = gizmo.Snapshot();
        if (blockColliders != null) addToBlocksOnce(current_block, blockColliders);
        current_block.initialise();
        if (current_block.isChild) return;
        var node = current_block.path;
        node.block = current_block;
        foreach (var child in current_block.Transform.Children.ToList())
        {
            var go = child.GameObject;
            if (go.CompareTag(Block.TAG_CONNECTOR_START)) { current_block.setPosition(child.Position); continue; }
            if (!go.CompareTag(Block.TAG_CONNECTOR_END)) continue;
            float radius = go.GetComponent<gizmo>()?.ConnectorRadius ?? 0.25f;
            bool contact = false;
            foreach (var hit in gizmo.Overlap(child.Position, radius))
            {
                var other = hit.GameObject;
                if (!(other.CompareTag(Block.TAG_CONNECTOR_START) || other.CompareTag(Block.TAG_CONNECTOR_JOINT))) continue;
                if (other.Transform.Parent == child.Parent) continue;
                var otherBlock = other.Transform.Parent?.GameObject.GetComponentInParent<Block>();
                if (otherBlock == null) continue;
                contact = true;
                if (otherBlock.path == null)
                {
                    otherBlock.path = new PathSegment();
                    setBlock(pb, otherBlock, blockColliders);
                }
                var otherNode = otherBlock.path;
                if (node.outs.Contains(otherNode)) continue;
                otherNode.insPos.Add(other.Transform.Position);
                otherNode.ins.Add(node);
                node.outsPos.Add(child.Position);
                node.outs.Add(otherNode);
            }
            if (!contact) pb.joinPos = child.Position;
        }
    }

    /// <summary>The block and every block below it that has a collision mesh, each once.</summary>
    public static void addToBlocksOnce(Block b, Dictionary<Block, bool> blocks)
    {
        foreach (var block in b.GameObject.GetComponentsInChildren<Block>(true))
            if (block.GameObject.GetComponent<Collider>() != null) blocks.TryAdd(block, true);
    }

    /// <summary>
    /// Numbers the nodes depth first from <paramref name="path"/>; the first deepest node becomes the end.
    /// <paramref name="visited"/> lists the indexes on the walk so far as "[index]" entries.
    /// </summary>
    public static void findEnd(IPathBuilder pb, PathSegment path, uint level, string visited, bool revisitSteps, Dictionary<uint, PathSegment> dictionary)
    {
        var onWalk = new HashSet<uint>();
        foreach (var entry in (visited ?? "").Split(']', StringSplitOptions.RemoveEmptyEntries))
            if (uint.TryParse(entry.TrimStart('['), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out uint index))
                onWalk.Add(index);
        FindEnd(pb, path, level, onWalk, revisitSteps, dictionary);
    }

    // the indexes on the current walk are kept in a set, added on the way down and removed on the way back
    static void FindEnd(IPathBuilder pb, PathSegment path, uint level, HashSet<uint> onWalk, bool revisitSteps, Dictionary<uint, PathSegment> dictionary)
    {
        if (revisitSteps)
        {
            if (pb.totalIndexes > 4095) { Log.Error("TOO MANY BLOCKS reached!"); return; }
        }
        else if (path.step != 0) return;
        if (path.index != 0 && onWalk.Contains(path.index)) return;
        path.step = level;
        path.index = pb.totalIndexes | (path.index & (uint)PathBuilderUniqueIndex.ALL) | (uint)pb.uniqueIndex;
        pb.totalIndexes++;
        if (dictionary != null) dictionary[path.index] = path;
        bool added = onWalk.Add(path.index);
        if (pb.totalSteps < level) { pb.totalSteps = level; pb.End = path; }
        foreach (var next in path.outs.ToList()) FindEnd(pb, next, level + 1, onWalk, revisitSteps, dictionary);
        if (added) onWalk.Remove(path.index);
    }
}
