using System.Text;
using System.Text.Json;
using Rolvex.Engine;

namespace Rolvex.Core;

/// <summary>
/// Deployment settings: "settings.json" in the data directory ({"salt": "...", "attribution_token": "..."}),
/// the salt overridable by the environment variable ROLVEX_SALT. The built-in values are for development only.
/// </summary>
public static class GameSettings
{
    public const string FILE_NAME = "settings.json";
    public const string SALT_VARIABLE = "ROLVEX_SALT";
    public const int SALT_LENGTH = 16;
    /// <summary>The app's version text: dot-separated numbers, written into race recordings.</summary>
    public const string APP_VERSION = "1.0.0";

    const string DevelopmentSalt = "RolvexDevSalt-16";
    const string DevelopmentAttributionToken = "rolvexdev001";

    /// <summary>The 16 ASCII characters of the salt shared with the game server; never logged.</summary>
    public static string Salt()
    {
        string fromEnv = Environment.GetEnvironmentVariable(SALT_VARIABLE);
        if (!string.IsNullOrEmpty(fromEnv)) return Valid(fromEnv, SALT_VARIABLE);
        string fromFile = ReadFileValue("salt");
        return fromFile != null ? Valid(fromFile, FILE_NAME) : DevelopmentSalt;
    }

    /// <summary>The install-attribution token: 12 lower-case letters and digits.</summary>
    public static string AttributionToken() => ReadFileValue("attribution_token") ?? DevelopmentAttributionToken;

    static string Valid(string salt, string source)
    {
        if (salt.Length == SALT_LENGTH && salt.All(c => c > ' ' && c < 127)) return salt;
        Log.Error($"The salt from {source} is not {SALT_LENGTH} printable ASCII characters; the development salt is used");
        return DevelopmentSalt;
    }

    static string ReadFileValue(string name)
    {
        string path = AppPaths.DataFile(FILE_NAME);
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path, Encoding.UTF8));
            return doc.RootElement.ValueKind == JsonValueKind.Object
                   && doc.RootElement.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String
                ? v.GetString()
                : null;
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Log.Error($"{FILE_NAME} could not be read: {e.GetType().Name}");
            return null;
        }
    }
}
