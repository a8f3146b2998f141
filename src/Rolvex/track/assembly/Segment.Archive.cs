using System.Security.Cryptography;
using System.Text;

namespace Rolvex;

// The file-name and checksum rules of segment archive files.
public sealed partial class Segment
{
    /// <summary>MD5 of the text encoded as ASCII (other characters become "?"), as 32 upper-case hex digits.</summary>
    public static string CalculateMd5Hash(string input) =>
        Convert.ToHexString(MD5.HashData(Encoding.ASCII.GetBytes(input ?? "")));

    /// <summary>The digest matches, case-sensitively, the text with all white space removed.</summary>
    public static bool IsChecksumCorrect(string md5, string dataAsJson)
    {
        var sb = new StringBuilder(dataAsJson?.Length ?? 0);
        foreach (char c in dataAsJson ?? "") if (!char.IsWhiteSpace(c)) sb.Append(c);
        return string.Equals(md5, CalculateMd5Hash(sb.ToString()), StringComparison.Ordinal);
    }

    /// <summary>id_TYPE_CHECKSUM.json: three non-empty parts, an exact type name, 32 checksum characters.</summary>
    public static bool IsValidSegmentFileName(string path)
    {
        if (string.IsNullOrEmpty(path) || Path.GetExtension(path) != ".json") return false;
        var parts = Path.GetFileNameWithoutExtension(path).Split('_');
        if (parts.Length != 3 || parts.Any(p => p.Length == 0)) return false;
        return Enum.GetNames<SegmentType>().Contains(parts[1], StringComparer.Ordinal) && parts[2].Length == 32;
    }


    public static bool IsInteger(float f) => MathF.Abs(f - MathF.Round(f)) < 1e-5f;

    public static bool IsIntegerVector3(System.Numerics.Vector3 v) => IsInteger(v.X) && IsInteger(v.Y) && IsInteger(v.Z);
}
