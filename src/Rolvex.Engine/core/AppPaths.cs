namespace Rolvex.Engine;

/// <summary>Where data, logs and shipped content live.</summary>
public static class AppPaths
{
    static string dataDir;
    static string contentDir;

    /// <summary>The writable data directory: --data-dir, else ROLVEX_DATA_DIR, else $XDG_DATA_HOME/rolvex, else ~/.local/share/rolvex.</summary>
    public static string DataDir
    {
        get
        {
            if (dataDir == null) SetDataDir(null);
            return dataDir;
        }
    }

    /// <summary>content/ next to the executable (overridable for tools and tests).</summary>
    public static string ContentDir
    {
        get => contentDir ??= Path.Combine(AppContext.BaseDirectory, "content");
        set => contentDir = value;
    }

    public static void SetDataDir(string fromCommandLine)
    {
        string dir = fromCommandLine;
        if (string.IsNullOrEmpty(dir)) dir = Environment.GetEnvironmentVariable("ROLVEX_DATA_DIR");
        if (string.IsNullOrEmpty(dir))
        {
            string xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (string.IsNullOrEmpty(xdg))
                xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            dir = Path.Combine(xdg, "rolvex");
        }
        dataDir = Path.GetFullPath(dir);
        Directory.CreateDirectory(dataDir);
    }

    public static string DataFile(string name) => Path.Combine(DataDir, name);
}
