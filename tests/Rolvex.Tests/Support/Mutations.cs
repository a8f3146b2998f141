using System.Text;

namespace Rolvex.Tests;

/// <summary>
/// Seeded mutations of a valid input for the readers' fuzz tests: bytes flipped, spans cut, repeated or
/// truncated, tokens that readers trip over (odd numbers, nulls, empty containers, stray quotes) put
/// in place of a number or anywhere, and escapes that are no character (lone surrogates) put inside a text.
/// </summary>
public static class Mutations
{
    static readonly string[] tokens =
    {
        "NaN", "-Infinity", "1e400", "1e39", "-1", "4294967296", "-2147483649", "9999999999999999999999", "0.0000001", "1e300",
        "null", "\"\"", "\" \"", "[]", "{}", "[null]", "\"\\u0000\"", "true", ",", "\"", "{", "[", "]", "}", ":", "\"NaN\"",
        "\"\\ud800\"", "\\udc00", "\"\\udfff\\ud800\"",
    };

    /// <summary>JSON escapes of UTF-16 halves without their other half: valid JSON, but no text.</summary>
    static readonly string[] loneSurrogates = { "\\ud800", "\\udbff", "\\udc00", "\\udfff\\ud800", "\\ud800\\u0041" };

    /// <summary>The valid input and <paramref name="count"/> mutations of it, the same for the same seed.</summary>
    public static IEnumerable<byte[]> Of(byte[] valid, int count, int seed)
    {
        var rng = new Random(seed);
        yield return valid;
        for (int i = 0; i < count; i++) yield return Mutate(valid, rng);
    }

    public static IEnumerable<string> Of(string valid, int count, int seed) =>
        Of(Encoding.UTF8.GetBytes(valid), count, seed).Select(b => Encoding.UTF8.GetString(b));

    static byte[] Mutate(byte[] input, Random rng)
    {
        var b = new List<byte>(input);
        int steps = 1 + rng.Next(3);
        for (int s = 0; s < steps && b.Count > 0; s++)
        {
            int at = rng.Next(b.Count);
            switch (rng.Next(8))
            {
                case 0: b[at] ^= (byte)(1 << rng.Next(8)); break;
                case 1: b[at] = (byte)rng.Next(256); break;
                case 2: b.RemoveRange(at, Math.Min(b.Count - at, 1 + rng.Next(16))); break;
                case 3: b.InsertRange(at, Token(rng)); break;
                case 4: ReplaceNumber(b, at, rng); break;
                case 5:
                    int len = Math.Min(b.Count - at, 1 + rng.Next(64));
                    b.InsertRange(at, b.GetRange(at, len));
                    break;
                case 6: InsertInText(b, at, rng); break;
                default: b.RemoveRange(at, b.Count - at); break;
            }
        }
        return b.ToArray();
    }

    /// <summary>
    /// The valid JSON and <paramref name="count"/> copies of it with one lone-surrogate escape put inside one text
    /// (a name or a value), so that the copy is still JSON and only that text does not decode.
    /// </summary>
    public static IEnumerable<byte[]> WithUndecodableText(byte[] validJson, int count, int seed)
    {
        var rng = new Random(seed);
        yield return validJson;
        for (int i = 0; i < count; i++)
        {
            var b = new List<byte>(validJson);
            InsertInText(b, rng.Next(b.Count), rng);
            yield return b.ToArray();
        }
    }

    /// <summary>Puts a lone-surrogate escape inside the first text (between JSON quotes) that ends at or after the position.</summary>
    static void InsertInText(List<byte> b, int from, Random rng)
    {
        // the places between two characters of a text: after its opening quote, before each character that starts one
        var inside = new List<int>();
        bool inText = false;
        for (int i = 0; i < b.Count; i++)
        {
            if (b[i] == '"') { inside.Add(inText ? i : i + 1); inText = !inText; }
            else if (inText && b[i] is < 0x80 or >= 0xC0) inside.Add(i);
            if (inText && b[i] == '\\') i += i + 1 < b.Count && b[i + 1] == 'u' ? 5 : 1;
        }
        if (inside.Count == 0) return;
        int pick = inside.FindIndex(p => p >= from);
        b.InsertRange(inside[pick < 0 ? rng.Next(inside.Count) : pick], Encoding.ASCII.GetBytes(loneSurrogates[rng.Next(loneSurrogates.Length)]));
    }

    static byte[] Token(Random rng) => Encoding.ASCII.GetBytes(tokens[rng.Next(tokens.Length)]);

    /// <summary>Puts a token in place of the first run of digits at or after the position.</summary>
    static void ReplaceNumber(List<byte> b, int from, Random rng)
    {
        int start = b.FindIndex(from, c => c is >= (byte)'0' and <= (byte)'9');
        if (start < 0) return;
        int end = start;
        while (end < b.Count && (b[end] is >= (byte)'0' and <= (byte)'9' || b[end] is (byte)'.' or (byte)'-' or (byte)'e')) end++;
        b.RemoveRange(start, end - start);
        b.InsertRange(start, Token(rng));
    }
}
