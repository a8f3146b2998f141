using System.Text.RegularExpressions;

namespace Rolvex.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine's debug log: every line goes to the log file as written; lines at <see cref="ConsoleLevel"/> or above also go
/// to the console with rich-text tags stripped (every line once the file has failed).
/// </summary>
public static partial class Log
{
    static readonly object gate = new();
    static StreamWriter file;
    static string filePath;
    // once the log file has failed, the console is the only log and shows every line
    static bool fileFailed;

    /// <summary>Echo lines on the console (off in tests unless asked).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>The least level echoed on the console: warnings and errors; the file keeps every line.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    /// <summary>Raised for every line, after it is written.</summary>
    public static event Action<LogLevel, string> LineWritten;

    public static string FilePath => filePath;

    [GeneratedRegex(@"</?(b|i|color|size)(=[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex TagPattern();

    /// <summary>Removes rich-text tags such as "&lt;color=#FF3333&gt;" and "&lt;b&gt;".</summary>
    public static string StripTags(string text) => text == null ? "" : TagPattern().Replace(text, "");

    /// <summary>
    /// Opens (appending) the log file; the previous one, if any, is closed. When it cannot be opened, logging continues
    /// on the console only, which says so once; false then.
    /// </summary>
    public static bool OpenFile(string path)
    {
        lock (gate)
        {
            var problem = OpenFileLocked(path);
            if (problem != null) FileFailed(path, problem);
            return problem == null;
        }
    }

    /// <summary>As <see cref="OpenFile"/>, but a file that cannot be opened is only returned as the problem, nothing said.</summary>
    public static Exception TryOpenFile(string path)
    {
        lock (gate) return OpenFileLocked(path);
    }

    static Exception OpenFileLocked(string path)
    {
        CloseFileLocked();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            filePath = path;
            fileFailed = false;
            return null;
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            return e;
        }
    }

    public static void CloseFile()
    {
        lock (gate) CloseFileLocked();
    }

    static void CloseFileLocked()
    {
        try { file?.Dispose(); }
        catch (Exception e) when (IsFileProblem(e)) { }
        file = null;
        filePath = null;
    }

    static bool IsFileProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;

    /// <summary>The log file is dropped and the console told once why; the game carries on.</summary>
    static void FileFailed(string path, Exception e)
    {
        fileFailed = true;
        try { Console.Error.WriteLine($"rolvex: the log file {path} cannot be written ({e.Message}); logging continues on the console only"); }
        catch (IOException) { }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e) => Write(LogLevel.Error, e.ToString());

    public static void Write(LogLevel level, string message)
    {
        message ??= "";
        string prefix = level switch { LogLevel.Warning => "WARNING: ", LogLevel.Error => "ERROR: ", _ => "" };
        lock (gate)
        {
            if (file != null)
            {
                try { file.WriteLine(prefix + message); }
                catch (Exception e) when (IsFileProblem(e))
                {
                    string path = filePath;
                    CloseFileLocked();
                    FileFailed(path, e);
                }
            }
            if (ToConsole && (level >= ConsoleLevel || fileFailed))
            {
                var writer = level == LogLevel.Error ? Console.Error : Console.Out;
                try { writer.WriteLine(prefix + StripTags(message)); }
                catch (IOException) { }
            }
        }
        LineWritten?.Invoke(level, message);
    }
}
