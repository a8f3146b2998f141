/*
 * Lays a design's tokens with a PieceWriter, checks the resulting track, and then hangs trigger
 * boxes, cameras, a start grid and a decoration on the placed pieces. All tokens must be laid
 * before any box is made, because the box helpers ask the writer where a piece ended up. Build
 * collects the boxes in one list that the helpers add to, while StartGrid and ObstacleBoxes also
 * set fields of the record directly. A design that breaks a rule throws, so no record comes out of
 * it.
 */
using System.Numerics;
using Rolvex.JsonDtos;

namespace Rolvex.ContentGen;

/// <summary>Turns a compact design into a segment record: blocks, boxes, decorations and start grid.</summary>
public static class SegmentBuilder
{
    public const int GRID_MARBLES = 6;

    public static SegmentDto Build(SegmentDesign d)
    {
        var w = new PieceWriter(d.Width);
        // Each block's index, and its links to the blocks before and after it, count up from this
        // base.
        uint indexBase = d.Type is Segment.SegmentType.START or Segment.SegmentType.MENUSTART ? (uint)PathBuilderUniqueIndex.UNIQUE_1 : 0;
        var tokens = d.Tokens;
        for (int i = 0; i < tokens.Length; i++)
        {
            // Only the first token can start a new colour, and a menu start does so too, unlike
            // START and END.
            var action = i == 0 && d.Type != Segment.SegmentType.START && d.Type != Segment.SegmentType.END
                ? Block.BlockNewColourAction.NEW_PATH_COLOUR : Block.BlockNewColourAction.NONE;
            w.Add(tokens[i], indexBase, action);
        }
        // MasterList.Fits joins segments by adding up their exit positions without turning them,
        // so a segment that left sideways would put all later ones in the wrong place.
        if (d.Type != Segment.SegmentType.END && w.Heading != 0)
            throw new InvalidOperationException($"segment {d.Id} does not leave heading forward");
        // Meet lets through the joins that are not consecutive pieces, such as a box switch and
        // the first piece of each branch.
        CheckOverlap(d.Id, w.PlacedDots(), w.Meet);
        // Token and piece numbers drift apart after a box switch, whose one token lays 12 pieces:
        // the box, branches of 4, 2 and 4, and the merge. With the switch as token 1, token 2 is
        // piece 13.
        int P(int token) => w.TokenPieces[token];

        var boxes = new List<BoxTriggerDto>();
        var decorations = new List<DecorationDto>();
        // An END gives its entry width as its last width too, since the writer's width drops to 0
        // after a piece without exits.
        var dto = new SegmentDto
        {
            id = d.Id,
            description = $"{d.Type} {d.Pieces}",
            type = d.Type,
            colour = Block.BlockColour.Blank,
            blocks = new BlockArray { blocks = w.Blocks.ToArray() },
            firstBlockWidth = w.FirstWidth,
            lastBlockWidth = d.Type == Segment.SegmentType.END ? w.FirstWidth : w.Width,
            cameraPositionFromBall = default,
        };
        // Lanes lie one unit apart from x = 0, so the middle is 0 for one lane, 0.5 for two and 1
        // for three.
        float mid = (w.FirstWidth - 1) * 0.5f;
        switch (d.Type)
        {
            case Segment.SegmentType.START:
                boxes.Add(Box(BoxTriggerType.START, w.PointOn(0, new Vector3(mid, -0.1f, -2f)), new Vector3(w.FirstWidth, 1, 4), w.HeadingOfPiece(0)));
                StartGrid(dto, w.FirstWidth);
                break;
            case Segment.SegmentType.MENUSTART:
                StartGrid(dto, w.FirstWidth);
                break;
            case Segment.SegmentType.MENU:
                break;
            case Segment.SegmentType.END:
                // An END design must hold FL or FLM, and also FB: a missing token gives -1, and
                // the piece lookup throws.
                int fl = Array.FindIndex(tokens, t => t is "FL" or "FLM");
                // deep enough down for a shrunk marble rolling low in the descending pipe
                boxes.Add(Box(BoxTriggerType.FINISH, w.PointOn(P(fl), new Vector3(0, -0.35f, -2f)), new Vector3(1.2f, 1.5f, 0.6f), w.HeadingOfPiece(P(fl))));
                // a marble that lands in the basket any other way (thrown off the pipes, respawned on the basket) finishes there
                int fb = Array.IndexOf(tokens, "FB");
                // The drop of 0.45 radius is half the box's scale of 0.9 radius; change them
                // together.
                var bottom = PieceMeshes.BasketCentre - new Vector3(0, PieceMeshes.BASKET_RADIUS * 0.45f, 0);
                boxes.Add(Box(BoxTriggerType.FINISH, w.PointOn(P(fb), bottom), new Vector3(PieceMeshes.BASKET_RADIUS * 0.9f), w.HeadingOfPiece(P(fb))));
                break;
            default:
                // The box is centred across the lanes only on the first piece, whose width is
                // known here; further on it sits on lane 0. A three-lane entry gives x = 1 and a
                // scale of 3.4.
                int at = d.ActionPiece;
                float atMid = at == 0 ? mid : 0f;
                var action = Box(BoxTriggerType.BOT_ACTION, w.PointOn(P(at), new Vector3(atMid, -0.1f, -1.5f)), new Vector3(w.FirstWidth + 0.4f, 1f, 1f), w.HeadingOfPiece(P(at)));
                action.randomDelaySecs = 1f;
                // A segment has one type, so at most one of these chances is 1; the remaining race
                // types leave them all at 0.
                action.chanceSpeedBooster = d.Type == Segment.SegmentType.SPEED ? 1 : 0;
                action.chanceJumpBooster = d.Type == Segment.SegmentType.JUMP ? 1 : 0;
                action.chanceShrinkBooster = d.Type == Segment.SegmentType.SHRINK ? 1 : 0;
                action.chanceGhostBooster = d.Type == Segment.SegmentType.GHOST ? 1 : 0;
                boxes.Add(action);
                if (d.Type is Segment.SegmentType.JUMP or Segment.SegmentType.SHRINK)
                {
                    // This box lies 0.5 along the piece and the action box 1.5, so a marble meets
                    // the zoom first.
                    var zoom = Box(BoxTriggerType.ZOOM_OUT, w.PointOn(P(at), new Vector3(atMid, -0.1f, -0.5f)), new Vector3(w.FirstWidth + 0.4f, 1f, 0.6f), w.HeadingOfPiece(P(at)));
                    zoom.positionFromBall = new SerializableVector3(0, 1.5f, 1f);
                    if (d.Type == Segment.SegmentType.JUMP) zoom.chanceJumpBooster = 1; else zoom.chanceShrinkBooster = 1;
                    boxes.Add(zoom);
                }
                // Tutorial 0 is a real index; only a negative number means there is none.
                if (d.Tutorial >= 0)
                {
                    var tut = Box(BoxTriggerType.TUTORIAL, w.PointOn(0, new Vector3(0, -0.1f, -1f)), new Vector3(1f, 1f, 0.6f), w.HeadingOfPiece(0));
                    tut.triggerIndex = d.Tutorial;
                    boxes.Add(tut);
                }
                ObstacleBoxes(d, w, boxes, dto);
                TankBoxes(d, w, boxes);
                MagnetBox(d, w, boxes);
                // Only the first LOOP gets boxes, and another token must follow it, because the
                // way out is marked on the next piece.
                int loop = Array.IndexOf(tokens, "LOOP");
                if (loop >= 0)
                {
                    boxes.Add(Box(BoxTriggerType.SUPERLOOP_IN, w.PointOn(P(loop), new Vector3(0, -0.1f, -0.3f)), new Vector3(0.6f, 0.8f, 0.4f), w.HeadingOfPiece(P(loop))));
                    boxes.Add(Box(BoxTriggerType.SUPERLOOP_OUT, w.PointOn(P(loop + 1), new Vector3(0, -0.1f, -0.6f)), new Vector3(0.6f, 0.8f, 0.4f), w.HeadingOfPiece(P(loop + 1))));
                }
                break;
        }
        // The hash is worked out by hand because string.GetHashCode differs from one run to the
        // next, which would move the decorations each time. An id of "7" gives 17 * 31 + 55 = 582.
        int seed = d.Id.Aggregate(17, (h, c) => h * 31 + c);
        var rnd = new Random(seed);
        var kinds = Enum.GetValues<Decoration.DecoType>();
        for (int i = 0; i < (MenuDesigns.IsMenu(d) ? 0 : 1); i++)
        {
            // Both sides stand 2.6 from the outermost lane: with three lanes the last is at x = 2
            // and the right side at 4.6.
            float side = rnd.Next(2) == 0 ? -2.6f : w.FirstWidth + 1.6f;
            decorations.Add(new DecorationDto
            {
                type = kinds[rnd.Next(kinds.Length)],
                position = new SerializableVector3(w.PointOn(0, new Vector3(side, -1.6f, -2f - 2f * i))),
                scale = new SerializableVector3(1, 1, 1),
                rotation = new SerializableVector3(0, rnd.Next(4) * 90f, 0),
            });
        }
        dto.boxTriggers = new BoxTriggerArray { triggers = boxes.ToArray() };
        dto.decorations = new DecorationArray { decorations = decorations.ToArray() };
        return dto;
    }

    /// <summary>Gadget boxes of the obstacle pieces, and a closer camera over each obstacle that the next piece gives back.</summary>
    static void ObstacleBoxes(SegmentDesign d, PieceWriter w, List<BoxTriggerDto> boxes, SegmentDto dto)
    {
        var cams = new List<TriggerCameraPosFromBallDto>();
        for (int i = 0; i < d.Tokens.Length; i++)
        {
            string kind = d.Tokens[i];
            if (!ObstacleKinds.IsObstacle(kind)) continue;
            int piece = w.TokenPieces[i];
            int h = w.HeadingOfPiece(piece);
            // Follows a piece that falls 1 while it runs 4 forward, t being the share of its
            // length: t = 0.25 gives (0, -0.35, -1).
            Vector3 On(float t, float up = -0.1f) => w.PointOn(piece, new Vector3(0, up - t * 1f, -4f * t));
            if (kind == "TELEPORT_EXIT")
                boxes.Add(Box(BoxTriggerType.TELEPORT, On(0.15f), new Vector3(0.7f, 0.8f, 0.3f), h));
            if (kind == "FROG_MONSTER")
            {
                // The mouth opens at 0.02 of the way, well ahead of the box at 0.25, so a marble
                // sets it off first.
                boxes.Add(Box(BoxTriggerType.FROG_MONSTER_OPEN_MOUTH, On(0.02f), new Vector3(0.7f, 0.8f, 0.3f), h));
                boxes.Add(Box(BoxTriggerType.FROG_MONSTER, On(0.25f), new Vector3(0.7f, 0.8f, 0.3f), h));
            }
            cams.Add(CameraBox(On(0f), h, new Vector3(-0.25f, 0.45f, -0.45f)));
            // The next token's piece is used rather than the next placed one, so after a box
            // switch the view returns beyond the merge. An obstacle in last place gets no such
            // box.
            if (i + 1 < d.Tokens.Length) cams.Add(CameraBox(w.PointOn(w.TokenPieces[i + 1], new Vector3(0, -0.1f, -0.5f)), w.HeadingOfPiece(w.TokenPieces[i + 1]), Segment.DEFAULT_CAMERA_POSITION_FROM_BALL));
        }
        if (cams.Count > 0) dto.triggersCameraPosFromBall = new TriggerCameraPosFromBallArray { triggers = cams.ToArray() };
    }

    /// <summary>
    /// A floor box where the marbles roll out of their pipes onto a tank's flat floor (the first tank piece after a
    /// pipe) and a hole box at each funnel's mouth, where the tank lets them down into one pipe again.
    /// </summary>
    static void TankBoxes(SegmentDesign d, PieceWriter w, List<BoxTriggerDto> boxes)
    {
        for (int i = 0; i < d.Tokens.Length; i++)
        {
            if (d.Tokens[i] is not ("W" or "F2" or "F3")) continue;
            int piece = w.TokenPieces[i];
            int lanes = BlockKit.TypeRecord(w.Placed[piece].type).startConnectors.offsets.Length;
            int h = w.HeadingOfPiece(piece);
            // A tank piece that opens the segment counts as coming after a pipe. In "J3 W F3" the
            // W gets the floor box and the F3 only the hole box, while a lone funnel gets both.
            bool afterPipe = i == 0 || d.Tokens[i - 1] is not ("W" or "F2" or "F3");
            if (afterPipe)
                boxes.Add(Box(BoxTriggerType.HIT_FLOOR, w.PointOn(piece, new Vector3((lanes - 1) * 0.5f, -0.2f, -0.4f)), new Vector3(lanes + 0.2f, 0.8f, 0.4f), h));
            if (d.Tokens[i] != "W")
                boxes.Add(Box(BoxTriggerType.TANK_HOLE, w.PointOn(piece, new Vector3(0, -1.1f, -3.7f)), new Vector3(0.8f, 0.8f, 0.4f), h));
        }
    }

    /// <summary>Magnet kind that catches a shrunk marble, holds it on its point and lets it go straight on at its minimum speed.</summary>
    public const int MAGNET_HOLD = 1;

    /// <summary>
    /// Shrink segments: a magnet on the last one-lane straight that heads forward (the magnet lets its marbles go along
    /// the world's forward axis, which a segment's forward heading is), after the piece where the shrinks are fired.
    /// It holds the shrunk marbles only; the others roll through.
    /// </summary>
    static void MagnetBox(SegmentDesign d, PieceWriter w, List<BoxTriggerDto> boxes)
    {
        if (d.Type != Segment.SegmentType.SHRINK) return;
        // Searching from the end finds the last fitting straight, and token 0 is never tried. When
        // none fits, the segment simply has no magnet.
        for (int i = d.Tokens.Length - 1; i > 0; i--)
        {
            int piece = w.TokenPieces[i];
            // The type name is checked as well as the token, because "S" on a wider track lays a
            // wide straight.
            if (d.Tokens[i] != "S" || w.Placed[piece].type != "PIPE_STRAIGHT" || w.HeadingOfPiece(piece) != 0 || piece <= w.TokenPieces[d.ActionPiece]) continue;
            // half-way down the straight, where a marble's centre rolls
            var target = w.PointOn(piece, new Vector3(0, LaneCurves.Height(0.5f, 1f, 4f) - KitConstants.DOT_DEPTH, -2f));
            // Heading 0 can be fixed here because the search accepts no other.
            var magnet = Box(BoxTriggerType.MAGNET, target, new Vector3(0.6f, 0.6f, 0.8f), 0);
            // This field holds the magnet's kind here, whereas on a tutorial box it holds the
            // tutorial's number.
            magnet.triggerIndex = MAGNET_HOLD;
            boxes.Add(magnet);
            return;
        }
    }

    /// <summary>
    /// The heading counts quarter turns, as in PieceWriter, so 3 becomes 270 degrees. The box
    /// position is in segment space, but fromBall is an offset from the marble.
    /// </summary>
    static TriggerCameraPosFromBallDto CameraBox(Vector3 at, int heading, Vector3 fromBall) => new()
    {
        position = new SerializableVector3(at),
        rotation = new SerializableVector3(0, 90f * heading, 0),
        scale = new SerializableVector3(1f, 1f, 0.4f),
        positionFromBall = new SerializableVector3(fromBall),
    };

    static BoxTriggerDto Box(BoxTriggerType type, Vector3 at, Vector3 scale, int heading) => new()
    {
        triggerType = type,
        position = new SerializableVector3(at),
        scale = new SerializableVector3(scale),
        rotation = new SerializableVector3(0, 90f * heading, 0),
    };

    /// <summary>Six places in the start tray, lane by lane, rows 0.4 apart from near the closed end.</summary>
    static void StartGrid(SegmentDto dto, int width)
    {
        var positions = new List<SerializableVector3>();
        // Lanes fill before rows, so the width must be at least 1. With two lanes, k = 3 is row 1,
        // lane 1, at s = 0.85; with one lane the sixth marble stands at s = 2.45.
        for (int k = 0; positions.Count < GRID_MARBLES; k++)
        {
            int row = k / width, lane = k % width;
            float s = 0.45f + 0.4f * row;
            // The height follows the tray's slope down to where a marble's centre rolls, raised by
            // 0.02.
            positions.Add(new SerializableVector3(lane, -KitConstants.END_SLOPE * s - KitConstants.DOT_DEPTH + 0.02f, -s));
        }
        dto.ballPositions = new BallPositionsArray { ballsPositions = positions.ToArray() };
        // One zero rotation per place keeps both arrays the same length.
        dto.ballRotations = new BallRotationsArray { ballsRotations = positions.Select(_ => new SerializableVector3(0, 0, 0)).ToArray() };
    }

    /// <summary>Pieces that are not neighbours must keep their lanes apart.</summary>
    public static void CheckOverlap(string what, List<Vector3[]> dotsByPiece, Func<int, int, bool> meet, float minDistance = 0.8f)
    {
        // Consecutive pieces touch at their connector and would fail the test, so j starts two
        // further on, and meet excuses the other joins. A gap of exactly minDistance passes, and
        // the first pair that is too close throws.
        for (int i = 0; i < dotsByPiece.Count; i++)
            for (int j = i + 2; j < dotsByPiece.Count; j++)
                if (!meet(i, j))
                foreach (var a in dotsByPiece[i])
                    foreach (var b in dotsByPiece[j])
                        if (Vector3.DistanceSquared(a, b) < minDistance * minDistance)
                            throw new InvalidOperationException($"{what}: pieces {i} and {j} come too close at {a}");
    }
}
