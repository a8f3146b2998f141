/*
 * Builds tracks from the shipped content and checks that each can be raced from start to finish.
 * BuildTrack turns a signature into an initialised track, and AssertRaceable then walks its
 * joints, blocks and path graph, which exist only after initialisation. The long loops destroy
 * each track and run a frame before building the next, so one track at a time stands in the world.
 * Other tests cover the decoration posts and the one-time loading of the level data.
 */
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.Tracks;

/// <summary>Every shipped segment and every master line builds headless into a linked track that reaches its finish.</summary>
public class TrackContentTests
{
    /// <summary>Builds the current signature into an initialised track; returns the track and its segments.</summary>
    internal static (Rolvex.Track track, Segment[] segments) BuildTrack(TrackWorld w, string signature, int balls = 6)
    {
        w.Levels.totalBalls = balls;
        w.Levels.track_signature = signature;
        // Passing lastError as the text makes a failed build name its cause.
        Assert.True(w.Levels.buildTrackFromSegmentSignatures(Rolvex.Track.LevelType.ELIMINATION), w.Levels.lastError);
        var root = w.Levels.generateTrack(Rolvex.Track.LevelType.ELIMINATION);
        root.SetActive(true);
        var track = root.GetComponent<Rolvex.Track>();
        track.initialise();
        return (track, w.Levels.segments);
    }

    /// <summary>Each joint links, the graph's end is the finish basket and a finish box is on the way.</summary>
    internal static void AssertRaceable(Rolvex.Track track, Segment[] segments, string what)
    {
        // Starts at 1, as each joint is checked from its later segment. The last block of the
        // earlier one must list the first block of the later one among its ways out.
        for (int i = 1; i < segments.Length; i++)
        {
            var prev = segments[i - 1].last.path;
            Assert.True(prev != null && prev.outs.Contains(segments[i].first.path), $"{what}: joint {segments[i - 1].id} -> {segments[i].id} does not link");
        }
        foreach (var s in segments)
            foreach (var b in s.GameObject.GetComponentsInChildren<Block>(true))
                Assert.True(b.path != null, $"{what}: block {b.GameObject.Name} of segment {s.id} is not on the path");
        var end = track.pathBuilder.End;
        Assert.True(end?.block != null && end.block.IsFinishBasket(), $"{what}: the path graph does not reach the finish");
        // The step is cut to a whole number before comparing, so a fraction at the end of the
        // graph does not count.
        Assert.Equal((int)end.step, track.maxSteps);
        Assert.Contains(track.GameObject.GetComponentsInChildren<BoxTrigger>(true), b => b.triggerType == BoxTriggerType.FINISH);
        Assert.NotEmpty(segments[0].GetComponent<BallsInitializer>().ballsPosition);
        // The lowest block is worked out again from the blocks, because the ground level is
        // derived from this stored position.
        Assert.Equal(track.allBLocks.Min(b => b.Transform.Position.Y), track.lowestBlockPos.Y);
    }

    [Fact]
    public void Every_segment_builds_between_a_start_and_a_finish()
    {
        using var w = new TrackWorld(loadContent: true);
        // the race kit, its obstacles (one-lane and three-lane), the time trial's checkpoint, the menu tower's six, its power-up box and the four mode stations
        Assert.Equal(39 + ObstacleKinds.All.Length + ObstacleKinds.ThreeLanes.Length + 1 + 6 + 1 + ShapeCatalogue.MODE_STATIONS.Length, LevelsManager.blockTypeDtos.Count);
        foreach (var dto in w.Levels.segmentsSourceDTOsList)
        {
            // menu segments make the menu tower, not races
            if (dto.type is Segment.SegmentType.START or Segment.SegmentType.MENU or Segment.SegmentType.MENUSTART) continue;
            // An end stands alone, since the builder puts a start before it. Other segments get
            // the finish that fits their last block: a width of 2 gives "id.191".
            string signature = dto.type == Segment.SegmentType.END ? dto.id : dto.id + "." + (dto.lastBlockWidth switch { 1 => "190", 2 => "191", _ => "192" });
            var (track, segments) = BuildTrack(w, signature);
            AssertRaceable(track, segments, "segment " + dto.id);
            GameObject.DestroyImmediate(track.GameObject);
            w.Engine.Frames(1);
        }
        // The loop above skips starts as subjects of their own, so their room for marbles is
        // checked here from the data.
        foreach (var start in w.Levels.segmentsSourceStartsOnlyDTOs.Values)
            Assert.True(start.ballPositions.ballsPositions.Length >= 6, $"start {start.id} has room for six marbles");
    }

    [Fact]
    public void Every_master_line_builds_and_reaches_its_finish()
    {
        using var w = new TrackWorld(loadContent: true);
        var lines = w.Levels.tracks_signatures;
        // Forty levels of five races each.
        Assert.Equal(200, lines.Length);
        // The parser keeps an empty line after a final break, so a line break at the end of the
        // file would make 201 signatures.
        Assert.False(File.ReadAllText(Path.Combine(AppPaths.ContentDir, "levels", "master.txt")).EndsWith('\n'));
        var kindsSeen = new HashSet<string>();
        for (int k = 0; k < lines.Length; k++)
        {
            // Marbles go from six down to two over the five races of a level, so the lines are
            // built with different starts.
            var (track, segments) = BuildTrack(w, lines[k], 6 - k % 5);
            AssertRaceable(track, segments, $"master line {k}");
            var kinds = track.allBLocks.Select(b => b.typeDto.name).Where(ObstacleKinds.IsObstacle).ToList();
            Assert.True(kinds.Count >= 1, $"master line {k} carries an obstacle");
            if (k >= 35 * 5) Assert.True(kinds.Distinct().Count() >= 3, $"master line {k} of a late level carries several kinds");
            kindsSeen.UnionWith(kinds);
            // Three-lane kinds are noted only for the final check and do not help a line reach its
            // obstacle count.
            kindsSeen.UnionWith(track.allBLocks.Select(b => b.typeDto.name).Where(ObstacleKinds.IsThreeLanes));
            GameObject.DestroyImmediate(track.GameObject);
            w.Engine.Frames(1);
        }
        int Length(int level) => Enumerable.Range((level - 1) * 5, 5).Sum(k => lines[k].Split('.').Length);
        Assert.True(Length(40) > Length(1) * 2, "later levels are longer");
        // Fails if some obstacle kind is used by none of the master lines.
        Assert.Empty(ObstacleKinds.All.Concat(ObstacleKinds.ThreeLanes).Except(kindsSeen));
    }

    /// <summary>On a race track each decoration stands on a post down into the ground; the posts leave no object behind.</summary>
    [Fact]
    public void Race_decorations_stand_on_posts_into_the_ground()
    {
        using var w = new TrackWorld(loadContent: true);
        var (track, _) = BuildTrack(w, w.Levels.tracks_signatures[8]);
        // Decorations are merged into combined meshes, so they are found by the name of the
        // combined object and not one by one.
        var deco = track.GameObject.GetComponentsInChildren<MeshRenderer>(true)
            .Where(r => r.GameObject.Name == Rolvex.Track.CombinedInstanceName("_DECO")).ToList();
        Assert.NotEmpty(deco);
        float ground = Rolvex.scenes.RaceFloor.LevelBelow(track.lowestBlockPos.Y) - Rolvex.scenes.RaceFloor.RELIEF;
        // Vertices are moved into world space first, as the ground level is a world height. Only
        // the lowest point of the merged decorations is compared, not the foot of each post.
        float lowest = deco.SelectMany(r => r.Mesh.Vertices.Select(v => System.Numerics.Vector3.Transform(v, r.LocalToWorld).Y)).Min();
        Assert.InRange(lowest, ground - 0.1f, ground + 0.01f);
        Assert.DoesNotContain(track.GameObject.GetComponentsInChildren<Transform>(true), t => t.GameObject.Name == "stand");
    }

    [Fact]
    public void Initialisation_loads_the_level_data_once()
    {
        using var w = new TrackWorld();
        w.Levels.initialise(3);
        // The second call must change nothing: the unlocked level stays 3 and the segments are not
        // added again.
        w.Levels.initialise(7);
        Assert.Equal(3, Economy.Progression.LastUnlockedLevel);
        Assert.Equal(200, w.Levels.tracks_signatures.Length);
        // with the four segments of the time trial's tracks
        Assert.Equal(95 + 2 * ObstacleKinds.All.Length + 25 + 4, w.Levels.segmentsSourceDTOsList.Count);
        Assert.Equal(18 + 5, w.Levels.segmentsSourceStartsOnlyDTOs.Count);
        Assert.False(w.Engine.Logged(LogLevel.Error, "Unable to load"));
        // Version and notes read "n/a" because the shipped segments come without an archive's
        // version and notes files.
        Assert.Equal($"1.3.0 >= n/a last change : n/a, segments: {95 + 2 * ObstacleKinds.All.Length + 25 + 4}", w.Levels.getFileVersionInfo());
    }

    [Fact]
    public void Every_time_trial_challenge_builds_with_three_checkpoints_on_the_way()
    {
        using var w = new TrackWorld(loadContent: true);
        foreach (var sig in Rolvex.Server.TimeTrialChallenge.Signatures)
        {
            // One marble, unlike the default of six, so the start is the one for a single racer.
            var (track, segments) = BuildTrack(w, sig, 1);
            AssertRaceable(track, segments, sig);
            Assert.Equal(3, track.GameObject.GetComponentsInChildren<Rolvex.Race.TimeTrialCheckPoint>(true).Count);
            // Null means that the recorder finds no problem with a header naming this signature.
            Assert.Null(Rolvex.Race.RaceRecorder.CheckHeader("1.0.0", sig, 0));
            GameObject.DestroyImmediate(track.GameObject);
            w.Engine.Frames(1);
        }
    }

    [Fact]
    public void Tutorial_and_massive_signatures_build_from_the_shipped_segments()
    {
        using var w = new TrackWorld(loadContent: true);
        foreach (var sig in w.Levels.tutorial_signatures.Append(LevelsManager.MASSIVE_FALLBACK_SIGNATURE))
        {
            // BuildTrack builds as an elimination race with six marbles, for the massive signature
            // too. This shows that the segments join and reach a finish, not which start a massive
            // race would get.
            var (track, segments) = BuildTrack(w, sig);
            AssertRaceable(track, segments, sig);
            GameObject.DestroyImmediate(track.GameObject);
            w.Engine.Frames(1);
        }
    }
}
