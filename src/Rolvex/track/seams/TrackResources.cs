using Rolvex.Engine;

namespace Rolvex;

/// <summary>
/// Text resources of the level data by resource path under the content folder: a path names a file
/// with a ".json", ".txt" or ".bytes" ending, or a folder whose files are read in file-name order.
/// </summary>
public static class TrackResources
{
    static readonly string[] endings = { "", ".json", ".txt", ".bytes" };

    /// <summary>Overrides the content folder (tools and tests); none uses the engine's.</summary>
    public static string Root { get; set; }

    static string Base => Root ?? AppPaths.ContentDir;

    /// <summary>The text of one resource, or none when it does not exist.</summary>
    public static string LoadText(string path)
    {
        foreach (var e in endings)
        {
            string file = Path.Combine(Base, path + e);
            if (File.Exists(file)) return File.ReadAllText(file);
        }
        return null;
    }

    /// <summary>The texts of every file of a folder, ordered by file name (ordinal); empty when it does not exist.</summary>
    public static List<string> LoadFolder(string path)
    {
        var dir = Path.Combine(Base, path);
        if (!Directory.Exists(dir)) return new List<string>();
        return Directory.GetFiles(dir)
            .OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal)
            .Select(File.ReadAllText)
            .ToList();
    }
}
