/*
 * Checks how obstacle contacts are relayed to marbles, and which meshes the colour and material
 * helpers touch. The relay test builds bare objects after RaceTestWorld.Init, while the painting,
 * material, gadget and piano tests open an ObstacleWorld, whose constructor resets static state
 * and registers the templates, and dispose it when they end. Colours are compared through mesh
 * UVs, because a block colour is a point on the shared palette that BlockColours.UVOf returns. The
 * second class follows the linked list of coarser meshes behind a round part and compares each
 * link with the finest one.
 */
using System.Numerics;
using Rolvex.Tests.Support;
using Rolvex.Engine;
using Rolvex.Race;
using Rolvex.Tests.Race;
using Xunit;

namespace Rolvex.Tests.Obstacles;

/// <summary>The contact relays and the painting helpers shared by the obstacles.</summary>
public class RelayAndPaintTests
{
    /// <summary>
    /// Keeps the marbles in order of arrival, repeats included, so the test can check both how many
    /// were handed on and which came first.
    /// </summary>
    sealed class Counting : ShufflerBase
    {
        public readonly List<Ball> touched = new();
        public override void ballCollisionFromTrigger(Ball ball) => touched.Add(ball);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void A_relay_hands_on_marbles_only_and_with_once_only_just_the_first(bool onlyOnce, int relayed)
    {
        RaceTestWorld.Init();
        var obstacle = new GameObject("obstacle").AddComponent<Counting>();
        var relay = new GameObject("relay").AddComponent<ShufflerCollisionTrigger>();
        relay.shuffler = obstacle.GameObject;
        relay.onlyOnce = onlyOnce;
        var a = RaceTestWorld.MakeBall(0);
        var b = RaceTestWorld.MakeBall(1);
        // The wall goes in before the marbles to show that a collider without a marble does not
        // use up a once-only relay: triggered stays false and marble a is still handed on.
        relay.Relay(new GameObject("wall").AddComponent<BoxCollider>());
        Assert.False(relay.triggered);
        relay.Relay(a);
        relay.Relay(b);
        Assert.Equal(relayed, obstacle.touched.Count);
        Assert.Same(a, obstacle.touched[0]);

        // Both handlers hang on one event and run in the order they were added. The plain collider
        // must add no entry, so the list holds exactly the two lines for b, whose index is 1.
        var box = new GameObject("box").AddComponent<SimpleTriggerBox>();
        var hits = new List<string>();
        box.onBallHit += m => hits.Add("first " + m.index);
        box.onBallHit += m => hits.Add("second " + m.index);
        box.Enter(new GameObject("other").AddComponent<BoxCollider>());
        box.Enter(b);
        Assert.Equal(new[] { "first 1", "second 1" }, hits);
    }

    [Fact]
    [ExpectsLoggedError("trying to change colour to an empty/null object", "the missing part is the case")]
    public void Painting_skips_a_missing_part_with_one_error_line_and_paints_the_others()
    {
        using var w = new ObstacleWorld();
        var root = new GameObject("Shuffler01");
        // The ramp is the one part under the root, so the other parts setColour looks for are
        // absent. It starts green, so finding purple later proves that it was repainted in spite
        // of them.
        var ramp = ObstacleParts.Box(root.Transform, "Shuffler01_Ramp", Vector3.Zero, Vector3.One, ObstacleParts.Paint(Block.BlockColour.Green));
        var s = root.AddComponent<Shuffler01>();
        s.setColour(Block.BlockColour.Purple);
        Assert.Equal(Rolvex.Core.BlockColours.UVOf((int)Block.BlockColour.Purple), ramp.GetComponent<MeshRenderer>().Mesh.Uvs[0]);
        Assert.True(w.Engine.Logged(LogLevel.Error, ShufflerUtils.MISSING_OBJECT));
    }

    [Fact]
    public void A_new_material_leaves_children_on_the_transparent_material_alone()
    {
        using var w = new ObstacleWorld();
        var root = new GameObject("root");
        root.AddComponent<MeshRenderer>();
        var plain = new GameObject("plain", root.Transform).AddComponent<MeshRenderer>();
        var glass = new GameObject("glass", root.Transform).AddComponent<MeshRenderer>();
        glass.SharedMaterial = TrackTemplates.transparentMaterial;
        // Sits two levels below the root, under a child that does get the new material, to show
        // that SetMaterial reaches the root and its direct children and goes no deeper.
        var deep = new GameObject("deep", plain.Transform).AddComponent<MeshRenderer>();
        var mat = new Material(Shaders.Lit, "new");
        ShufflerUtils.SetMaterial(root, mat);
        Assert.Same(mat, root.GetComponent<MeshRenderer>().SharedMaterial);
        Assert.Same(mat, plain.SharedMaterial);
        Assert.Same(TrackTemplates.transparentMaterial, glass.SharedMaterial);
        Assert.NotSame(mat, deep.SharedMaterial);
    }

    [Fact]
    public void A_gadget_block_painted_blank_keeps_its_colours_and_a_yellow_one_is_painted_yellow_whatever_is_asked()
    {
        using var w = new ObstacleWorld();
        var go = w.Block("SHUFFLER_RAMP_BAR");
        var block = go.GetComponent<Block>();
        var bar = go.Transform.Find("Shuffler01_Bar").GameObject.GetComponent<MeshRenderer>();
        var before = bar.Mesh.Uvs[0];
        block.SetColour(Block.BlockColour.Blank);
        Assert.Equal(before, bar.Mesh.Uvs[0]);
        // The block's own yellow overrides the argument: red is asked for, yellow is what the bar
        // must show.
        block.colour = Block.BlockColour.Yellow;
        block.SetColour(Block.BlockColour.Red);
        Assert.Equal(Rolvex.Core.BlockColours.UVOf((int)Block.BlockColour.Yellow), bar.Mesh.Uvs[0]);
    }

    [Fact]
    public void The_piano_gives_its_block_one_guide_dot_a_key_in_key_order()
    {
        using var w = new ObstacleWorld();
        var go = w.Block("SHUFFLER_PIANO");
        var piano = go.GetComponent<Shuffler06>();
        var block = go.GetComponent<Block>();
        block.initialise();
        // The sequences are compared item by item, so a missing dot, an extra one or two swapped
        // keys would fail.
        Assert.Equal(piano.keys.Select(k => k.LocalPosition), block.guideDotsLocal);
    }
}

public class ObstacleBallLooksTests
{
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(0.2f, 0.9f, 0.4f)]
    public void A_ball_stands_in_coarser_as_it_shrinks_on_screen_with_the_same_bounds_and_paint(float x, float y, float z)
    {
        // One case has equal half sizes, a true ball; the other has three different ones, so a
        // coarser copy that mixed up its axes would show in the bounds.
        RaceTestWorld.Init();
        var half = new Vector3(x, y, z);
        var uv = ObstacleParts.Paint(Block.BlockColour.Green);
        var mesh = ObstacleParts.Round(new GameObject("parent").Transform, "ball", Vector3.Zero, half, uv).GetComponent<MeshRenderer>().Mesh;
        var (min, max) = mesh.Bounds();
        float below = float.MaxValue;
        int copies = 0;
        for (var near = mesh; near.Far != null; near = near.Far, copies++)
        {
            var far = near.Far;
            // Each link must switch at least one pixel lower than the one before, and never under
            // 1. After a first threshold of 40, say, the next has to lie between 1 and 39; the
            // first has no real upper limit, as below starts at float.MaxValue.
            Assert.InRange(near.FarBelowPixels, 1f, below - 1f);
            below = near.FarBelowPixels;
            Assert.True(far.TriangleCount < near.TriangleCount, $"{far.TriangleCount} triangles under {near.TriangleCount}");
            var (fmin, fmax) = far.Bounds();
            Assert.True(Vector3.Distance(fmin, min) < 1e-3f && Vector3.Distance(fmax, max) < 1e-3f, $"bounds {fmin}..{fmax} against {min}..{max}");
            Assert.All(far.Uvs, u => Assert.Equal(uv, u));
        }
        // A mesh with no coarser copy would skip the loop and its checks, so at least one link is
        // required.
        Assert.True(copies > 0);
    }
}
