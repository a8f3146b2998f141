using System.Text.Json;
using System.Text.Json.Serialization;

namespace Rolvex.JsonDtos;

/// <summary>
/// The record vectors read and written by hand as {"x": …, "y": …, "z": …}, with the mapper's own rules for them:
/// keys by exact name, a key given twice keeps its last value, a missing one stays 0, unknown keys are skipped and
/// only JSON numbers in range are taken. Spares the start-up the mapper's per-struct code for these two types.
/// </summary>
internal static class VectorJson
{
    public static readonly JsonConverter[] Converters = { new Doubles(), new Floats() };

    /// <summary>Reads the vector object at the reader (in single precision when <paramref name="single"/>); thrown without a message, the mapper's own error names the path.</summary>
    static (double x, double y, double z) Read(ref Utf8JsonReader reader, bool single)
    {
        Span<double> xyz = stackalloc double[3];
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            int axis = reader.ValueTextEquals("x"u8) ? 0 : reader.ValueTextEquals("y"u8) ? 1 : reader.ValueTextEquals("z"u8) ? 2 : -1;
            if (axis < 0) { reader.Read(); reader.Skip(); continue; }
            string key = Keys[axis];
            try { reader.Read(); }
            catch (JsonException e) { throw new CoordinateException(key, e); }
            if (reader.TokenType != JsonTokenType.Number) throw new CoordinateException(key);
            if (single) xyz[axis] = reader.TryGetSingle(out float f) ? f : throw new CoordinateException(key);
            else xyz[axis] = reader.TryGetDouble(out double d) ? d : throw new CoordinateException(key);
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException();
        return (xyz[0], xyz[1], xyz[2]);
    }

    static readonly string[] Keys = { "x", "y", "z" };

    /// <summary>A coordinate that is not a number in range: the mapper's message names the vector's path, this adds the key to it.</summary>
    sealed class CoordinateException(string key, Exception inner = null) : JsonException(null, inner)
    {
        public override string Message => Path == null ? base.Message : base.Message.Replace($"Path: {Path} |", $"Path: {Path}.{key} |", StringComparison.Ordinal);
    }

    sealed class Doubles : JsonConverter<SerializableVector3>
    {
        public override SerializableVector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var (x, y, z) = VectorJson.Read(ref reader, single: false);
            return new SerializableVector3 { x = x, y = y, z = z };
        }

        public override void Write(Utf8JsonWriter writer, SerializableVector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("x"u8, value.x);
            writer.WriteNumber("y"u8, value.y);
            writer.WriteNumber("z"u8, value.z);
            writer.WriteEndObject();
        }
    }

    sealed class Floats : JsonConverter<FloatVector3>
    {
        public override FloatVector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // a float widened to double and back is the same float
            var (x, y, z) = VectorJson.Read(ref reader, single: true);
            return new FloatVector3 { x = (float)x, y = (float)y, z = (float)z };
        }

        public override void Write(Utf8JsonWriter writer, FloatVector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("x"u8, value.x);
            writer.WriteNumber("y"u8, value.y);
            writer.WriteNumber("z"u8, value.z);
            writer.WriteEndObject();
        }
    }
}
