using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Rolvex.JsonDtos;

/// <summary>
/// The JSON mapping of the level records, one set of options for reading, writing and copying them: fields by
/// name, enums as ordinals, unknown keys ignored, numbers only as JSON numbers (no "NaN" or "Infinity"), whole-number
/// fields from any number with a whole value.
/// </summary>
public static class TrackJson
{
    public static readonly JsonSerializerOptions Options = Make();

    static JsonSerializerOptions Make()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            TypeInfoResolver = JsonTypeInfoResolver.Combine(TrackJsonContext.Default, new DefaultJsonTypeInfoResolver()).WithAddedModifier(RefuseNullArrays),
        };
        foreach (var c in WholeNumbers.Converters) options.Converters.Add(c);
        foreach (var c in VectorJson.Converters) options.Converters.Add(c);
        return options;
    }

    /// <summary>An array's wrapper given as null is refused (thrown without a message, the serializer's own names the field's path).</summary>
    static void RefuseNullArrays(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        foreach (var property in info.Properties)
            if (property.PropertyType.IsAssignableTo(typeof(IRecordArray)) && property.Set is { } set)
                property.Set = (record, value) => set(record, value ?? throw new JsonException());
    }

    static readonly JsonSerializerOptions indented = new(Options) { WriteIndented = true };

    /// <summary>The generated mapping of the segment record under the same options, for the copies made while signatures are built.</summary>
    internal static readonly TrackJsonContext Generated = new(new JsonSerializerOptions(Options));

    public static string Write<T>(T record, bool indent = false) => JsonSerializer.Serialize(record, indent ? indented : Options);

    public static T Read<T>(string text) => JsonSerializer.Deserialize<T>(text, Options);

    /// <summary>Parses a record or gives none when the text is not valid JSON of that shape.</summary>
    public static bool TryRead<T>(string text, out T record) where T : class => TryRead(text, out record, out _);

    /// <summary>Parses a record, or gives none and why (with the JSON path and line of the fault).</summary>
    public static bool TryRead<T>(string text, out T record, out string error) where T : class
    {
        record = null;
        error = null;
        if (string.IsNullOrWhiteSpace(text)) { error = "the text is empty"; return false; }
        try
        {
            record = JsonSerializer.Deserialize<T>(text, Options);
            if (record == null) error = "the text holds no record";
            return record != null;
        }
        catch (JsonException e) { error = e.Message; return false; }
        catch (NotSupportedException e) { error = e.Message; return false; }
        catch (ArgumentException e) { error = e.Message; return false; }
        catch (InvalidOperationException e) { error = e.Message; return false; }
    }
}
