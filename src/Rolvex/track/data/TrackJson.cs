using System.Text.Json;

namespace Rolvex.JsonDtos;

/// <summary>The JSON mapping of the level records: fields by name, enums as ordinals, unknown keys ignored.</summary>
public static class TrackJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    static readonly JsonSerializerOptions indented = new(Options) { WriteIndented = true };

    public static string Write<T>(T record, bool indent = false) => JsonSerializer.Serialize(record, indent ? indented : Options);

    public static T Read<T>(string text) => JsonSerializer.Deserialize<T>(text, Options);

    /// <summary>Parses a record or gives none when the text is not valid JSON of that shape.</summary>
    public static bool TryRead<T>(string text, out T record) where T : class
    {
        record = null;
        if (string.IsNullOrWhiteSpace(text)) return false;
        try { record = JsonSerializer.Deserialize<T>(text, Options); return record != null; }
        catch (JsonException) { return false; }
        catch (NotSupportedException) { return false; }
    }
}
