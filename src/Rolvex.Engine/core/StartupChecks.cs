namespace Rolvex.Engine;

/// <summary>The paths of the command line checked before anything starts, so that a bad one ends with one clear line.</summary>
public static class StartupChecks
{
    /// <summary>Sets up the data directory and checks the files of --log and --screenshot; throws <see cref="StartupError"/>.</summary>
    public static void Check(EngineOptions options)
    {
        AppPaths.SetDataDir(options.DataDir);
        if (!string.IsNullOrEmpty(options.LogFile)) CheckLogFile(options.LogFile);
        if (!string.IsNullOrEmpty(options.Screenshot)) CheckScreenshot(options.Screenshot);
    }

    /// <summary>The log file opens for appending (its folder is made when missing).</summary>
    static void CheckLogFile(string path)
    {
        string full = AppPaths.CheckedPath(path, "--log");
        if (Directory.Exists(full)) throw new StartupError($"the log file {full} (--log) is a folder");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using var _ = new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupError($"the log file {full} (--log) cannot be written: {e.Message}");
        }
    }

    /// <summary>The screenshot goes into a folder that exists, under a name that is not a folder.</summary>
    static void CheckScreenshot(string path)
    {
        string full = AppPaths.CheckedPath(path, "--screenshot");
        if (Directory.Exists(full)) throw new StartupError($"the screenshot file {full} (--screenshot) is a folder");
        string folder = Path.GetDirectoryName(full);
        if (folder != null && !Directory.Exists(folder))
            throw new StartupError($"the screenshot cannot be saved as {full} (--screenshot): the folder {folder} does not exist");
    }
}
