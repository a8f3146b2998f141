using System.Security.Cryptography;
using System.Text;

namespace Rolvex.Server;

/// <summary>The check values shared with the client: MD5 of ASCII text (non-ASCII as "?"), salted with K.</summary>
public sealed class Signing
{
    readonly string kt, kl;

    /// <param name="salt">K as 16 ASCII characters.</param>
    public Signing(string salt)
    {
        ArgumentNullException.ThrowIfNull(salt);
        kt = salt;
        kl = salt.ToLowerInvariant();
    }

    public static string Md5(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(text ?? "")));

    /// <summary>md5(Kl + the parts).</summary>
    public string Keyed(params string[] parts) => Md5(kl + string.Concat(parts));

    /// <summary>md5 of the parts with Kl inserted at <paramref name="at"/>.</summary>
    public string KeyedAt(int at, params string[] parts) =>
        Md5(string.Concat(parts.Take(at)) + kl + string.Concat(parts.Skip(at)));

    /// <summary>The reply check: md5(the parts + Kt).</summary>
    public string Reply(params string[] parts) => Md5(string.Concat(parts) + kt);

    /// <summary>Compares two check values in constant time.</summary>
    public static bool Same(string a, string b) =>
        a != null && b != null && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(a), Encoding.ASCII.GetBytes(b));

    /// <summary>A nonce pass carries no secret; it must at least look like one (32 lower-case hex digits).</summary>
    public static bool IsNonce(string pass) => pass is { Length: 32 } && pass.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');
}
