using System.Numerics;
using Rolvex.Engine;
using Rolvex.JsonDtos;

namespace Rolvex;

// Assembly of segment lists into tracks: creation, turning by turn markers, joining and snapping.
public static partial class TrackUtils
{
    /// <summary>Creates a segment object named TYPE_id and reconstructs it; made a child of the track when one is given.</summary>
    public static Segment NewSegment(SegmentDto dto, Block.BlockColour colour, IEnumerable<BlockTypeDto> types, GameObject newTrack)
    {
        // Built in place under the track root, which stands at the origin without rotation while it is assembled.
        var go = new GameObject(dto.type + "_" + dto.id, newTrack?.Transform);
        var segment = go.AddComponent<Segment>();
        segment.ReconstructSegment(dto, colour, types);
        return segment;
    }

    public static Segment SegmentFromDto(SegmentDto dto, Block.BlockColour trackColour, GameObject newTrack) =>
        NewSegment(dto, trackColour, LevelsManager.GetBlockTypes(), newTrack);

    public static GameObject CreateEmptyTrack()
    {
        var root = Templates.Instantiate(LevelsManager.BASE_LEVEL);
        if (root == null) { Log.Error("Prefab for " + LevelsManager.BASE_LEVEL + " has not been found."); return null; }
        root.Transform.SetParent(null, false);
        root.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        return root;
    }

    public static List<Segment> AddAllSegmentsToTrack(List<SegmentDto> newSegmentDtos, Block.BlockColour trackColour, GameObject track)
    {
        var result = new List<Segment>();
        float angle = 0;
        for (int i = 0; i < newSegmentDtos.Count; i++)
        {
            var s = SegmentFromDto(newSegmentDtos[i], trackColour, track);
            result.Add(s);
            if (i == 0) continue;
            foreach (var marker in newSegmentDtos[i - 1].triggersSegmentEndingOrientation.triggers ?? Array.Empty<TriggerSegmentEndingOrientationDto>())
                angle += (float)marker.orientation;
            s.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathUtil.Deg2Rad) * s.Transform.Rotation;
        }
        return result;
    }

    /// <summary>The exit of a segment: the "ConnectorEnd" child of its last block with the smallest world x.</summary>
    public static Transform ExitConnector(Segment s) => SmallestX(s.last, Block.TAG_CONNECTOR_END);

    /// <summary>The entry of a segment: the "ConnectorStart" child of its first block with the smallest world x.</summary>
    public static Transform EntryConnector(Segment s) => SmallestX(s.first, Block.TAG_CONNECTOR_START);

    static Transform SmallestX(Block b, string tag)
    {
        if (b == null) return null;
        Transform best = null;
        foreach (var c in b.Transform.Children)
            if (c.GameObject.CompareTag(tag) && (best == null || c.Position.X < best.Position.X)) best = c;
        return best;
    }

    /// <summary>Moves <paramref name="next"/> so that its entry meets the exit of <paramref name="previous"/>, then snaps it to whole units.</summary>
    public static bool JoinSegments(Segment previous, Segment next)
    {
        var exit = ExitConnector(previous);
        var entry = EntryConnector(next);
        if (exit == null || entry == null) return false;
        next.Reposition(next.Transform.Position + exit.Position - entry.Position);
        var p = next.Transform.Position;
        next.Reposition(new Vector3(RoundEven(p.X), RoundEven(p.Y), RoundEven(p.Z)));
        return true;
    }

    static float RoundEven(float v) => (float)Math.Round(v, MidpointRounding.ToEven);

    public static void PositionAllSegmentsOnTrack(List<Segment> segments, out string errorMsg)
    {
        errorMsg = "";
        if (segments == null || segments.Count == 0) return;
        segments[0].Transform.Position = segments[0].type == Segment.SegmentType.MENUSTART ? new Vector3(-6, 0, 4) : Vector3.Zero;
        for (int i = 1; i < segments.Count; i++)
        {
            if (ExitConnector(segments[i - 1]) == null) { errorMsg = "No end connector found"; return; }
            if (EntryConnector(segments[i]) == null) { errorMsg = "No start connector found"; return; }
            JoinSegments(segments[i - 1], segments[i]);
        }
    }

    public static GameObject CreateTrack(List<SegmentDto> newSegmentDtos, Block.BlockColour trackColour, out string err)
    {
        var root = CreateEmptyTrack();
        err = root == null ? "No track template" : "";
        if (root == null) return null;
        var segments = AddAllSegmentsToTrack(newSegmentDtos, trackColour, root);
        PositionAllSegmentsOnTrack(segments, out err);
        return root;
    }

    public static GameObject CreateLevelFromString(string text, List<SegmentDto> existingDtos, Block.BlockColour trackColour, out string errorMsg)
    {
        if (string.IsNullOrEmpty(text)) { errorMsg = "Empty string"; return null; }
        if (!TryValidateSegString(text, existingDtos, out errorMsg)) return null;
        var copies = new List<SegmentDto>();
        foreach (var token in text.Split('.'))
        {
            TryDecodeColour(token, out var colour, out var id);
            var copy = CloneSegmentDto(existingDtos.First(d => d.id == id));
            copy.colour = colour;
            copies.Add(copy);
        }
        if (!TryValidateTrack(copies, out _, out errorMsg)) return null;
        var root = CreateTrack(copies, trackColour, out var err);
        if (!string.IsNullOrEmpty(err))
        {
            errorMsg = err;
            if (root != null) GameObject.DestroyImmediate(root);
            return null;
        }
        errorMsg = "";
        return root;
    }
}
