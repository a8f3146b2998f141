using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Server;

namespace Rolvex.Online;

/// <summary>
/// Where the game server is: <c>--server URL</c> (HTTPS; plain HTTP only on a loopback address), <c>--server none</c>
/// to play offline, or by default a server started in this process on 127.0.0.1 at a free port with its database
/// in the data directory.
/// </summary>
public static class GameServerAddress
{
    public const string OFFLINE = "none";
    public const string SERVER_LOG_FILE = "rolvex-server.log";

    static bool resolved;
    static string resolvedOption, baseUrl;
    static GameServer embedded;
    static string embeddedDir;
    static readonly object logGate = new();

    static GameServerAddress()
    {
        EngineLoop.Resetting += () => resolved = false;
        // the game's own requests are dropped first, so that none holds the server's shutdown open
        Application.Quitting += () =>
        {
            if (embedded == null) return;
            Http.CancelAll();
            StopEmbedded();
            Log.Info("In-process game server stopped");
        };
    }

    /// <summary>The server's base address ending in "/", or null when the game plays offline.</summary>
    public static string BaseUrl
    {
        get
        {
            string option = Application.Options?.Server;
            if (!resolved || option != resolvedOption)
            {
                baseUrl = Resolve(option);
                resolvedOption = option;
                resolved = true;
            }
            return baseUrl;
        }
    }

    /// <summary>The in-process server while one runs.</summary>
    internal static GameServer Embedded => embedded;

    /// <summary>The storage bucket of recordings and level files.</summary>
    public static string BucketUrl => BaseUrl == null ? null : BaseUrl + "bucket/";

    /// <summary>Accepts an HTTPS address, or plain HTTP to a loopback host; the reason otherwise.</summary>
    public static bool IsAllowed(string url, out string error)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) error = "not an http(s) address";
        else if (Http.IsAllowedAddress(uri, out error) && (!string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment)))
            error = "the address must not carry a query";
        return error == null;
    }

    static string Resolve(string option)
    {
        if (string.Equals(option, OFFLINE, StringComparison.OrdinalIgnoreCase))
        {
            Log.Info("Game server: none, playing offline");
            return null;
        }
        if (!string.IsNullOrEmpty(option))
        {
            if (IsAllowed(option, out string error)) return option.EndsWith('/') ? option : option + "/";
            Log.Error("Game server '" + option + "' refused: " + error + "; playing offline");
            return null;
        }
        return StartEmbedded();
    }

    /// <summary>The in-process server of this data directory, started on first use.</summary>
    static string StartEmbedded()
    {
        string dir = AppPaths.DataDir;
        if (embedded != null && embeddedDir == dir) return embedded.BaseUrl;
        StopEmbedded();
        string logPath = Path.Combine(dir, SERVER_LOG_FILE);
        try
        {
            embedded = GameServer.StartAsync(new ServerOptions
            {
                DataDir = dir, Salt = GameSettings.Salt(), Urls = "http://127.0.0.1:0",
                MassiveSignature = LevelsManager.MASSIVE_FALLBACK_SIGNATURE, MassiveCommand = GameAuthoringCommand.Resolve(),
                GameCommand = System.Reflection.Assembly.GetEntryAssembly() == typeof(GameServerAddress).Assembly ? GameAuthoringCommand.Resolve() : null,
                Log = line => { lock (logGate) File.AppendAllText(logPath, DateTime.UtcNow.ToString("O") + " " + line + "\n"); },
            }).GetAwaiter().GetResult();
            embeddedDir = dir;
            Log.Info("Game server started in-process at " + embedded.BaseUrl);
            return embedded.BaseUrl;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or Microsoft.Data.Sqlite.SqliteException
                                      or System.Net.Sockets.SocketException or UnauthorizedAccessException)
        {
            Log.Error("The in-process game server could not start (" + e.Message + "); playing offline");
            embedded = null;
            return null;
        }
    }

    /// <summary>Stops the in-process server (a test switching data directories, or the end of the process).</summary>
    public static void StopEmbedded()
    {
        var old = embedded;
        embedded = null;
        embeddedDir = null;
        old?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
