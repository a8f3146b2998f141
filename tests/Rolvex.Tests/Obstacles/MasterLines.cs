using Rolvex.Engine;

namespace Rolvex.Tests.Obstacles;

/// <summary>The shipped master lines, read from the content folder.</summary>
public static class MasterLines
{
    static string Content(params string[] parts) => Path.Combine(new[] { AppPaths.ContentDir }.Concat(parts).ToArray());

    public static string[] Signatures => File.ReadAllLines(Content("levels", "master.txt"));

    /// <summary>Indexes of the master lines with a segment that holds a block of one of the types.</summary>
    public static List<int> With(params string[] blockTypes)
    {
        var ids = Directory.GetFiles(Content("data", "segments"), "*.json")
            .Where(f => blockTypes.Any(t => File.ReadAllText(f).Contains($"\"typeName\": \"{t}\"", StringComparison.Ordinal)))
            .Select(Path.GetFileNameWithoutExtension).ToHashSet();
        var lines = Signatures;
        return Enumerable.Range(0, lines.Length)
            .Where(k => lines[k].Split('.').Any(id => ids.Contains(id.TrimEnd("BGOPRYbgopry".ToCharArray())))).ToList();
    }
}
