using System.Text.Json;
using System.Text.Json.Serialization;

namespace Rolvex.JsonDtos;

/// <summary>
/// Whole-number fields (int, uint, long and the enumerations' ordinals) read any JSON number with a whole value
/// in the field's range: 5, 5.0 and 5e0 alike. A fraction, a value out of range or a non-number is refused.
/// They are written as plain integers.
/// </summary>
internal static class WholeNumbers
{
    public static readonly JsonConverter[] Converters =
    {
        new Whole<int>(int.MinValue, int.MaxValue, v => (int)v, (w, v) => w.WriteNumberValue(v)),
        new Whole<uint>(uint.MinValue, uint.MaxValue, v => (uint)v, (w, v) => w.WriteNumberValue(v)),
        new Whole<long>(long.MinValue, long.MaxValue, v => v, (w, v) => w.WriteNumberValue(v)),
        new Ordinals(),
    };

    /// <summary>The whole value of the current number token, within [min, max].</summary>
    static long Read(ref Utf8JsonReader reader, long min, long max)
    {
        // thrown without a message, the serializer's own names the field's path
        if (reader.TokenType != JsonTokenType.Number) throw new JsonException();
        if (reader.TryGetInt64(out long whole))
        {
            if (whole < min || whole > max) throw new JsonException();
            return whole;
        }
        // 5.0, 1e0: exact in decimal; beyond decimal's range the number is out of every field's range
        if (!reader.TryGetDecimal(out decimal d) || d != decimal.Truncate(d) || d < min || d > max) throw new JsonException();
        return (long)d;
    }

    sealed class Whole<T>(long min, long max, Func<long, T> make, Action<Utf8JsonWriter, T> write) : JsonConverter<T>
    {
        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            make(WholeNumbers.Read(ref reader, min, max));

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => write(writer, value);
    }

    /// <summary>Enumerations as their ordinals, read as whole numbers in the range of the underlying type.</summary>
    sealed class Ordinals : JsonConverterFactory
    {
        public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

        public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
            (JsonConverter)Activator.CreateInstance(typeof(Ordinal<>).MakeGenericType(typeToConvert));
    }

    sealed class Ordinal<T> : JsonConverter<T> where T : struct, Enum
    {
        static readonly (long min, long max) Range = Type.GetTypeCode(typeof(T)) switch
        {
            TypeCode.Byte => (byte.MinValue, byte.MaxValue),
            TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
            TypeCode.Int16 => (short.MinValue, short.MaxValue),
            TypeCode.UInt16 => (ushort.MinValue, ushort.MaxValue),
            TypeCode.UInt32 => (uint.MinValue, uint.MaxValue),
            TypeCode.Int64 or TypeCode.UInt64 => (long.MinValue, long.MaxValue),
            _ => (int.MinValue, int.MaxValue),
        };

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            (T)Enum.ToObject(typeof(T), WholeNumbers.Read(ref reader, Range.min, Range.max));

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            writer.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
    }
}
