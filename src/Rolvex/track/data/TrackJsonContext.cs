using System.Text.Json.Serialization;

namespace Rolvex.JsonDtos;

/// <summary>Generated JSON mapping of the segment record; made with <see cref="TrackJson.Options"/> (see <see cref="TrackJson.Generated"/>).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(SegmentDto))]
internal partial class TrackJsonContext : JsonSerializerContext
{
}
