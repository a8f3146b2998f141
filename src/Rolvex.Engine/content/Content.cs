using System.Text;

namespace Rolvex.Engine;

/// <summary>
/// Shipped data read by resource path: a path relative to <see cref="AppPaths.ContentDir"/> with "/" between
/// folders, given with or without its ending (tried in the order "", ".json", ".txt", ".bytes").
/// Paths that leave the content folder are refused.
/// </summary>
public static class Content
{
    static readonly string[] Endings = { "", ".json", ".txt", ".bytes" };

    /// <summary>The file's text (UTF-8, a leading byte-order mark dropped), or null with a logged error.</summary>
    public static string LoadText(string path)
    {
        var bytes = LoadBytes(path);
        return bytes == null ? null : new UTF8Encoding(false).GetString(StripBom(bytes));
    }

    /// <summary>The file's bytes, or null with a logged error.</summary>
    public static byte[] LoadBytes(string path)
    {
        string file = FindFile(path, out string refusal);
        if (file == null)
        {
            Log.Error(refusal ?? $"Content '{path}' not found in {AppPaths.ContentDir}");
            return null;
        }
        try { return File.ReadAllBytes(file); }
        catch (Exception e)
        {
            Log.Error($"Content '{path}' couldn't be read: {e.Message}");
            return null;
        }
    }

    public static bool Exists(string path) => FindFile(path, out _) != null;

    /// <summary>The file's length and last write time (UTC), or null when it is not there.</summary>
    public static (long Length, DateTime WrittenUtc)? Stamp(string path)
    {
        string file = FindFile(path, out _);
        if (file == null) return null;
        var info = new FileInfo(file);
        try { return info.Exists ? (info.Length, info.LastWriteTimeUtc) : null; }
        catch (IOException) { return null; }
    }

    /// <summary>
    /// Resource paths (with their endings) of the files directly in a folder, in ordinal order of their names;
    /// hidden files are skipped. A missing folder logs an error and gives an empty list.
    /// </summary>
    public static IReadOnlyList<string> ListFolder(string path)
    {
        string dir = Resolve(path, out string relative, out string refusal);
        if (dir == null || !Directory.Exists(dir))
        {
            Log.Error(refusal ?? $"Content folder '{path}' not found in {AppPaths.ContentDir}");
            return Array.Empty<string>();
        }
        var names = new List<string>();
        foreach (var file in Directory.EnumerateFiles(dir))
        {
            string name = Path.GetFileName(file);
            if (!name.StartsWith('.')) names.Add(name);
        }
        names.Sort(StringComparer.Ordinal);
        string prefix = relative.Length == 0 ? "" : relative + "/";
        return names.ConvertAll(n => prefix + n);
    }

    static string FindFile(string path, out string refusal)
    {
        string full = Resolve(path, out _, out refusal);
        if (full == null) return null;
        foreach (var ending in Endings)
            if (File.Exists(full + ending)) return full + ending;
        return null;
    }

    /// <summary>The full path of a resource path, or null (and why) when it is empty, rooted or climbs out.</summary>
    static string Resolve(string path, out string relative, out string refusal)
    {
        relative = null;
        refusal = null;
        if (path == null) { refusal = "Content path is null"; return null; }
        var parts = path.Replace('\\', '/').Split('/', StringSplitOptions.RemoveEmptyEntries);
        bool rooted = path.StartsWith('/') || path.StartsWith('\\') || Path.IsPathRooted(path) || path.Contains(':');
        if (rooted || Array.Exists(parts, p => p == ".." || p == ".") || path.IndexOf('\0') >= 0)
            return Refuse(path, out refusal);
        relative = string.Join('/', parts);
        string root = Path.GetFullPath(AppPaths.ContentDir);
        string full = Path.GetFullPath(Path.Combine(root, Path.Combine(parts)));
        if (full != root && !full.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return Refuse(path, out refusal);
        return full;
    }

    static string Refuse(string path, out string refusal)
    {
        refusal = $"Content path '{path}' refused: it must stay inside the content folder";
        return null;
    }

    static ReadOnlySpan<byte> StripBom(byte[] b) =>
        b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? b.AsSpan(3) : b;
}
