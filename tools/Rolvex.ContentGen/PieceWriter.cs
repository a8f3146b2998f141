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
    /// <summary>The first placed piece of each token added.</summary>
    public readonly List<int> TokenPieces = new();
    /// <summary>Pieces joined at a connector other than the one before them in <see cref="Placed"/>.</summary>
    public readonly HashSet<(int, int)> Joined = new();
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
        if (ObstacleKinds.IsThreeLanes(token)) return width == 3 ? token : throw new InvalidOperationException(token + " takes three lanes");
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
        TokenPieces.Add(Placed.Count);
        if (token == ObstacleKinds.BOX_SWITCH) return AddBoxSwitch(indexBase, colourAction);
        return AddPiece(token, indexBase, colourAction);
    }

    BlockDto AddPiece(string token, uint indexBase, Block.BlockNewColourAction colourAction)
    {
        string type = TypeOf(token);
        var shape = ShapeCatalogue.Find(type) ?? throw new ArgumentException("no shape " + type);
        var record = BlockKit.TypeRecord(type);
        int lanesIn = record.startConnectors.offsets.Length;
        if (Blocks.Count == 0) FirstWidth = lanesIn;
        else if (lanesIn != width) throw new InvalidOperationException($"{type} takes {lanesIn} lanes, the track has {width}");
        else if (ShapeCatalogue.Find(Placed[^1].type).Style == ShapeStyle.Tray && width > 1 && shape.Style != ShapeStyle.Tray)
            throw new InvalidOperationException($"{type} after a wide tank: a marble between the lanes falls through");
        int turn = heading + QuarterTurnsOf(shape);
        var q = Turn(turn);
        uint i = (uint)Blocks.Count;
        var dto = new BlockDto
        {
            typeName = type,
            position = new SerializableVector3(position),
            rotation = new SerializableVector3(0, 90f * (turn % 4), 0),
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
        Placed.Add((type, position, turn % 4));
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

    /// <summary>Quarter turns that bring the shape's travel axis onto the piece's heading (0 for the lane pieces).</summary>
    static int QuarterTurnsOf(BlockShape shape)
    {
        for (int k = 0; k < 4; k++)
            if (Vector3.Dot(Vector3.Transform(shape.Travel, Turn(k)), -Vector3.UnitZ) > 0.9f) return k;
        throw new InvalidOperationException(shape.TypeName + " does not travel along a quarter turn");
    }

    /// <summary>The pieces after an exit of the box switch to the left, straight on and to the right: they end side by side.</summary>
    static readonly string[] LeftBranch = { "D", "CR", "CR", "CL" }, StraightBranch = { "D", "T" }, RightBranch = { "D", "CL", "CL", "CR" };

    /// <summary>
    /// The box switch with its three branches and the three-lane merge they end in: the track goes on from the merge,
    /// one lane wide, in the heading it entered with.
    /// </summary>
    BlockDto AddBoxSwitch(uint indexBase, Block.BlockNewColourAction colourAction)
    {
        if (width != 1) throw new InvalidOperationException("the box switch takes one lane");
        int entryHeading = heading;
        int box = Blocks.Count;
        var dto = AddPiece(ObstacleKinds.BOX_SWITCH, indexBase, colourAction);
        var record = BlockKit.TypeRecord(ObstacleKinds.BOX_SWITCH);
        var boxTurn = Turn(Placed[box].heading);
        var firsts = new List<uint>();
        var lasts = new List<int>();
        var ends = new List<(Vector3 pos, int heading)>();
        var right = Vector3.Transform(Vector3.UnitX, Turn(entryHeading));
        var middle = record.endConnectors.offsets[1].ToVector3();
        foreach (var exit in record.endConnectors.offsets.Select(e => e.ToVector3()))
        {
            var outward = Vector3.Transform(exit - middle, boxTurn);
            float side = Vector3.Dot(outward, right);
            var branch = side < -0.5f ? LeftBranch : side > 0.5f ? RightBranch : StraightBranch;
            position = Round(Placed[box].pos + Vector3.Transform(exit, boxTurn));
            heading = branch == StraightBranch ? entryHeading : HeadingOf(outward);
            width = 1;
            int first = Blocks.Count;
            foreach (var token in branch)
            {
                AddPiece(token, indexBase, Block.BlockNewColourAction.NONE);
                Blocks[^1].inIndexes = new InsArray { ins = new[] { indexBase + (Blocks.Count - 1 == first ? (uint)box : (uint)Blocks.Count - 2) } };
            }
            firsts.Add(indexBase + (uint)first);
            Joined.Add((box, first));
            lasts.Add(Blocks.Count - 1);
            ends.Add((position, heading));
        }
        Blocks[box].outIndexes = new OutsArray { outs = firsts.ToArray() };
        // the branches end one unit apart in the entry heading: the merge starts at the leftmost
        if (ends.Any(e => e.heading != entryHeading)) throw new InvalidOperationException("box switch branches do not end in the entry heading");
        var leftmost = ends.OrderBy(e => Vector3.Dot(e.pos, right)).First();
        position = leftmost.pos;
        heading = entryHeading;
        width = 3;
        AddPiece("M3", indexBase, Block.BlockNewColourAction.NONE);
        int merge = Blocks.Count - 1;
        Blocks[merge].inIndexes = new InsArray { ins = lasts.Select(l => indexBase + (uint)l).ToArray() };
        foreach (var l in lasts)
        {
            Blocks[l].outIndexes = new OutsArray { outs = new[] { indexBase + (uint)merge } };
            Joined.Add((l, merge));
        }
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
    /// <summary>The pieces <paramref name="i"/> and <paramref name="j"/> meet at a connector.</summary>
    public bool Meet(int i, int j) => Math.Abs(i - j) == 1 || Joined.Contains((Math.Min(i, j), Math.Max(i, j)));

    public Vector3 PointOn(int i, Vector3 local) => Placed[i].pos + Vector3.Transform(local, Turn(Placed[i].heading));

    public int HeadingOfPiece(int i) => Placed[i].heading;
}
