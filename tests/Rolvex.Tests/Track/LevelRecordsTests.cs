using System.Numerics;
using Rolvex.JsonDtos;
using Xunit;

namespace Rolvex.Tests.Tracks;

public class LevelRecordsTests
{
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
        Assert.Equal(stored, v.x, 12);
        Assert.Equal(stored, v.z, 12);
        Assert.Equal(new SerializableVector3(new Vector3(input, 0, 0)).x, v.x);
    }

    [Fact]
    public void Absent_keys_leave_defaults_and_unknown_keys_are_ignored()
    {
        var dto = TrackJson.Read<SegmentDto>("{\"id\":\"7\",\"type\":5,\"surprise\":[1,2],\"blocks\":{\"blocks\":[{\"typeName\":\"PIPE_STRAIGHT\",\"position\":{\"x\":1.5,\"y\":0,\"z\":-2}}]}}");
        Assert.Equal(Segment.SegmentType.END, dto.type);
        Assert.Null(dto.decorations.decorations);
        Assert.Null(dto.extra);
        Assert.Equal(new Vector3(1.5f, 0, -2), dto.blocks.blocks[0].position.ToVector3());
        Assert.Contains("\"type\":5", TrackJson.Write(dto));
    }

    [Fact]
    public void A_clone_shares_nothing_with_the_catalogue_record()
    {
        var source = TrackWorld.Seg("12", Segment.SegmentType.SPEED);
        source.colour = Block.BlockColour.Green;
        var copy = TrackUtils.CloneSegmentDto(source);
        copy.colour = Block.BlockColour.Red;
        copy.blocks.blocks[0].typeName = "RAIL_STRAIGHT";
        Assert.Equal(Block.BlockColour.Green, source.colour);
        Assert.Equal("PIPE_STRAIGHT", source.blocks.blocks[0].typeName);
        Assert.Equal("[1, -0.002, 0]", new SerializableVector3(1, -0.0015f, 0).ToString());
    }
}
