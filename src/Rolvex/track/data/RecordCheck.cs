using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Rolvex.JsonDtos;

/// <summary>
/// Checks a record read from outside before anything uses it: every number finite (also once narrowed to a
/// float, as the game uses it), every enumeration one of its type's values, no array with an empty element,
/// and the key of a segment (id) or block type (name) present. The problem names the field by its path.
/// </summary>
public static class RecordCheck
{
    [Engine.ProcessWide("each record type's fields, read by reflection: a type does not change")]
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldsOf = new();

    // a number field that holds an enumeration's ordinal
    static readonly Dictionary<(Type, string), Type> ordinals = new()
    {
        [(typeof(BlockDto), nameof(BlockDto.startsNewColour))] = typeof(Block.BlockNewColourAction),
    };

    /// <summary>The first problem of a segment record as "field: reason", or none.</summary>
    public static string Problem(SegmentDto segment) =>
        segment == null ? "the record is empty"
        : string.IsNullOrWhiteSpace(segment.id) ? "id: the segment has no id"
        : Problem((object)segment);

    /// <summary>The first problem of a block-type record as "field: reason", or none.</summary>
    public static string Problem(BlockTypeDto blockType) =>
        blockType == null ? "the record is empty"
        : string.IsNullOrWhiteSpace(blockType.name) ? "name: the block type has no name"
        : Problem((object)blockType);

    /// <summary>
    /// Reads and checks the text of a record file: false, with the line to log (naming the file and the field),
    /// when the text is not such a record or the record fails its check.
    /// </summary>
    public static bool TryReadFile<T>(string file, string text, Func<T, string> check, out T record, out string refusal) where T : class
    {
        refusal = null;
        if (!TrackJson.TryRead(text, out record, out string error)) refusal = error;
        else if (check(record) is { } problem) { refusal = problem; record = null; }
        if (refusal == null) return true;
        refusal = $"Invalid {Kind(typeof(T))} file {file}, refused: {refusal}";
        return false;
    }

    static string Kind(Type t) => t == typeof(SegmentDto) ? "segment" : t == typeof(BlockTypeDto) ? "block type" : t.Name;

    /// <summary>The first problem of any record as "field: reason", or none.</summary>
    public static string Problem(object record)
    {
        if (record == null) return "the record is empty";
        if (Walk(record, out string at) is not { } reason) return null;
        return At(at.StartsWith('.') ? at[1..] : at, reason);
    }

    /// <summary>The first problem under a value, and where: the path below it (".field" and "[i]" steps), made only for a problem.</summary>
    static string Walk(object value, out string at)
    {
        at = "";
        switch (value)
        {
            case null or string or bool: return null;
            case double d: return double.IsFinite(d) && float.IsFinite((float)d) ? null : "not a finite number: " + d.ToString(CultureInfo.InvariantCulture);
            case float f: return float.IsFinite(f) ? null : "not a finite number: " + f.ToString(CultureInfo.InvariantCulture);
            case Enum e: return Enum.IsDefined(e.GetType(), e) ? null : $"{Convert.ToInt64(e, CultureInfo.InvariantCulture)} is not a {e.GetType().Name}";
            case Array a:
                for (int i = 0; i < a.Length; i++)
                {
                    object element = a.GetValue(i);
                    string problem = "empty element";
                    if (element == null) at = "";
                    else if ((problem = Walk(element, out at)) == null) continue;
                    at = "[" + i.ToString(CultureInfo.InvariantCulture) + "]" + at;
                    return problem;
                }
                return null;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type == typeof(decimal)) return null;
        foreach (var field in fieldsOf.GetOrAdd(type, t => t.GetFields(BindingFlags.Public | BindingFlags.Instance)))
        {
            object fieldValue = field.GetValue(value);
            string problem;
            if (ordinals.TryGetValue((type, field.Name), out var enumType) && !IsOrdinal(enumType, Convert.ToInt64(fieldValue, CultureInfo.InvariantCulture)))
            {
                at = "";
                problem = $"{fieldValue} is not a {enumType.Name}";
            }
            else if ((problem = Walk(fieldValue, out at)) == null) continue;
            at = "." + field.Name + at;
            return problem;
        }
        return null;
    }

    static bool IsOrdinal(Type enumType, long n) => n is >= int.MinValue and <= int.MaxValue && Enum.IsDefined(enumType, (int)n);

    static string At(string path, string reason) => (path.Length == 0 ? "record" : path) + ": " + reason;
}
