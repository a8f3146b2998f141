/*
 * Checks which collision mesh a block ends up with after initialise, depending on the race level
 * in RaceState. The helper builds a world with one extra mesh, sets up the level if one is given,
 * and returns the collider's mesh name for the theory to compare.
 */
using Rolvex.Core;
using Rolvex.Tests.Support;
using Rolvex.Engine;
using Rolvex.Race;
using Xunit;

namespace Rolvex.Tests.Tracks;

public class DoubleSidedColliderTests
{
    /// <summary>The collider mesh a block takes at initialisation, with a double-sided variant in the shared mesh map.</summary>
    static string ColliderMeshAfterInit(Track.LevelType? raceLevel)
    {
        using var world = new TrackWorld();
        var shared = new GameObject("shared").AddComponent<SharedAssets>();
        // The extra mesh is named after the plain one plus "_double", so the returned name tells
        // which of the two was taken.
        shared.fbxMeshes = SharedAssets.ModelMeshes.Append(new MeshSource { name = "double", mesh = new Mesh("pipe_straight_sim_double"), fbxFileName = "extra" }).ToArray();
        shared.bulkArrayInDict();
        RaceState.Clear();
        // With null no race state is created, which covers a block initialised outside a race.
        if (raceLevel is { } type)
        {
            var state = RaceState.Create(new Rolvex.Tests.Race.TestRaceGame());
            state.current_level = new GameObject("level").AddComponent<Track>();
            state.current_level.type = type;
        }
        // RaceState is reached statically, so it is cleared even when initialise throws, or the
        // level would leak into later tests.
        try
        {
            var go = new GameObject("block");
            var collider = go.AddComponent<MeshCollider>();
            collider.Mesh = SharedAssets.FindMesh("pipe_straight_sim");
            go.AddComponent<Block>().initialise();
            return collider.Mesh?.Name;
        }
        finally { RaceState.Clear(); }
    }

    [ExpectsLoggedError("doesn't have a typeDto.name", "the test's block has no type")]
    [Theory]
    [InlineData(null, "pipe_straight_sim")]
    [InlineData(Track.LevelType.MENU, "pipe_straight_sim")]
    [InlineData(Track.LevelType.ELIMINATION, "pipe_straight_sim_double")]
    public void A_race_level_swaps_in_the_double_sided_collision_mesh(Track.LevelType? raceLevel, string expected) =>
        Assert.Equal(expected, ColliderMeshAfterInit(raceLevel)?.ToLowerInvariant());
}
