using System.Text.Json.Serialization;

namespace Rolvex.JsonDtos;

/// <summary>
/// Generated JSON mapping of the records read at start-up (no reflection or emitted accessors to prepare first); the
/// mapping of <see cref="TrackJson.Options"/>, which falls back on reflection for every other type.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(SegmentDto))]
[JsonSerializable(typeof(BlockTypeDto))]
[JsonSerializable(typeof(ObjectivesDto))]
[JsonSerializable(typeof(MarbleCollectionDto))]
internal partial class TrackJsonContext : JsonSerializerContext
{
}
