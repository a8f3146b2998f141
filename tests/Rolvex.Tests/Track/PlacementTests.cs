/*
 * Checks how TrackUtils joins segments by their connectors and rebuilds a segment from its record,
 * and how LEDs are placed and meshes combined. The joining tests use bare segments from
 * SegmentWith, whose connectors sit at chosen points, so the expected positions can be worked out
 * by hand. The others build from records or from the base level template. Objects are created
 * inside a TrackWorld that each test opens first.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.JsonDtos;
using Xunit;

namespace Rolvex.Tests.Tracks;

public class PlacementTests
{
    /// <summary>
    /// One block serves as both first and last, so entry and exit connectors are looked up on the
    /// same object. Passing no connectors gives a segment that cannot be joined at either end.
    /// </summary>
    static Segment SegmentWith(string name, params (string tag, Vector3 local)[] connectors)
    {
        var s = new GameObject(name).AddComponent<Segment>();
        var b = new GameObject("block", s.Transform).AddComponent<Block>();
        foreach (var (tag, at) in connectors) Block.CreateConnector(b.GameObject, tag).Transform.LocalPosition = at;
        s.first = s.last = b;
        return s;
    }

    [Fact]
    public void Joining_moves_the_entry_onto_the_exit_and_snaps_to_whole_units()
    {
        using var w = new TrackWorld();
        var two = SegmentWith("two", (Block.TAG_CONNECTOR_END, new Vector3(5, 0, 0)), (Block.TAG_CONNECTOR_END, new Vector3(3.4f, -1.2f, 7.5f)));
        var three = SegmentWith("three", (Block.TAG_CONNECTOR_START, new Vector3(0.2f, 0.1f, 0)));
        var target = new GameObject("cam", three.Transform).AddComponent<SetCameraPositionPriority>();
        target.GameObject.SetActive(false);
        target.position = new Vector3(1, 1, 1);
        Assert.True(TrackUtils.JoinSegments(two, three));
        // The exit with the smaller x, (3.4, -1.2, 7.5), is used. Taking off the entry's (0.2,
        // 0.1, 0) leaves (3.2, -1.3, 7.5), which rounds to (3, -1, 8).
        Assert.Equal(new Vector3(3, -1, 8), three.Transform.Position);
        // The camera position moves with its segment although its object is inactive: (1, 1, 1) +
        // (3, -1, 8) = (4, 0, 9).
        Assert.True(Vector3.Distance(new Vector3(4, 0, 9), target.position) < 1e-5f);
    }

    [Fact]
    public void The_exit_with_the_smallest_x_is_used_and_missing_connectors_are_reported()
    {
        using var w = new TrackWorld();
        var a = SegmentWith("a", (Block.TAG_CONNECTOR_END, new Vector3(1, 0, -4)), (Block.TAG_CONNECTOR_END, new Vector3(-2, 0, -4)));
        var b = SegmentWith("b", (Block.TAG_CONNECTOR_START, Vector3.Zero));
        Assert.Equal(-2, TrackUtils.ExitConnector(a).Position.X);
        TrackUtils.PositionAllSegmentsOnTrack(new List<Segment> { a, b }, out var err);
        Assert.Equal("", err);
        Assert.Equal(new Vector3(-2, 0, -4), b.Transform.Position);
        // Without connectors, c fails in either place: as the follower it has no start to attach,
        // as the leader no end to attach to. An empty err means success.
        var c = SegmentWith("c");
        TrackUtils.PositionAllSegmentsOnTrack(new List<Segment> { a, c }, out err);
        Assert.Equal("No start connector found", err);
        TrackUtils.PositionAllSegmentsOnTrack(new List<Segment> { c, a }, out err);
        Assert.Equal("No end connector found", err);
        Assert.Null(TrackUtils.CreateLevelFromString("", new List<SegmentDto>(), Block.BlockColour.Blue, out err));
        Assert.Equal("Empty string", err);
    }

    [Fact]
    public void Reconstruction_finds_first_and_last_blocks_defaults_the_camera_and_keeps_own_colours_when_blank()
    {
        using var w = new TrackWorld();
        var dto = TrackWorld.Seg("5", Segment.SegmentType.SPEED);
        BlockDto B(uint index, uint step, float z) => new() { typeName = "PIPE_STRAIGHT", index = index, step = step, position = new SerializableVector3(0, 0, z), colour = Block.BlockColour.Purple };
        // The indexes are deliberately out of line with the steps: the lowest index, 3, belongs to
        // the middle block, so picking the first block by index would fail.
        dto.blocks = new BlockArray { blocks = new[] { B(5, 0, 0), B(3, 2, -4), B(9, 4, -8) } };
        var s = TrackUtils.NewSegment(dto, Block.BlockColour.Blank, BlockKit.TypeRecords, null);
        // The built block is traced back to its record through z, which differs for each of the
        // three.
        Assert.Equal(5u, dto.blocks.blocks.First(b => b.position.z == s.first.Transform.LocalPosition.Z).index);
        Assert.Equal(-8f, s.last.Transform.LocalPosition.Z);
        // The record gives no camera position yet, so the default applies; once it is set below,
        // the record's own value wins.
        Assert.Equal(Segment.DEFAULT_CAMERA_POSITION_FROM_BALL, s.cameraPositionFromBall);
        Assert.All(s.GameObject.GetComponentsInChildren<Block>(), b => Assert.Equal(Block.BlockColour.Purple, b.colour));
        dto.cameraPositionFromBall = new SerializableVector3(0, 1, 0);
        Assert.Equal(new Vector3(0, 1, 0), TrackUtils.NewSegment(dto, Block.BlockColour.Red, BlockKit.TypeRecords, null).cameraPositionFromBall);
    }

    [Theory]
    [InlineData(7, 4)]
    [InlineData(12, 5)]
    public void Zoom_out_rows_light_every_other_dot_of_the_first_ten(int dots, int leds)
    {
        using var w = new TrackWorld();
        var s = TrackUtils.NewSegment(TrackWorld.Seg("5", Segment.SegmentType.JUMP), Block.BlockColour.Blank, BlockKit.TypeRecords, null);
        var lane = Enumerable.Range(0, dots).Select(i => new Vector3(0, 0, -0.5f * i)).ToArray();
        // Seven dots light numbers 0, 2, 4 and 6. Twelve are cut to the first ten, so 0, 2, 4, 6
        // and 8 light and the count stops at five.
        Assert.Equal(leds, Segment.placeLedsAlongDots(s, lane, Block.BlockColour.Yellow, new Vector3(1, 0, 0)).Count);
    }

    [Fact]
    public void Combined_meshes_split_at_the_vertex_limit()
    {
        using var w = new TrackWorld();
        var root = Templates.Instantiate(LevelsManager.BASE_LEVEL);
        var track = root.GetComponent<Rolvex.Track>();
        // Only the vertex counts matter here, so the meshes hold zeroed vertices and nothing else.
        List<MeshRenderer> Parts(params int[] counts) => counts.Select(n =>
        {
            var r = new GameObject("m", root.Transform).AddComponent<MeshRenderer>();
            r.Mesh = new Mesh { Vertices = new Vector3[n] };
            return r;
        }).ToList();
        int[] Combined(string suffix) => root.GetComponentsInChildren<MeshRenderer>(true)
            .Where(r => r.GameObject.Name == "combined_mesh" + suffix + "_track_instance").Select(r => r.Mesh.Vertices.Length).ToArray();
        // Adding 30000 to 40000 would pass the limit, so a second mesh is begun, which also has
        // room for the 10000. The suffix appears in lower case in the object's name.
        track.CombineAllMeshes(Parts(40000, 30000, 10000), "_LOCKED", false);
        Assert.Equal(new[] { 40000, 40000 }, Combined("_locked"));
        // A mesh of 70000 does not fit even beside nothing, so the empty mesh begun first is
        // closed with 0 vertices and the large one gets its own.
        track.CombineAllMeshes(Parts(70000), "", true);
        Assert.Equal(new[] { 0, 70000 }, Combined(""));
        Assert.Equal(2, track.meshRendererList.Count);
    }
}
