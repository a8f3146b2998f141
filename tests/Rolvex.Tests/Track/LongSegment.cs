/*
 * Builds a segment record purely in memory, for a chain as long as the caller asks. Blocks and
 * decorations are filled in one loop, so entry i of both arrays shares the same height and depth.
 */
using Rolvex.JsonDtos;

namespace Rolvex.Tests.Tracks;

/// <summary>A segment record of a chain of straight pipes, each with a join connector and a decoration beside it.</summary>
public static class LongSegment
{
    public static SegmentDto Of(int blocks)
    {
        var records = new BlockDto[blocks];
        var decorations = new DecorationDto[blocks];
        for (int i = 0; i < blocks; i++)
        {
            // Each pipe lies one unit lower and four further along -Z than the last, so block 3 is
            // at (0, -3, -12). Links go by index: the first block has no ins, the last no outs,
            // and a chain of one has neither.
            records[i] = new BlockDto
            {
                typeName = "PIPE_STRAIGHT", index = (uint)i, step = (uint)i, position = new SerializableVector3(0, -i, -4 * i),
                inIndexes = new InsArray { ins = i == 0 ? Array.Empty<uint>() : new[] { (uint)i - 1 } },
                outIndexes = new OutsArray { outs = i == blocks - 1 ? Array.Empty<uint>() : new[] { (uint)i + 1 } },
                joints = new JointArray { connectors = new[] { new SerializableVector3(0, 0, -2) } },
            };
            decorations[i] = new DecorationDto
            {
                type = Decoration.DecoType.DECO_SPHERE_SMALL, position = new SerializableVector3(3, -i, -4 * i), scale = new SerializableVector3(1, 1, 1),
            };
        }
        return new SegmentDto
        {
            id = "long", type = Segment.SegmentType.SPEED, firstBlockWidth = 1, lastBlockWidth = 1,
            blocks = new BlockArray { blocks = records }, decorations = new DecorationArray { decorations = decorations },
        };
    }
}
