using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Rolvex.Engine;

/// <summary>
/// Prepares generated JSON mappings of object records on a worker (while the window opens): reading an empty object
/// and writing it back builds and configures them, so that the first real read or write of a start finds them made.
/// </summary>
public static class JsonAhead
{
    public static void Prepare(params Func<JsonTypeInfo>[] mappings) => Ahead.Run(mappings.Select(mapping => (Action)(() =>
    {
        var info = mapping();
        JsonSerializer.Serialize(JsonSerializer.Deserialize("{}", info), info);
    })).ToList(), 1);
}
