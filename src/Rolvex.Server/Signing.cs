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

    public static string Md5(string text)
    {
        text ??= "";
        // one ASCII byte a character; short texts (every check value but a recording's) stay on the stack
        byte[] rented = text.Length > 512 ? System.Buffers.ArrayPool<byte>.Shared.Rent(text.Length) : null;
        Span<byte> bytes = rented ?? stackalloc byte[512];
        int n = Encoding.ASCII.GetBytes(text, bytes);
        Span<byte> hash = stackalloc byte[16];
        MD5.HashData(bytes[..n], hash);
        if (rented != null) System.Buffers.ArrayPool<byte>.Shared.Return(rented);
        return Convert.ToHexStringLower(hash);
    }

    /// <summary>md5(Kl + the parts).</summary>
    public string Keyed(params string[] parts) => Md5(kl + string.Concat(parts));

    /// <summary>md5 of the parts with Kl inserted at <paramref name="at"/>.</summary>
    public string KeyedAt(int at, params string[] parts) =>
        Md5(string.Concat(parts.Take(at)) + kl + string.Concat(parts.Skip(at)));

    /// <summary>The reply check: md5(the parts + Kt).</summary>
    public string Reply(params string[] parts) => Md5(string.Concat(parts) + kt);

    /// <summary>Compares two check values in constant time.</summary>
    public static bool Same(string a, string b) =>
        a != null && b != null && CryptographicOperations.FixedTimeEquals(
            System.Runtime.InteropServices.MemoryMarshal.AsBytes(a.AsSpan()), System.Runtime.InteropServices.MemoryMarshal.AsBytes(b.AsSpan()));

    /// <summary>A nonce pass carries no secret; it must at least look like one (32 lower-case hex digits).</summary>
    public static bool IsNonce(string pass) => pass is { Length: 32 } && pass.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');
}
