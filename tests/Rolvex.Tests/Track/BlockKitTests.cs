/*
 * Checks the block kit against the shape catalogue, type by type, and against the block files in
 * the content folder. The two theories take their rows from Types, so a type added to the
 * catalogue is tested without a change here. They look up a type's record, derive its collision
 * mesh name through PhysicsBase, and test meshes, connectors and guide dots.
 */
using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.JsonDtos;
using Xunit;

namespace Rolvex.Tests.Tracks;

public class BlockKitTests
{
    public static IEnumerable<object[]> Types => ShapeCatalogue.All.Select(s => new object[] { s.TypeName });

    [Theory]
    [MemberData(nameof(Types))]
    public void Each_type_has_its_meshes_dots_and_whole_unit_connectors(string type)
    {
        var dto = BlockKit.TypeRecord(type);
        string phys = BlockKit.PhysicsBase(dto.meshBaseName);
        var render = BlockKit.Find(dto.meshBaseName + "_green");
        var sim = BlockKit.Find(phys + "_sim");
        Assert.NotNull(render);
        Assert.NotNull(sim);
        Assert.Equal(render.Vertices.Length, render.Uvs.Length);
        Assert.True(sim.TriangleCount > 0);
        // The end offsets may be null and then count as none; null start offsets would make the
        // test throw.
        foreach (var c in dto.startConnectors.offsets.Concat(dto.endConnectors.offsets ?? Array.Empty<SerializableVector3>()))
            Assert.True(Segment.IsIntegerVector3(c), $"{type} connector {c}");
        // FINISH_BASKET is exempt from needing a predefined colour in its texture coordinates and
        // from having guide dots.
        if (type != "FINISH_BASKET")
        {
            Assert.Contains(render.Uvs, uv => SharedAssets.IsInsidePredefinedColours(uv));
            Assert.NotNull(Block.Dots01LanesFor(phys));
        }
    }

    [Theory]
    [MemberData(nameof(Types))]
    public void A_marble_on_each_guide_dot_rests_on_the_front_of_the_collision_surface(string type)
    {
        var dto = BlockKit.TypeRecord(type);
        string phys = BlockKit.PhysicsBase(dto.meshBaseName);
        var sim = BlockKit.Find(phys + "_sim");
        // A type without dots passes with no check here; the test above is the one that demands
        // them.
        var dots = Block.Dots01LanesFor(phys) ?? Array.Empty<Vector3>();
        bool closed = ShapeCatalogue.Find(type).ClosedEntry;
        foreach (var dot in dots)
        {
            // the first dot of a start piece lies in its back wall, where no marble can be
            if (closed && dot.Z > -KitConstants.MARBLE_RADIUS) continue;
            // Searches all triangles for the point nearest to the dot, keeping that triangle's
            // normal and the direction from the surface to the dot. On a tie the earlier triangle
            // stays.
            float best = float.MaxValue;
            Vector3 front = default, towards = default;
            for (int i = 0; i < sim.Triangles.Length; i += 3)
            {
                Vector3 a = sim.Vertices[sim.Triangles[i]], b = sim.Vertices[sim.Triangles[i + 1]], c = sim.Vertices[sim.Triangles[i + 2]];
                var p = TriangleMath.ClosestPoint(dot, a, b, c);
                float d = Vector3.Distance(dot, p);
                if (d < best) { best = d; front = Vector3.Cross(b - a, c - a); towards = dot - p; }
            }
            // The dot is a marble's centre, so its distance to the surface must be one radius,
            // give or take 0.02.
            Assert.True(best > KitConstants.MARBLE_RADIUS - 0.02f && best < KitConstants.MARBLE_RADIUS + 0.02f, $"{type}: dot {dot} is {best} from the surface (index {Array.IndexOf(dots, dot)} of {dots.Length})");
            // Only the sign matters, so the normal is left unnormalised; it depends on the
            // triangle's vertex order.
            Assert.True(Vector3.Dot(front, towards) > 0, $"{type}: the surface under {dot} faces away");
        }
    }

    [Fact]
    public void The_shipped_block_files_are_the_kit_records()
    {
        // ToDictionary throws when two files carry the same name, so the count below is of
        // distinct names.
        var files = Directory.GetFiles(Path.Combine(AppPaths.ContentDir, "data", "blocks")).Select(f => TrackJson.Read<BlockTypeDto>(File.ReadAllText(f))).ToDictionary(d => d.name);
        Assert.Equal(BlockKit.TypeRecords.Count(), files.Count);
        foreach (var t in BlockKit.TypeRecords) Assert.Equal(TrackJson.Write(t), TrackJson.Write(files[t.name]));
    }
}
