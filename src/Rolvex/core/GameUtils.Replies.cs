using System.Collections.Specialized;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Rolvex.Core;

/// <summary>Digests and the key/value replies of the game server.</summary>
public static partial class GameUtils
{
    /// <summary>MD5 of the ASCII text (characters outside ASCII become "?"), 32 lower-case hex digits.</summary>
    public static string GetMD5Hash(string str) => GetMD5Hash(Encoding.ASCII.GetBytes(str ?? ""));

    public static string GetMD5Hash(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes ?? Array.Empty<byte>()));

    /// <summary>Loads the digest's native code on a worker, so that the first digest of the start-up does not wait for it.</summary>
    public static Task PrepareMD5Ahead() => Task.Run(() => GetMD5Hash(Array.Empty<byte>()));

    /// <summary>MD5 of the UTF-8 bytes of k1 + str + k2.</summary>
    public static string GetMD5Hash(string str, string k1, string k2) => GetMD5Hash(Encoding.UTF8.GetBytes((k1 ?? "") + (str ?? "") + (k2 ?? "")));

    /// <summary>
    /// Splits a reply "a=1&amp;b=2" (anything up to the first "?" dropped) into names and values; names ignore letter
    /// case, a name met twice (in any case) reads back as its values joined by ","; values are not unescaped.
    /// </summary>
    public static NameValueCollection parseKeyValueURL(string url_vars)
    {
        var result = new NameValueCollection(StringComparer.OrdinalIgnoreCase);
        string text = url_vars ?? "";
        int q = text.IndexOf('?');
        if (q >= 0) text = text[(q + 1)..];
        foreach (string part in text.Split('&'))
        {
            string[] pieces = part.Split('=');
            result.Add(pieces[0], pieces.Length == 2 ? pieces[1] : "");
        }
        return result;
    }

    /// <summary>Turns each percent sign with two hex digits into that character; a plus sign stays.</summary>
    public static string PercentDecode(string value) => Uri.UnescapeDataString(value ?? "");

    /// <summary>Replaces every "\u" with four hex digits by the character of that code.</summary>
    public static string decodeEncodedNonAsciiCharacters(string value) =>
        Regex.Replace(value ?? "", @"\\u(?<v>[0-9a-fA-F]{4})",
            m => ((char)int.Parse(m.Groups["v"].Value, NumberStyles.HexNumber, CultureInfo.InvariantCulture)).ToString());

    /// <summary>True for a non-zero unsigned 64-bit decimal id.</summary>
    public static bool isFacebookAccount(string id) =>
        ulong.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out ulong v) && v != 0;
}
