/*
 * Holds the state of one placed track piece and answers questions about its type, direction and
 * connectors. Most type tests compare the name in typeDto, so the record should be assigned before
 * they are asked. The path node supplies entry and exit points for direction and range, with
 * orientation as the fallback before a path exists. Marbles entering or leaving are passed to the
 * block's mod, which getMod finds once and caches. ToDto writes the present state back into a
 * record.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.JsonDtos;

namespace Rolvex;

/// <summary>One placed track piece: type record, colour, guide dots, collider and path node.</summary>
public sealed partial class Block : Component
{
    /// <summary>
    /// UpdateColour passes these numbers on as the colour index, so renumbering members changes
    /// what is painted.
    /// </summary>
    public enum BlockColour { Blue = 0, Green = 1, Orange = 2, Purple = 3, Red = 4, Yellow = 5, Start = 6, Blank = 7, Cian = 8, Pink = 9, Black = 10, White = 11, Brown = 12, BrownDark = 13, Cream = 14 }

    public enum BlockMinSpeed { MIN_SPEED_RAMP_PIPE = 0, MIN_SPEED_FLAT_PIPE = 1, MIN_SPEED_RAMP_RAIL = 2, MIN_SPEED_FLAT_RAIL = 3, MIN_SPEED_TANK = 4, MIN_SPEED_SUPER_LOOP = 5, MIN_SPEED_ZERO = 6 }

    /// <summary>
    /// ToDto stores the number, not the name, so existing values must keep their meaning.
    /// </summary>
    public enum BlockNewColourAction { NONE = 0, NEW_PATH_COLOUR = 1, NEW_BRANCH_COLOUR = 2, KEEP_BRANCH_COLOUR = 3 }

    public const string TAG_CONNECTOR_END = "ConnectorEnd";
    public const string TAG_CONNECTOR_START = "ConnectorStart";
    public const string TAG_CONNECTOR_JOINT = "ConnectorJoint";
    public const string CONNECTOR_LAYER = "Connector";

    public bool Flipped;
    /// <summary>
    /// While this is Blank the cell overload of SetColour does nothing; a BlockColour has to be set
    /// first.
    /// </summary>
    public BlockColour colour = BlockColour.Blank;
    public BlockTypeDto typeDto;
    public BlockMinSpeed minSpeed;
    /// <summary>
    /// Dots in the block's own space; initialise derives guideDots from them in world space.
    /// </summary>
    public Vector3[] guideDotsLocal = Array.Empty<Vector3>();
    public Vector3[] guideDots = Array.Empty<Vector3>();
    public Segment segment;
    public int totalLanes;
    public List<Vector3[]> guideDotsLocalLanes = new();
    public bool isChild;
    public bool combineWithBigMesh = true;
    public PathSegment path;
    public IBlockMod mod;
    /// <summary>
    /// Shared by all blocks: a marble the camera does not follow plays its contact sound only if
    /// 0.016 seconds have passed since the last accepted new contact on any block. Negative
    /// infinity lets the first one through, and an engine reset restores it.
    /// </summary>
    public static float lastCollisionTimer = float.NegativeInfinity;
    static Block() => EngineLoop.Resetting += () => lastCollisionTimer = float.NegativeInfinity;
    Vector3 _pos;
    /// <summary>
    /// On a root block this is a flat list of its nested child blocks, filled by registerChild.
    /// </summary>
    public List<Block> childs = new();
    public bool initialised;
    /// <summary>
    /// Fallback direction while neither dots nor path give one. It is not of unit length, so code
    /// using GetDirection should not rely on length 1.
    /// </summary>
    public Vector3 orientation = new(0, 0, -0.01f);
    public BlockNewColourAction startsNewColour;
    public bool isColourGroupSet;
    public int colourGroup;
    public bool useDoubleSideSimMesh = true;
    /// <summary>
    /// Cached answer of IsShuffler: -1 not asked yet, 0 no, 1 yes.
    /// </summary>
    int _IsShuffler = -1;

    string TypeName => typeDto?.name ?? "";

    public bool isInitialised() => initialised;

    public Vector3 pos => _pos;
    /// <summary>
    /// Changes only the stored value; the block itself does not move, and getCenterPos keeps
    /// reading the transform.
    /// </summary>
    public void setPosition(Vector3 p) => _pos = p;
    public Vector3 getCenterPos() => Transform.Position;

    public bool isDeadEnd() => TypeName is "RAIL_START_END" or "START_END" or "START_2LANES_END" or "START_3LANES_END";
    public bool isRail() => TypeName.StartsWith("RAIL", StringComparison.Ordinal);
    public bool IsFunnel() => TypeName.StartsWith("TANK_", StringComparison.Ordinal);
    /// <summary>
    /// Matches the exact name, whereas IsShuffler accepts any name that begins with it.
    /// </summary>
    public bool IsFinishBasket() => TypeName == FINISH_BASKET;
    /// <summary>The finish line of the races outside the massive race.</summary>
    public const string FINISH_LINE = "FINISH_LINE";
    public const string FINISH_BASKET = "FINISH_BASKET";
    public bool IsException() => TypeName == FINISH_LINE;
    public bool IsGenericBlock() => typeDto != null && typeDto.isGeneric;

    public bool IsShuffler()
    {
        // The first answer is final: asking before typeDto is set caches "no", and a type assigned
        // later does not change it.
        if (_IsShuffler < 0)
        {
            string n = TypeName;
            bool yes = n.StartsWith("SHUFFLER_", StringComparison.Ordinal) || n.StartsWith("TELEPORT_", StringComparison.Ordinal)
                || n.StartsWith("MENU_SHUFFLER_", StringComparison.Ordinal) || n.StartsWith("MENU_STATION", StringComparison.Ordinal)
                || n.StartsWith("FINISH_BASKET", StringComparison.Ordinal) || n.StartsWith("FINISH_LINE_MASSIVE", StringComparison.Ordinal);
            _IsShuffler = yes ? 1 : 0;
        }
        return _IsShuffler == 1;
    }

    /// <summary>Travel direction of the block.</summary>
    public Vector3 GetDirection()
    {
        // These two menu types take their direction from the block's own rotation, even when a
        // path exists.
        if (TypeName == "MENU_STRAIGHT_START_INV") return Transform.TransformDirection(Vector3.UnitX);
        if (TypeName == "MENU_STRAIGHT_START") return Transform.TransformDirection(-Vector3.UnitX);
        if (path == null) return orientation;
        var d = path.outPos - path.inPos;
        // Coinciding entry and exit points give a zero vector, since normalising it would yield
        // NaN.
        return d.LengthSquared() > 0 ? Vector3.Normalize(d) : d;
    }

    /// <summary>Within 12 units of the path node's entry or exit point.</summary>
    public bool isPositionInColliderRange(Vector3 p)
    {
        if (path == null) return false;
        return Vector3.DistanceSquared(p, path.inPos) < 144f || Vector3.DistanceSquared(p, path.outPos) < 144f;
    }

    /// <summary>The first child tagged "ConnectorEnd", else the first tagged "ConnectorStart", else none.</summary>
    public Transform GetConnectorFromChilds()
    {
        foreach (var c in Transform.Children) if (c.GameObject.CompareTag(TAG_CONNECTOR_END)) return c;
        foreach (var c in Transform.Children) if (c.GameObject.CompareTag(TAG_CONNECTOR_START)) return c;
        return null;
    }

    public static List<GameObject> GetChildrenWithTag(Block pipe, string tag)
    {
        var list = new List<GameObject>();
        foreach (var c in pipe.Transform.Children) if (c.GameObject.CompareTag(tag)) list.Add(c.GameObject);
        return list;
    }

    public IBlockMod getMod()
    {
        if (mod != null) return mod;
        // A child shares the mod instance of the block that owns its path. The comparison with
        // this stops a block that owns its own path from calling itself without end.
        if (isChild && path?.block != null && path.block != this) return mod = path.block.getMod();
        // The empty mod stands in when no component exists, so processModIn and processModOut need
        // no null test.
        return mod = GameObject.GetComponent<IBlockMod>() ?? new BlockModEmpty();
    }

    public void processModIn(Component ball) => getMod().processIn(this, ball);
    public void processModOut(Component ball) => getMod().processOut(this, ball);

    /// <summary>Authoring: the record of this block.</summary>
    public BlockDto ToDto()
    {
        var joints = GetChildrenWithTag(this, TAG_CONNECTOR_JOINT);
        // Without a path node, step and index are written as 0 and both index lists are empty.
        // Position is local to the parent, and links to neighbours are stored as path indexes
        // rather than references.
        return new BlockDto
        {
            flipped = Flipped,
            colour = colour,
            position = new SerializableVector3(Transform.LocalPosition),
            rotation = new SerializableVector3(Transform.EulerAngles),
            typeName = typeDto?.name,
            minSpeed = minSpeed,
            step = path?.step ?? 0,
            index = path?.index ?? 0,
            startsNewColour = (uint)startsNewColour,
            inIndexes = new InsArray { ins = path?.ins.Select(p => p.index).ToArray() ?? Array.Empty<uint>() },
            outIndexes = new OutsArray { outs = path?.outs.Select(p => p.index).ToArray() ?? Array.Empty<uint>() },
            joints = joints.Count == 0 ? new JointArray() : new JointArray { connectors = joints.Select(j => new SerializableVector3(j.Transform.LocalPosition)).ToArray() },
        };
    }
}
