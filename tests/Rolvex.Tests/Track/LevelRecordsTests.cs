/*
 * Checks how track records pass between JSON and objects through TrackJson: rounding of
 * coordinates, which numbers are accepted, defaults, refused nulls and the written form. For
 * vectors and shipped files the expected result is not spelled out but computed by
 * System.Text.Json with the Reference options, and the two outcomes are compared. The last test
 * covers cloning a segment record.
 */
using System.Numerics;
using Rolvex.JsonDtos;
using Xunit;

namespace Rolvex.Tests.Tracks;

public class LevelRecordsTests
{
    /// <summary>
    /// A tie goes to the even neighbour: 2.5 thousandths becomes 2, 3.5 becomes 4, and -1.5 becomes
    /// -2.
    /// </summary>
    [Theory]
    [InlineData(0.0025f, 0.002)]
    [InlineData(0.0035f, 0.004)]
    [InlineData(0.0005f, 0.0)]
    [InlineData(-0.0015f, -0.002)]
    [InlineData(1.0005f, 1.0)]
    [InlineData(3.14159f, 3.142)]
    public void Vector_coordinates_round_to_thousandths_half_to_even(float input, double stored)
    {
        var v = new SerializableVector3(input, input, input);
        // Twelve decimals are enough to tell the double 0.002 from a float 0.002 widened to
        // double, which is off by about 1e-10.
        Assert.Equal(stored, v.x, 12);
        Assert.Equal(stored, v.z, 12);
        // The constructor taking a Vector3 must round just as the one taking three floats.
        Assert.Equal(new SerializableVector3(new Vector3(input, 0, 0)).x, v.x);
    }

    [Theory]
    // the number of every whole-number field of a block record: an enum (colour), uint (step) and the uint array
    [InlineData("5", true)]
    [InlineData("5.0", true)]
    [InlineData("5e0", true)]
    [InlineData("0.5e1", true)]
    [InlineData("5.5", false)]
    [InlineData("-1", false)]
    [InlineData("1e40", false)]
    [InlineData("\"5\"", false)]
    public void Whole_number_fields_take_any_json_number_with_a_whole_value_in_their_range(string number, bool read)
    {
        // The same number goes into all three fields, so a row that reads proves each of them,
        // while a refusal proves only that at least one refused.
        string text = $"{{\"colour\": {number}, \"step\": {number}, \"inIndexes\": {{\"ins\": [{number}]}}}}";
        Assert.Equal(read, TrackJson.TryRead<BlockDto>(text, out var block, out string error));
        if (!read) { Assert.NotNull(error); return; }
        Assert.Equal((Block.BlockColour.Yellow, 5u, 5u), (block.colour, block.step, block.inIndexes.ins[0]));
        // written back as plain integers
        Assert.Contains("\"step\":5,", TrackJson.Write(block));
    }

    /// <summary>
    /// 3.0e9 is beyond an int but fits a long; 1e19 is above the long maximum of about 9.22e18. The
    /// value in that row is not compared.
    /// </summary>
    [Theory]
    [InlineData("3.0e9", 3_000_000_000L, true)]
    [InlineData("-2.00", -2L, true)]
    [InlineData("1e19", 0L, false)]
    public void A_long_target_value_reads_whole_numbers_in_its_range(string number, long value, bool read)
    {
        Assert.Equal(read, TrackJson.TryRead<ObjectiveTargetDto>($"{{\"value\": {number}}}", out var target, out _));
        if (read) Assert.Equal(value, target.value);
    }

    [Fact]
    public void Absent_keys_leave_defaults_and_unknown_keys_are_ignored()
    {
        var dto = TrackJson.Read<SegmentDto>("{\"id\":\"7\",\"type\":5,\"surprise\":[1,2],\"blocks\":{\"blocks\":[{\"typeName\":\"PIPE_STRAIGHT\",\"position\":{\"x\":1.5,\"y\":0,\"z\":-2}}]}}");
        Assert.Equal(Segment.SegmentType.END, dto.type);
        // A missing key still leaves the wrapper object in place, with a null array inside; a null
        // wrapper would throw here.
        Assert.Null(dto.decorations.decorations);
        Assert.Null(dto.extra);
        Assert.Equal(new Vector3(1.5f, 0, -2), dto.blocks.blocks[0].position.ToVector3());
        Assert.Contains("\"type\":5", TrackJson.Write(dto));
    }

    [Theory]
    // an array's wrapper given as null is refused wherever it sits, with the path of the field
    [InlineData(typeof(SegmentDto), "{\"id\":\"7\",\"blocks\":null}", "$.blocks")]
    [InlineData(typeof(SegmentDto), "{\"id\":\"7\",\"blocks\":{\"blocks\":[{\"joints\":null}]}}", "$.blocks.blocks[0].joints")]
    [InlineData(typeof(BlockTypeDto), "{\"name\":\"P\",\"endConnectors\":null}", "$.endConnectors")]
    [InlineData(typeof(ObjectivesDto), "{\"objectives\":{\"objectives\":[{\"targets\":null}]}}", "$.objectives.objectives[0].targets")]
    [InlineData(typeof(MarbleCollectionDto), "{\"marbles\":null}", "$.marbles")]
    public void A_null_array_wrapper_is_refused_with_its_path(Type type, string text, string path)
    {
        // The record type is known only at run time, so the generic method is closed over it by
        // reflection; the parameter count picks the overload.
        var read = typeof(TrackJson).GetMethods().Single(m => m.Name == nameof(TrackJson.TryRead) && m.GetParameters().Length == 3).MakeGenericMethod(type);
        // Invoke writes the out parameters back into this array: the record at index 1 and the
        // error at index 2.
        var args = new object[] { text, null, null };
        Assert.False((bool)read.Invoke(null, args));
        Assert.Null(args[1]);
        // The trailing space ends the path, so "$.blocks" cannot match an error about
        // "$.blocks.blocks[0].joints".
        Assert.Contains("Path: " + path + " ", (string)args[2]);
    }

    [Fact]
    public void A_record_made_in_code_writes_each_array_as_an_object_with_its_key()
    {
        string text = TrackJson.Write(new SegmentDto { id = "7" });
        Assert.Contains("\"blocks\":{\"blocks\":null}", text);
        Assert.Contains("\"ballRotations\":{\"ballsRotations\":null}", text);
        // Reading the text and writing it again must give the same text, nulls included.
        Assert.Equal(text, TrackJson.Write(TrackJson.Read<SegmentDto>(text)));
    }

    /// <summary>The mapper's own field-by-field handling of the records, as reference for the vectors' hand-written one.</summary>
    static readonly System.Text.Json.JsonSerializerOptions Reference = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
        TypeInfoResolver = new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver(),
    };

    /// <summary>Whether the text reads, and what the record read writes (a coordinate out of range reads as infinite and writes as nothing).</summary>
    static (bool ok, string written) ThroughBoth<T>(string text, out (bool ok, string written) reference) where T : class
    {
        // The serializer throws ArgumentException for an infinite number. Both sides turn that
        // into the same marker, so they agree when neither can write the record.
        static string Written(Func<string> write)
        {
            try { return write(); }
            catch (ArgumentException) { return "not writable"; }
        }
        try
        {
            // Only JsonException counts as a refusal; any other exception fails the test.
            var record = System.Text.Json.JsonSerializer.Deserialize<T>(text, Reference);
            reference = (true, Written(() => System.Text.Json.JsonSerializer.Serialize(record, Reference)));
        }
        catch (System.Text.Json.JsonException) { reference = (false, null); }
        return TrackJson.TryRead<T>(text, out var read) ? (true, Written(() => TrackJson.Write(read))) : (false, null);
    }

    /// <summary>
    /// The rows hold no expected result, only input: keys out of order, repeated, in the wrong
    /// case, unknown or escaped, then wrong kinds of value and extreme numbers. 3.4028236e38 fits a
    /// double but lies just above the largest float, so the double and float vectors may treat it
    /// differently; each is compared with its own reference.
    /// </summary>
    [Theory]
    [InlineData("{\"x\":1.5,\"y\":-0.002,\"z\":3e2}")]
    [InlineData("{\"z\":1,\"x\":2}")]
    [InlineData("{\"x\":1,\"x\":7}")]
    [InlineData("{\"X\":1,\"y\":2}")]
    [InlineData("{\"w\":{\"x\":[1,{\"y\":2}]},\"y\":0.1}")]
    [InlineData("{\"\\u0078\":4, /* a comment */ \"y\":5,}")]
    [InlineData("{}")]
    [InlineData("{\"x\":\"1\"}")]
    [InlineData("{\"x\":null}")]
    [InlineData("{\"x\":true}")]
    [InlineData("{\"x\":1e400}")]
    [InlineData("{\"x\":3.4028236e38}")]
    [InlineData("{\"x\":0.1000000001}")]
    [InlineData("null")]
    [InlineData("[1,2,3]")]
    [InlineData("7")]
    public void Vectors_read_and_write_as_the_mapper_does_with_its_own_rules(string vector)
    {
        // a double vector (a block's position), a float one (a camera box's target) and an array of them
        foreach (var (outcome, reference) in new[]
        {
            (ThroughBoth<BlockDto>($"{{\"position\":{vector},\"step\":1}}", out var r1), r1),
            (ThroughBoth<TriggerCameraPosPriorityDto>($"{{\"priorityPosition\":{vector},\"locked\":true}}", out var r2), r2),
            (ThroughBoth<BallPositionsArray>($"{{\"ballsPositions\":[{vector},{{\"y\":1}}]}}", out var r3), r3),
        })
            Assert.Equal(reference, outcome);
    }

    [Fact]
    public void Every_shipped_record_reads_and_writes_as_the_mapper_does()
    {
        foreach (var (folder, type) in new[] { (RecordPrefetch.SEGMENTS, typeof(SegmentDto)), (RecordPrefetch.BLOCKS, typeof(BlockTypeDto)) })
            foreach (var file in Rolvex.Engine.Content.ListFolder(folder))
            {
                string text = Rolvex.Engine.Content.LoadText(file);
                // The expected text is the file read and written again by the reference, not the
                // file itself, so layout and spacing in the file do not matter. Key order and
                // number format do, as whole texts are compared.
                string reference = System.Text.Json.JsonSerializer.Serialize(System.Text.Json.JsonSerializer.Deserialize(text, type, Reference), type, Reference);
                Assert.Equal(reference, TrackJson.Write(System.Text.Json.JsonSerializer.Deserialize(text, type, TrackJson.Options)));
            }
    }

    [Fact]
    public void A_clone_shares_nothing_with_the_catalogue_record()
    {
        var source = TrackWorld.Seg("12", Segment.SegmentType.SPEED);
        source.colour = Block.BlockColour.Green;
        var copy = TrackUtils.CloneSegmentDto(source);
        // Changes one field of the copy itself and one inside its nested block array; a shallow
        // copy would pass the first check and fail the second.
        copy.colour = Block.BlockColour.Red;
        copy.blocks.blocks[0].typeName = "RAIL_STRAIGHT";
        Assert.Equal(Block.BlockColour.Green, source.colour);
        Assert.Equal("PIPE_STRAIGHT", source.blocks.blocks[0].typeName);
        // The text shows the stored value, so -0.0015 appears already rounded to -0.002.
        Assert.Equal("[1, -0.002, 0]", new SerializableVector3(1, -0.0015f, 0).ToString());
    }
}
