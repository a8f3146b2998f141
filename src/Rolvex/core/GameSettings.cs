using System.Text.Json;
using Rolvex.Engine;

namespace Rolvex.Core;

/// <summary>
/// Deployment settings: "settings.json" in the data directory ({"salt": "...", "attribution_token": "..."}),
/// the salt overridable by the environment variable ROLVEX_SALT. The built-in values are for development only and
/// apply only to what is not given: a settings file or salt that is given but bad stops the game (<see cref="StartupError"/>),
/// since playing on with another salt would invalidate the stored currencies.
/// </summary>
public static partial class GameSettings
{
    public const string FILE_NAME = "settings.json";
    public const string SALT_VARIABLE = "ROLVEX_SALT";
    public const int SALT_LENGTH = 16;
    /// <summary>The app's version text: dot-separated numbers, written into race recordings.</summary>
    public const string APP_VERSION = "1.0.0";
    public const int ATTRIBUTION_TOKEN_LENGTH = 12;

    const string DevelopmentSalt = "RolvexDevSalt-16";
    const string DevelopmentAttributionToken = "rolvexdev001";

    /// <summary>The values of the settings file last read, and the file they came from.</summary>
    static (string path, string salt, string token)? file;
    static GameSettings() => EngineLoop.Resetting += () => file = null;

    /// <summary>Reads and checks the settings file of the data directory and the salt variable; throws <see cref="StartupError"/>.</summary>
    public static void Load()
    {
        file = null;
        Salt();
        AttributionToken();
    }

    /// <summary>The 16 ASCII characters of the salt shared with the game server; never logged.</summary>
    public static string Salt()
    {
        string fromEnv = Environment.GetEnvironmentVariable(SALT_VARIABLE);
        if (!string.IsNullOrEmpty(fromEnv))
        {
            string problem = SaltProblem(fromEnv);
            if (problem != null) throw new StartupError($"the salt in {SALT_VARIABLE} {problem}");
            return fromEnv;
        }
        return FileValues().salt ?? DevelopmentSalt;
    }

    /// <summary>The install-attribution token: 12 lower-case letters and digits.</summary>
    public static string AttributionToken() => FileValues().token ?? DevelopmentAttributionToken;

    static string SaltProblem(string salt)
    {
        bool printable = salt.All(c => c > ' ' && c < 127);
        if (salt.Length == SALT_LENGTH && printable) return null;
        return $"must be {SALT_LENGTH} printable ASCII characters (it has {salt.Length}{(printable ? "" : ", not all printable")})";
    }

    static string TokenProblem(string token) =>
        token.Length == ATTRIBUTION_TOKEN_LENGTH && token.All(c => c is >= 'a' and <= 'z' or >= '0' and <= '9')
            ? null
            : $"must be {ATTRIBUTION_TOKEN_LENGTH} lower-case letters and digits";

    static (string path, string salt, string token) FileValues()
    {
        string path = AppPaths.DataFile(FILE_NAME);
        if (file is { } f && f.path == path) return f;
        var values = Read(path);
        file = values;
        return values;
    }

    static (string, string, string) Read(string path)
    {
        if (!File.Exists(path) && !Directory.Exists(path)) return (path, null, null);
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupError($"the settings file {path} cannot be read: {e.Message}");
        }
        if (!JsonBytes.TryGetText(bytes, out var json)) throw new StartupError($"the settings file {path} is not UTF-8 text");
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new StartupError($"the settings file {path} is not a JSON object");
            return (path, Text(doc.RootElement, "salt", path, SaltProblem), Text(doc.RootElement, "attribution_token", path, TokenProblem));
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line ? $" at line {line + 1}, position {e.BytePositionInLine + 1}" : "";
            string what = e.Message;
            int cut = what.IndexOf(". ", StringComparison.Ordinal);
            if (cut > 0) what = what[..cut];
            // the parser quotes the text it stopped at, which may be part of the salt
            what = QuotedText().Replace(what, "the text there");
            throw new StartupError($"the settings file {path} is not valid JSON{where}: {what}");
        }
        // looking a key up unescapes the names before it, and one may hold an escape that is no character
        catch (InvalidOperationException)
        {
            throw new StartupError($"the settings file {path} has a name with an escape that is no character");
        }
    }

    [System.Text.RegularExpressions.GeneratedRegex("'[^']{2,}'")]
    private static partial System.Text.RegularExpressions.Regex QuotedText();

    /// <summary>A text value of the settings, null when absent; any other value, null included, stops the game.</summary>
    static string Text(JsonElement root, string name, string path, Func<string, string> problemOf)
    {
        if (!root.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.String)
        {
            string kind = v.ValueKind switch
            {
                JsonValueKind.Number => "a number", JsonValueKind.Object => "an object", JsonValueKind.Array => "an array",
                JsonValueKind.Null => "null", _ => v.GetRawText(),
            };
            throw new StartupError($"the settings file {path}: \"{name}\" is {kind}, not text");
        }
        string text;
        // an escape that is no character (a lone UTF-16 half such as "\ud800") is valid JSON but no text
        try { text = v.GetString(); }
        catch (InvalidOperationException) { throw new StartupError($"the settings file {path}: \"{name}\" is not text: an escape in it is no character"); }
        string problem = problemOf(text);
        if (problem != null) throw new StartupError($"the settings file {path}: \"{name}\" {problem}");
        return text;
    }
}
