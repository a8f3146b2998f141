using System.Numerics;
using Rolvex.Engine;
using Rolvex.JsonDtos;

namespace Rolvex.ContentGen;

/// <summary>
/// Lays pieces end to end from a compact list of tokens: each piece starts where the previous one's
/// lane 0 leaves, turned in quarter turns, so every connector stays on whole units.
/// </summary>
public sealed class PieceWriter
{
    public readonly List<BlockDto> Blocks = new();
    public readonly List<(string type, Vector3 pos, int heading)> Placed = new();
    Vector3 position;
    int heading;
    int width;

    public int Width => width;
    public Vector3 Position => position;
    public int Heading => heading;
    public int FirstWidth { get; private set; }

    public PieceWriter(int entryWidth) { width = entryWidth; }

    static Quaternion Turn(int h) => MathUtil.Euler(0, 90f * h, 0);

    /// <summary>The block type of a token at the current width.</summary>
    string TypeOf(string token)
    {
        string w = width == 1 ? "" : $"_{width}LANES";
        if (ObstacleKinds.IsObstacle(token)) return width == 1 ? token : throw new InvalidOperationException(token + " takes one lane");
        return token switch
        {
            "S" => "PIPE_STRAIGHT" + w,
            "L" => "PIPE_LONG" + w,
            "R" => "PIPE_RAMP" + w,
            "T" => "PIPE_STEEP" + w,
            "D" => "PIPE_DROP" + w,
            "CL" => "PIPE_CURVE_L" + w,
            "CR" => "PIPE_CURVE_R" + w,
            "START" => width == 1 ? "START_END" : $"START_{width}LANES_END",
            "RS" => "RAIL_STRAIGHT",
            "RR" => "RAIL_RAMP",
            "RCL" => "RAIL_CURVE_L",
            "RCR" => "RAIL_CURVE_R",
            "J2" => "JUNCTION_1TO2",
            "J3" => "JUNCTION_1TO3",
            "M2" => "JUNCTION_2TO1",
            "M3" => "JUNCTION_3TO1",
            "F2" => "TANK_FUNNEL_2TO1",
            "F3" => "TANK_FUNNEL_3TO1",
            "W" => "TANK_WIDE_3LANES",
            "LOOP" => "SUPER_LOOP",
            "FL" => "FINISH_LINE",
            "FLM" => ObstacleKinds.MASSIVE_FINISH,
            "FB" => "FINISH_BASKET",
            _ => MenuDesigns.TypeOf(token) ?? throw new ArgumentException("unknown piece " + token),
        };
    }

    public BlockDto Add(string token, uint indexBase, Block.BlockNewColourAction colourAction = Block.BlockNewColourAction.NONE)
    {
        string type = TypeOf(token);
        var shape = ShapeCatalogue.Find(type) ?? throw new ArgumentException("no shape " + type);
        var record = BlockKit.TypeRecord(type);
        int lanesIn = record.startConnectors.offsets.Length;
        if (Blocks.Count == 0) FirstWidth = lanesIn;
        else if (lanesIn != width) throw new InvalidOperationException($"{type} takes {lanesIn} lanes, the track has {width}");
        else if (ShapeCatalogue.Find(Placed[^1].type).Style == ShapeStyle.Tray && width > 1 && shape.Style != ShapeStyle.Tray)
            throw new InvalidOperationException($"{type} after a wide tank: a marble between the lanes falls through");
        var q = Turn(heading);
        uint i = (uint)Blocks.Count;
        var dto = new BlockDto
        {
            typeName = type,
            position = new SerializableVector3(position),
            rotation = new SerializableVector3(0, 90f * heading, 0),
            colour = Block.BlockColour.Blank,
            minSpeed = shape.MinSpeed,
            step = i,
            index = indexBase + i,
            startsNewColour = (uint)colourAction,
            inIndexes = new InsArray { ins = i == 0 ? Array.Empty<uint>() : new[] { indexBase + i - 1 } },
            outIndexes = new OutsArray { outs = Array.Empty<uint>() },
        };
        if (i > 0) Blocks[^1].outIndexes = new OutsArray { outs = new[] { indexBase + i } };
        Blocks.Add(dto);
        Placed.Add((type, position, heading));
        var ends = record.endConnectors.offsets;
        if (ends.Length > 0)
        {
            var exit = Vector3.Transform(ends[0].ToVector3(), q);
            var tangent = Vector3.Transform(shape.Path(1).Tangent, q);
            position = Round(position + exit);
            heading = HeadingOf(tangent);
            width = ends.Length;
        }
        else width = 0;
        return dto;
    }

    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));

    static int HeadingOf(Vector3 t)
    {
        var flat = Vector3.Normalize(new Vector3(t.X, 0, t.Z));
        for (int h = 0; h < 4; h++)
            if (Vector3.Dot(Vector3.Transform(-Vector3.UnitZ, Turn(h)), flat) > 0.9f) return h;
        throw new InvalidOperationException("piece does not leave along a quarter turn");
    }

    /// <summary>Guide dots of every placed piece in segment space.</summary>
    public List<Vector3[]> PlacedDots() => Placed.Select(p =>
    {
        var q = Turn(p.heading);
        var model = BlockKit.PhysicsBase(BlockKit.TypeRecord(p.type).meshBaseName);
        var dots = Block.Dots01LanesFor(model) ?? Array.Empty<Vector3>();
        return dots.Select(d => p.pos + Vector3.Transform(d, q)).ToArray();
    }).ToList();

    /// <summary>Local transform of a point given in the frame of the placed piece <paramref name="i"/>.</summary>
    public Vector3 PointOn(int i, Vector3 local) => Placed[i].pos + Vector3.Transform(local, Turn(Placed[i].heading));

    public int HeadingOfPiece(int i) => Placed[i].heading;
}
