using System.Text.RegularExpressions;

namespace Rolvex.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine's debug log: every line goes to the log file as written and to the console with rich-text tags stripped.</summary>
public static partial class Log
{
    static readonly object gate = new();
    static StreamWriter file;
    static string filePath;

    /// <summary>Echo lines on the console (off in tests unless asked).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Raised for every line, after it is written.</summary>
    public static event Action<LogLevel, string> LineWritten;

    public static string FilePath => filePath;

    [GeneratedRegex(@"</?(b|i|color|size)(=[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex TagPattern();

    /// <summary>Removes rich-text tags such as "&lt;color=#FF3333&gt;" and "&lt;b&gt;".</summary>
    public static string StripTags(string text) => text == null ? "" : TagPattern().Replace(text, "");

    /// <summary>Opens (appending) the log file; the previous one, if any, is closed.</summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            filePath = path;
        }
    }

    public static void CloseFile()
    {
        lock (gate) { file?.Dispose(); file = null; filePath = null; }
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
            file?.WriteLine(prefix + message);
            if (ToConsole)
            {
                var writer = level == LogLevel.Error ? Console.Error : Console.Out;
                writer.WriteLine(prefix + StripTags(message));
            }
        }
        LineWritten?.Invoke(level, message);
    }
}
