using Rolvex.Engine;

namespace Rolvex.Race;

/// <summary>Reads the race's shipped text resources (name lists) by resource path under the content folder.</summary>
static class RaceContent
{
    /// <summary>The text of "path" + ".txt" (or the bare path), null when it is missing or unreadable.</summary>
    public static string LoadText(string resourcePath)
    {
        foreach (var ending in new[] { ".txt", "" })
        {
            string file = Path.Combine(AppPaths.ContentDir, resourcePath + ending);
            if (!File.Exists(file)) continue;
            try { return File.ReadAllText(file); }
            catch (IOException) { return null; }
            catch (UnauthorizedAccessException) { return null; }
        }
        return null;
    }
}
