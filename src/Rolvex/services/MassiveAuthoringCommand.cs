namespace Rolvex.Online;

/// <summary>The command line of this game's own executable, which the embedded server runs to record a massive race.</summary>
public static class MassiveAuthoringCommand
{
    /// <summary>
    /// The game's program and first arguments: its native launcher next to the game's assembly, else the
    /// running .NET host with that assembly; null when neither is known.
    /// </summary>
    public static IReadOnlyList<string> Resolve()
    {
        string assembly = typeof(Program).Assembly.Location;
        if (string.IsNullOrEmpty(assembly)) return null;
        string launcher = Path.ChangeExtension(assembly, OperatingSystem.IsWindows() ? ".exe" : null);
        if (File.Exists(launcher)) return new[] { launcher };
        string host = Environment.ProcessPath;
        if (host != null && Path.GetFileNameWithoutExtension(host) == "dotnet") return new[] { host, assembly };
        return null;
    }
}
