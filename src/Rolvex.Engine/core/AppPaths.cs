namespace Rolvex.Engine;

/// <summary>Where data, logs and shipped content live.</summary>
public static class AppPaths
{
    /// <summary>Longest file name and whole path the file systems of this platform take.</summary>
    const int MaxName = 255, MaxPath = 4095;

    [ProcessWide("every Init chooses it again; cleared in between, a late write would go to the default (the player's own) directory")]
    static string dataDir;
    static string contentDir;
    static AppPaths() => EngineLoop.Resetting += () => contentDir = null;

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

    /// <summary>
    /// Chooses the data directory and makes sure it exists; throws <see cref="StartupError"/> with what is wrong and where
    /// (a file in its place, a missing parent of a given path, a path too long or one that cannot be created, no home).
    /// </summary>
    public static void SetDataDir(string fromCommandLine)
    {
        string dir = fromCommandLine, source = "--data-dir";
        if (string.IsNullOrEmpty(dir)) (dir, source) = (Environment.GetEnvironmentVariable("ROLVEX_DATA_DIR"), "ROLVEX_DATA_DIR");
        bool given = !string.IsNullOrEmpty(dir);
        if (!given) (dir, source) = DefaultDataDir();
        string full = CheckedPath(dir, source);
        if (File.Exists(full)) throw new StartupError($"the data directory {full} ({source}) is a file, not a folder");
        if (!Directory.Exists(full))
        {
            string parent = Path.GetDirectoryName(full);
            if (given && parent != null && !Directory.Exists(parent))
                throw new StartupError($"the data directory {full} ({source}) cannot be made: its parent folder {parent} does not exist");
            try { Directory.CreateDirectory(full); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new StartupError($"the data directory {full} ({source}) cannot be made: {e.Message}");
            }
        }
        dataDir = full;
    }

    /// <summary>$XDG_DATA_HOME/rolvex when that is an absolute path, else $HOME/.local/share/rolvex; never relative to the current folder.</summary>
    static (string, string) DefaultDataDir()
    {
        string xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return (Path.Combine(xdg, "rolvex"), "XDG_DATA_HOME");
        string home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home))
            throw new StartupError("HOME is not set, so there is no default data directory: give --data-dir DIR or set ROLVEX_DATA_DIR");
        if (!Path.IsPathFullyQualified(home) || !Directory.Exists(home))
            throw new StartupError($"HOME ({home}) is not an existing folder, so there is no default data directory: give --data-dir DIR or set ROLVEX_DATA_DIR");
        return (Path.Combine(home, ".local", "share", "rolvex"), "HOME");
    }

    /// <summary>The full form of a path given by the player; a path the file system cannot take is refused with what and where.</summary>
    public static string CheckedPath(string path, string source)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new StartupError($"the path '{path}' ({source}) is not valid: {e.Message}");
        }
        if (full.Length > MaxPath || full.Split(Path.DirectorySeparatorChar).Any(part => System.Text.Encoding.UTF8.GetByteCount(part) > MaxName))
            throw new StartupError($"the path {Shorten(full)} ({source}) is too long");
        return full;
    }

    static string Shorten(string path) => path.Length > 80 ? path[..60] + "..." + path[^16..] : path;

    public static string DataFile(string name) => Path.Combine(DataDir, name);
}
