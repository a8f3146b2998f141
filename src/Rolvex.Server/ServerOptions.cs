using System.Text.Json;

namespace Rolvex.Server;

/// <summary>Where the server listens, where its data lives and the salt it shares with the game.</summary>
public sealed class ServerOptions
{
    public const string SALT_VARIABLE = "ROLVEX_SALT";
    public const string SETTINGS_FILE = "settings.json";
    public const string DATABASE_FILE = "rolvex-server.db";
    public const int SALT_LENGTH = 16;
    /// <summary>For development only: a deployment sets its own salt.</summary>
    public const string DEVELOPMENT_SALT = "RolvexDevSalt-16";

    /// <summary>Addresses to listen on, separated by ";"; a port of 0 picks a free one.</summary>
    public string Urls { get; init; } = "http://127.0.0.1:0";
    /// <summary>The database and the storage-bucket files ("massive/", "levels/") live here.</summary>
    public string DataDir { get; init; }
    public string Salt { get; init; }
    /// <summary>A PostgreSQL connection string: the store lives there, shared by several instances; null keeps it in the data directory's SQLite file.</summary>
    public string Database { get; init; }
    /// <summary>Seconds of the crown-chest cool-down and of the energy bonus as the server counts them.</summary>
    public int ChestSeconds { get; init; } = 4 * 3600;
    public int EnergySeconds { get; init; } = 30 * 60;
    /// <summary>Game processes (ghost runs and massive recordings together) the server runs at once.</summary>
    public int Children { get; init; } = 2;
    /// <summary>Massive recordings the server produces into its folder at most.</summary>
    public int MassiveLimit { get; init; } = 32;
    /// <summary>How long a request waits for what is being made before it is told to come back (the client gives up after 10 s).</summary>
    public TimeSpan RequestWait { get; init; } = TimeSpan.FromSeconds(7);
    /// <summary>
    /// Requests a second, and at once, that one client address may make to the paths without a pass; loopback is not
    /// limited.
    /// </summary>
    public int NoPassRate { get; init; } = 10;
    public int NoPassBurst { get; init; } = 60;
    /// <summary>
    /// The same for the paths whose pass is only a nonce ("update/", "timer/", "token/", "test/"); a client uploads a
    /// few times a minute. Loopback is not limited: the game's own embedded server and the benches run there.
    /// </summary>
    public int NoncePathRate { get; init; } = 20;
    public int NoncePathBurst { get; init; } = 200;
    /// <summary>
    /// Players (start-ups of unknown devices) one client address may add at once, and an hour after that: each is a
    /// row kept for good, so an address inventing device ids fills the store only this fast.
    /// </summary>
    public int NewPlayerBurst { get; init; } = 2000;
    public int NewPlayersPerHour { get; init; } = 600;
    /// <summary>The server's clock (UTC): today's challenge and the dates a player can reach follow it.</summary>
    public Func<DateTime> Clock { get; init; } = () => DateTime.UtcNow;
    /// <summary>Entries of one leaderboard page.</summary>
    public int LeaderboardPage { get; init; } = 10;
    /// <summary>The track signature of the massive race; null reads "massive/signature.txt" of the data directory.</summary>
    public string MassiveSignature { get; init; }
    /// <summary>
    /// The game's command (program, then its first arguments) that records one massive race; the server adds the
    /// authoring arguments. Null serves only the massive recordings already in the data directory.
    /// </summary>
    public IReadOnlyList<string> MassiveCommand { get; init; }
    /// <summary>
    /// How to run the game's authoring commands (the program, then its leading arguments), which make the
    /// time-trial ghost runs; null makes none.
    /// </summary>
    public IReadOnlyList<string> GameCommand { get; init; }

    /// <summary>The command that runs the game at <paramref name="path"/>: its executable, or its assembly through dotnet.</summary>
    public static IReadOnlyList<string> GameCommandFor(string path) =>
        path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? new[] { "dotnet", path } : new[] { path };
    /// <summary>
    /// Where the server's log goes (never the salt, nor the database's connection string); null keeps quiet. The server
    /// ends it when it ends, or when it cannot start.
    /// </summary>
    public Microsoft.Extensions.Logging.ILoggerProvider Logs { get; init; }
    /// <summary>How often the log sums up the requests answered, refused and failed.</summary>
    public TimeSpan LogInterval { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>
    /// How long after the start the day's ghost runs begin unless a request asks for them sooner: a game that embeds
    /// the server keeps their processes off its own start-up.
    /// </summary>
    public TimeSpan GhostsAfter { get; init; } = TimeSpan.Zero;

    /// <summary>
    /// The salt: ROLVEX_SALT, else "salt" of settings.json in the data directory, else (neither the variable nor the
    /// key given) the development salt. A salt given but unusable throws <see cref="SaltError"/>: an empty variable,
    /// a settings file that does not read as a JSON object, a "salt" that is not 16 printable ASCII characters.
    /// The server never falls back to the public salt when one was meant to be set.
    /// </summary>
    public static string ReadSalt(string dataDir)
    {
        string salt = Environment.GetEnvironmentVariable(SALT_VARIABLE);
        string source = SALT_VARIABLE;
        if (salt == null)
        {
            salt = ReadSettingsSalt(Path.Combine(dataDir ?? ".", SETTINGS_FILE));
            source = SETTINGS_FILE;
            if (salt == null) return DEVELOPMENT_SALT;
        }
        bool printable = salt.All(c => c > ' ' && c < 127);
        if (salt.Length == SALT_LENGTH && printable) return salt;
        throw new SaltError($"the salt in {source} must be {SALT_LENGTH} printable ASCII characters " +
                            $"(it has {salt.Length}{(printable ? "" : ", not all printable")})");
    }

    static readonly System.Text.UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>The settings file's "salt"; null when the file or the key is absent.</summary>
    static string ReadSettingsSalt(string path)
    {
        if (Directory.Exists(path)) throw new SaltError($"{SETTINGS_FILE} cannot be read: it is a folder");
        if (!File.Exists(path)) return null;
        JsonElement v;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path, StrictUtf8));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new SaltError($"{SETTINGS_FILE} is not a JSON object");
            if (!doc.RootElement.TryGetProperty("salt", out v)) return null;
            v = v.Clone();
        }
        // the parser's message may quote the salt: only the kind of fault is told
        catch (JsonException e) { throw new SaltError($"{SETTINGS_FILE} is not valid JSON (line {(e.LineNumber ?? 0) + 1})"); }
        catch (System.Text.DecoderFallbackException) { throw new SaltError($"{SETTINGS_FILE} is not UTF-8 text"); }
        // looking the key up unescapes the names before it, and one may hold an escape that is no character
        catch (InvalidOperationException) { throw new SaltError($"{SETTINGS_FILE} has a name with an escape that is no character"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaltError($"{SETTINGS_FILE} cannot be read: {e.GetType().Name}");
        }
        if (v.ValueKind != JsonValueKind.String)
            throw new SaltError($"the salt in {SETTINGS_FILE} is {(v.ValueKind is JsonValueKind.Number ? "a number" : v.ValueKind.ToString().ToLowerInvariant())}, not text");
        // an escape that is no character (a lone UTF-16 half such as "\ud800") is valid JSON but no text
        try { return v.GetString(); }
        catch (InvalidOperationException) { throw new SaltError($"the salt in {SETTINGS_FILE} is not text: an escape in it is no character"); }
    }
}

/// <summary>A salt is set but cannot be used.</summary>
public sealed class SaltError(string message) : Exception(message);
