namespace Rolvex.Engine;

/// <summary>The paths of the command line checked before anything starts, so that a bad one ends with one clear line.</summary>
public static class StartupChecks
{
    /// <summary>Sets up the data directory, opens the --log file and checks the --screenshot file; throws <see cref="StartupError"/>.</summary>
    public static void Check(EngineOptions options)
    {
        AppPaths.SetDataDir(options.DataDir);
        if (!string.IsNullOrEmpty(options.LogFile)) CheckLogFile(options.LogFile);
        if (!string.IsNullOrEmpty(options.Screenshot)) CheckScreenshot(options.Screenshot);
    }

    /// <summary>The log file is opened for appending here (its folder is made when missing), so that a bad one stops the start.</summary>
    static void CheckLogFile(string path)
    {
        string full = AppPaths.CheckedPath(path, "--log");
        if (Directory.Exists(full)) throw new StartupError($"the log file {full} (--log) is a folder");
        if (Log.TryOpenFile(full) is { } problem)
            throw new StartupError($"the log file {full} (--log) cannot be written: {problem.Message}");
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
