/*
 * Checks how PathBuilder numbers, links and colours blocks, and how blocks then take paint, pass
 * it to gadgets and split their guide dots into lanes. Make creates blocks at given positions,
 * Build runs a builder from the first of them, and the tests read the path and colourGroup left on
 * each block. The painting, gadget and lane tests run no builder and set up what they need by
 * hand. A TrackWorld is opened before any object is made and disposed when the test ends.
 */
using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.JsonDtos;
using Xunit;

namespace Rolvex.Tests.Tracks;

public class PathGraphTests
{
    /// <summary>
    /// The record carries no in or out indexes, so a builder can link these blocks only by where
    /// their ends meet. The rule is cast to uint because the record stores it as a number.
    /// </summary>
    static Block Make(GameObject root, string type, Vector3 at, Block.BlockNewColourAction rule = Block.BlockNewColourAction.NONE)
    {
        var b = Segment.CreateBlock(root.Transform, new BlockDto { typeName = type, position = at, colour = Block.BlockColour.Blank, startsNewColour = (uint)rule }, null, BlockKit.TypeRecords.ToList());
        return b;
    }

    /// <summary>
    /// Track.allPathSegments is static, so it is replaced with an empty dictionary before build;
    /// paths from an earlier build would otherwise still be in it.
    /// </summary>
    static PathBuilder Build(Block first, PathBuilderUniqueIndex unique = PathBuilderUniqueIndex.UNIQUE_1)
    {
        var pb = first.GameObject.AddComponent<PathBuilder>();
        pb.uniqueIndex = unique;
        Rolvex.Track.allPathSegments = new Dictionary<uint, PathSegment>();
        pb.build(new Dictionary<Block, bool>());
        return pb;
    }

    [Fact]
    public void A_chain_is_numbered_depth_first_with_the_builder_bits_and_ends_at_its_last_block()
    {
        using var w = new TrackWorld();
        var root = new GameObject("root");
        var a = Make(root, "PIPE_STRAIGHT", Vector3.Zero);
        // Each pipe is placed one down and four along -Z from the last, where the exit of the one
        // before meets its entry.
        var b = Make(root, "PIPE_STRAIGHT", new Vector3(0, -1, -4));
        var c = Make(root, "PIPE_STRAIGHT", new Vector3(0, -2, -8));
        var pb = Build(a);
        Assert.Equal(new uint[] { 0, 1, 2 }, new[] { a, b, c }.Select(x => x.path.step));
        // The index is the visit number with the builder's bits on top: UNIQUE_1 gives 4096 + 0,
        // 1, 2. The step carries no such bits, and totalIndexes counts the three visits.
        Assert.Equal(new uint[] { 4096, 4097, 4098 }, new[] { a, b, c }.Select(x => x.path.index));
        Assert.Same(c.path, pb.End);
        Assert.Equal(3u, pb.totalIndexes);
        Assert.Same(b.path, Rolvex.Track.allPathSegments[4097]);
        Assert.Empty(a.GameObject.GetComponentsInChildren<gizmo>(true));
        Assert.Equal(new Vector3(0, -1, -4), b.path.inPos);
        // The direction is a unit vector: a leads from (0, 0, 0) to b's entry at (0, -1, -4), and
        // that difference is normalised.
        Assert.Equal(Vector3.Normalize(new Vector3(0, -1, -4)), a.GetDirection());
    }

    [Fact]
    public void A_fork_numbers_the_merge_through_its_first_branch_and_colours_it_after_both()
    {
        using var w = new TrackWorld();
        var root = new GameObject("root");
        var a = Make(root, "JUNCTION_1TO2", Vector3.Zero);
        var b = Make(root, "PIPE_STRAIGHT", new Vector3(0, -1, -4), Block.BlockNewColourAction.NEW_BRANCH_COLOUR);
        var c = Make(root, "PIPE_STRAIGHT", new Vector3(1, -1, -4), Block.BlockNewColourAction.NEW_BRANCH_COLOUR);
        var d = Make(root, "JUNCTION_2TO1", new Vector3(0, -2, -8));
        var pb = Build(a, PathBuilderUniqueIndex.NONE);
        // NONE adds no builder bits, so the indexes are the bare visit order: a, then b, on
        // through b to d, and only then back to c. Steps count links from the start instead, which
        // gives d step 2 and c step 1.
        Assert.Equal(new uint[] { 0, 1, 2, 3 }, new[] { a, b, d, c }.Select(x => x.path.index));
        Assert.Equal(2u, d.path.step);
        Assert.Equal(1u, c.path.step);
        Assert.Same(d.path, pb.End);
        Assert.Equal(new[] { b.path, c.path }, d.path.ins);
        // Branch b gets group 1 and branch c group 2. The merge d is numbered while b's branch is
        // followed, yet it has group 2, so its colour must be settled after c has been visited.
        Assert.Equal(new[] { 0, 1, 2, 2 }, new[] { a, b, c, d }.Select(x => x.colourGroup));
        Assert.Equal(2, pb.currentPathBuilderColour);
        // The search starts with a distance of 0.01, and the blocks are all much further than that
        // from (50, 50, 50), so none is returned and dot keeps its default.
        float far = 0.01f;
        Assert.Null(pb.getClosestBlock(new Vector3(50, 50, 50), out var dot, ref far));
        Assert.Equal(default, dot);
    }

    [Fact]
    public void Two_exits_touching_one_entry_make_one_link_and_rules_change_colour_groups()
    {
        using var w = new TrackWorld();
        var root = new GameObject("root");
        var a = Make(root, "PIPE_STRAIGHT", Vector3.Zero);
        var b = Make(root, "PIPE_STRAIGHT", new Vector3(0, -1, -4), Block.BlockNewColourAction.NEW_BRANCH_COLOUR);
        var c = Make(root, "PIPE_STRAIGHT", new Vector3(0, -2, -8), Block.BlockNewColourAction.NEW_PATH_COLOUR);
        // This second exit is 0.1 away from b's entry, close enough to match it as the pipe's own
        // exit does. Both lead to the same block, so a must still have a single out.
        Block.CreateEndingPoint(a.GameObject).Transform.LocalPosition = new Vector3(0, -1, -4.1f);
        var pb = Build(a);
        Assert.Single(a.path.outs);
        // Both rules raise the group by one on this unbranched chain, so the groups run 0, 1, 2
        // and the builder ends on 2.
        Assert.Equal(new[] { 0, 1, 2 }, new[] { a, b, c }.Select(x => x.colourGroup));
        Assert.Equal(2, pb.currentPathBuilderColour);
    }

    [Fact]
    public void Painting_offsets_the_track_colour_by_the_colour_group_and_yellow_sticks()
    {
        using var w = new TrackWorld();
        // Set before the level is made and painted, so that the colours expected below start from
        // fixed values.
        Economy.Progression.ActiveLevel = 3;
        Economy.Progression.RaceIndex = 2;
        var root = Templates.Instantiate(LevelsManager.BASE_LEVEL);
        var track = root.GetComponent<Rolvex.Track>();
        var g4 = Make(root, "PIPE_STRAIGHT", Vector3.Zero);
        // The group is assigned by hand because no PathBuilder runs here.
        g4.colourGroup = 4;
        var yellow = Make(root, "PIPE_STRAIGHT", new Vector3(0, -1, -4));
        yellow.colour = Block.BlockColour.Yellow;
        track.PaintAllBlocks();
        Assert.Equal(Block.BlockColour.Green, g4.colour);
        Assert.Equal(Block.BlockColour.Yellow, yellow.colour);
        // A yellow block keeps its colour when told to turn blue, and Blank leaves the green one
        // as it was.
        yellow.SetColour(Block.BlockColour.Blue);
        g4.SetColour(Block.BlockColour.Blank);
        Assert.Equal((Block.BlockColour.Yellow, Block.BlockColour.Green), (yellow.colour, g4.colour));
        // The paint also has to reach the mesh: the first UV inside the predefined colours must be
        // (34, 32) / 1024, about (0.033, 0.031).
        var uv = g4.GameObject.GetComponent<MeshRenderer>().Mesh.Uvs.First(u => SharedAssets.IsInsidePredefinedColours(u));
        Assert.Equal(new Vector2(34, 32) / 1024f, uv);
    }

    /// <summary>
    /// Logs calls as text in one list, so that a single comparison checks which calls came, with
    /// what arguments and in what order. The methods with empty bodies leave no trace in it.
    /// </summary>
    sealed class RecordingGadget : Component, IShuffler
    {
        public readonly List<string> calls = new();
        public void blockInitialise(Block block) => calls.Add("init");
        public void register() => calls.Add("register");
        public void unregister() => calls.Add("unregister");
        public void setColour(Block.BlockColour colour) => calls.Add("colour " + colour);
        public void setColour(int col, int row) => calls.Add($"cell {col},{row}");
        public void ballCollisionFromTrigger(Rolvex.Race.Ball ball) { }
        public void fastForwardPhysics(float fixedDeltaTime) { }
        public float GetCurrentRecordingPosition() => 0;
        public void SetCurrentPlaybackPosition(float time) { }
    }

    [Fact]
    public void A_gadget_block_forwards_its_paint_and_the_track_lists_its_obstacles_in_scene_order()
    {
        using var w = new TrackWorld();
        var root = new GameObject("root");
        var basket = Make(root, "FINISH_BASKET", Vector3.Zero);
        var gadget = basket.GameObject.AddComponent<RecordingGadget>();
        var hidden = new GameObject("off", root.Transform);
        hidden.AddComponent<RecordingGadget>();
        hidden.SetActive(false);
        var own = basket.colour;
        basket.SetColour(Block.BlockColour.Red);
        basket.SetColour(Block.BlockColour.Blank);
        Assert.Equal(own, basket.colour);
        // With the root switched off, the basket's gadget is inactive in the scene but not by its
        // own flag. It must still be registered, while the gadget on the object that is itself
        // switched off must be left out.
        root.SetActive(false);
        TrackObstacles.RegisterAll(root);
        // Red went to the gadget and not to the block's own colour, and Blank was not forwarded.
        // No "init" appears, as the gadget was added after the block had been created.
        Assert.Equal(new[] { "colour Red", "register" }, gadget.calls);
        Assert.Single(TrackObstacles.Collect(root));
    }

    [Fact]
    public void Guide_dots_split_into_lanes_where_they_jump()
    {
        using var w = new TrackWorld();
        var b = new GameObject("b").AddComponent<Block>();
        // The gaps between dots are 0.5, 1.5 and 0.5, so only the middle one counts as a jump and
        // leaves two lanes of two dots.
        b.guideDotsLocal = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 0.5f), new Vector3(0, 0, 2), new Vector3(0, 0, 2.5f) };
        b.extractDotLanes();
        Assert.Equal(2, b.totalLanes);
        Assert.Equal(new[] { 2, 2 }, b.guideDotsLocalLanes.Select(l => l.Length));
    }
}
