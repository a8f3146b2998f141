/*
 * Carries a block's pose, type name, colour and index lists as plain data.
 */
namespace Rolvex.JsonDtos;

/// <summary>One block of a segment.</summary>
public class BlockDto
{
    public bool flipped;
    public Block.BlockColour colour;
    public SerializableVector3 position;
    public SerializableVector3 rotation;
    public string typeName;
    public Block.BlockMinSpeed minSpeed;
    /// <summary>
    /// The wrapper exists from construction, but its inner array is null until filled.
    /// </summary>
    public JointArray joints = new();
    public uint step;
    public uint index;
    public uint startsNewColour;
    public InsArray inIndexes = new();
    public OutsArray outIndexes = new();
}
