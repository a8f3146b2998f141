/*
 * Checks that RecordCheck refuses damaged segment and block type records with a message that names
 * the file and the field, and that a refused record makes a track build fail cleanly. The refusal
 * cases start from valid JSON and damage it by one text replacement, so the refusal can be tied to
 * that change. The build test goes through LevelsManager instead, and the last test runs the same
 * check over the shipped content.
 */
using Rolvex.Engine;
using Rolvex.Tests.Support;
using Rolvex.JsonDtos;
using Xunit;

namespace Rolvex.Tests.Tracks;

public class RecordCheckTests
{
    /// <summary>A valid segment file with a block, a box and a decoration, as the reader sees it.</summary>
    static string SegmentJson()
    {
        var dto = TrackWorld.Seg("12", Segment.SegmentType.SPEED);
        dto.boxTriggers = new BoxTriggerArray { triggers = new[] { new BoxTriggerDto { triggerType = BoxTriggerType.ZOOM_OUT, randomDelaySecs = 0.5f } } };
        dto.decorations = new DecorationArray { decorations = new[] { new DecorationDto { type = Decoration.DecoType.DECO_GEAR } } };
        // Gives the JSON the text "x":1.5, which several cases look for and replace.
        dto.blocks.blocks[0].position = new SerializableVector3(1.5f, 0, 0);
        return TrackJson.Write(dto);
    }

    /// <summary>
    /// Each row holds the text to find, its replacement and a part of the refusal to expect. The
    /// large numbers fail at different limits: 1e400 is beyond a double, while 1e300 and 1e39 fit a
    /// double but not a float, whose largest value is about 3.4e38. In the decorations row an empty
    /// object comes first, so the null is reported at index 1. The triggerType row adds an "x" key
    /// to take over the old value and keep the JSON well formed.
    /// </summary>
    public static TheoryData<string, string, string> BadSegments => new()
    {
        { "\"x\":1.5", "\"x\":NaN", "blocks.blocks[0].position.x" },
        { "\"x\":1.5", "\"x\":\"Infinity\"", "blocks.blocks[0].position.x" },
        { "\"x\":1.5", "\"x\":1e400", "blocks.blocks[0].position.x" },
        { "\"x\":1.5", "\"x\":1e300", "blocks.blocks[0].position.x: not a finite number" },
        { "\"randomDelaySecs\":0.5", "\"randomDelaySecs\":1e39", "boxTriggers.triggers[0].randomDelaySecs" },
        { "\"blocks\":[{", "\"blocks\":[null,{", "blocks.blocks[0]: empty element" },
        { "\"decorations\":[{", "\"decorations\":[{},null,{", "decorations.decorations[1]: empty element" },
        { "\"type\":1,", "\"type\":42,", "type: 42 is not a SegmentType" },
        { "\"colour\":7,\"position\"", "\"colour\":-1,\"position\"", "blocks.blocks[0].colour: -1 is not a BlockColour" },
        { "\"startsNewColour\":0", "\"startsNewColour\":4", "blocks.blocks[0].startsNewColour: 4 is not a BlockNewColourAction" },
        { "\"triggerType\":", "\"triggerType\":99,\"x\":", "boxTriggers.triggers[0].triggerType: 99 is not a BoxTriggerType" },
        { "\"type\":9,", "\"type\":12,", "decorations.decorations[0].type: 12 is not a DecoType" },
        { "\"id\":\"12\"", "\"id\":\"\"", "id: the segment has no id" },
        { "\"id\":\"12\",", "", "id: the segment has no id" },
        { "\"ins\":null", "\"ins\":[1,null]", "blocks.blocks[0].inIndexes.ins" },
    };

    [Theory]
    [MemberData(nameof(BadSegments))]
    public void A_bad_segment_file_is_refused_naming_the_file_and_the_field(string find, string replace, string field)
    {
        string good = SegmentJson();
        // Replace does nothing when the text is missing, so a change in how records are written
        // shows up here and not as a puzzling acceptance below.
        Assert.Contains(find, good);
        // The undamaged text has to pass first, or the refusal below would prove nothing about the
        // replacement.
        Assert.True(RecordCheck.TryReadFile<SegmentDto>("s/12.json", good, RecordCheck.Problem, out _, out _));

        Assert.False(RecordCheck.TryReadFile<SegmentDto>("s/12.json", good.Replace(find, replace), RecordCheck.Problem, out var record, out var refusal));
        Assert.Null(record);
        Assert.StartsWith("Invalid segment file s/12.json, refused: ", refusal);
        Assert.Contains(field, refusal);
    }

    /// <summary>
    /// A name that is removed and one that is only a space must give the same refusal.
    /// </summary>
    [Theory]
    [InlineData("\"name\":\"PIPE_STRAIGHT\",", "", "name: the block type has no name")]
    [InlineData("\"name\":\"PIPE_STRAIGHT\"", "\"name\":\" \"", "name: the block type has no name")]
    [InlineData("\"minSpeed\":1", "\"minSpeed\":7", "minSpeed: 7 is not a BlockMinSpeed")]
    [InlineData("\"offsets\":[{", "\"offsets\":[null,{", "startConnectors.offsets[0]")]
    [InlineData("\"z\":-4", "\"z\":-Infinity", "endConnectors.offsets[0].z")]
    public void A_bad_block_type_file_is_refused_naming_the_file_and_the_field(string find, string replace, string field)
    {
        // The valid text comes from the built-in PIPE_STRAIGHT record, so the find texts above
        // depend on that type's values, such as an exit at z -4.
        string good = TrackJson.Write(BlockKit.TypeRecord("PIPE_STRAIGHT"));
        Assert.Contains(find, good);
        Assert.False(RecordCheck.TryReadFile<BlockTypeDto>("b/P.json", good.Replace(find, replace), RecordCheck.Problem, out _, out var refusal));
        Assert.StartsWith("Invalid block type file b/P.json, refused: ", refusal);
        Assert.Contains(field, refusal);
    }

    [ExpectsLoggedError("segment", "the refused record is the case")]
    [Fact]
    public void A_signature_that_needs_a_refused_record_fails_as_a_failed_build()
    {
        using var world = new TrackWorld();
        // The two bad segments fail at different stages. Segment 13 has a null block and is
        // refused on loading, so a signature naming it finds no such id. Segment 14 is loaded, and
        // fails only when the build looks for its block type.
        var nullBlock = TrackWorld.Seg("13", Segment.SegmentType.SPEED);
        nullBlock.blocks.blocks = new BlockDto[] { null };
        var unknownType = TrackWorld.Seg("14", Segment.SegmentType.SPEED, blockType: "NO_SUCH_TYPE");
        world.UseSegments(TrackWorld.Seg("1", Segment.SegmentType.START), TrackWorld.Seg("12", Segment.SegmentType.SPEED),
            nullBlock, unknownType, TrackWorld.Seg("190", Segment.SegmentType.END));
        Assert.True(world.Engine.Logged(LogLevel.Error, "segment 13, refused: blocks.blocks[0]: empty element"));
        world.Levels.totalBalls = 1;

        // A signature lists segment ids joined by dots, and both start with the good segments 1
        // and 12, so the last id is what makes the build fail.
        foreach (var (signature, reason) in new[] { ("1.12.13", "segment ID not found: 13"), ("1.12.14", "needs the block type NO_SUCH_TYPE") })
        {
            world.Levels.track_signature = signature;
            Assert.False(world.Levels.buildTrackFromSegmentSignatures(Rolvex.Track.LevelType.ELIMINATION));
            Assert.False(world.Levels.trackBuildSucceeded);
            Assert.Contains(reason, world.Levels.lastError);
        }
        // The same manager must still build a good signature after two failed builds.
        world.Levels.track_signature = "1.12";
        Assert.True(world.Levels.buildTrackFromSegmentSignatures(Rolvex.Track.LevelType.ELIMINATION));
    }

    [Fact]
    public void Every_shipped_record_passes_its_check()
    {
        foreach (var folder in new[] { "blocks", "segments" })
            foreach (var file in Directory.GetFiles(Path.Combine(AppPaths.ContentDir, "data", folder)))
            {
                string text = File.ReadAllText(file);
                // The record type is a compile-time argument, so each folder needs its own call;
                // both set refusal, which then serves as the assertion message.
                bool ok = folder == "blocks"
                    ? RecordCheck.TryReadFile<BlockTypeDto>(file, text, RecordCheck.Problem, out _, out var refusal)
                    : RecordCheck.TryReadFile<SegmentDto>(file, text, RecordCheck.Problem, out _, out refusal);
                Assert.True(ok, refusal);
            }
    }
}
