using System.Text.Json.Serialization;

namespace Rolvex.JsonDtos;

/// <summary>Generated JSON mapping of the segment record, for the copies made while signatures are built.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(SegmentDto))]
internal partial class TrackJsonContext : JsonSerializerContext
{
}
