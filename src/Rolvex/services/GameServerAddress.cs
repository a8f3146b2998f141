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

    /// <summary>The day's ghost runs (game processes of their own) begin after the start-up, unless the time trial asks sooner.</summary>
    static readonly TimeSpan GHOSTS_AFTER = TimeSpan.FromSeconds(10);

    static bool resolved;
    static string resolvedOption, baseUrl;
    static GameServer embedded;
    static string embeddedDir;

    static GameServerAddress()
    {
        EngineLoop.Resetting += () => { resolved = false; resolvedOption = baseUrl = null; };
        // the game's own requests are dropped first, so that none holds the server's shutdown open
        Application.Quitting += () =>
        {
            if (embedded == null && ahead == null) return;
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

    /// <summary>
    /// Starts the in-process server of the data directory on a worker when <paramref name="option"/> (the server option)
    /// asks for it, so that the first request finds it running; its errors are reported at that first use.
    /// </summary>
    public static void StartAhead(string option)
    {
        if (!string.IsNullOrEmpty(option) || ahead != null) return;
        string dir = AppPaths.DataDir;
        aheadDir = dir;
        ahead = Task.Run(async () =>
        {
            var server = await starter(OptionsFor(dir)).ConfigureAwait(false);
            // the first request's cold path (the server's one-time set-up of connections and routes, the handlers, the
            // database) is run here, beside the loading: the game's first requests, which wait for the start, find it warm
            await server.WarmUpAsync().ConfigureAwait(false);
            return server;
        });
    }

    /// <summary>Starts a server (tests hold or fail the start here).</summary>
    internal static Func<ServerOptions, Task<GameServer>> starter = GameServer.StartAsync;

    static Task<GameServer> ahead;
    /// <summary>True once the start begun ahead has ended, well or not (tests wait for it).</summary>
    internal static bool StartAheadEnded => ahead is { IsCompleted: true };
    static string aheadDir;
    static List<Action> waiting;

    /// <summary>
    /// While the server started ahead for this data directory is still starting, or what waited for it has not been
    /// run yet, queues <paramref name="then"/> to run on the main thread after them (in the order queued) and returns
    /// true, so that no frame waits for it and no request overtakes an earlier one; false when the address can be read
    /// at once. Headless frames (a virtual clock) wait for the start instead, so that what happens in which frame does
    /// not depend on a worker.
    /// </summary>
    public static bool AwaitStart(Action then)
    {
        if (waiting != null)
        {
            waiting.Add(then);
            return true;
        }
        var task = ahead;
        if (task == null || task.IsCompleted || Application.IsHeadless || !string.IsNullOrEmpty(Application.Options?.Server)
            || aheadDir != AppPaths.DataDir)
            return false;
        if (waiting == null)
        {
            waiting = new List<Action>();
            task.ContinueWith(_ => MainThread.Post(RunWaiting), TaskScheduler.Default);
        }
        waiting.Add(then);
        return true;
    }

    static void RunWaiting()
    {
        var queued = waiting;
        waiting = null;
        foreach (var then in queued ?? new List<Action>()) then();
    }

    /// <summary>The start begun ahead for <paramref name="dir"/>, handed over once; null when there is none.</summary>
    static Task<GameServer> TakeAhead(string dir)
    {
        var task = ahead;
        bool same = aheadDir == dir;
        ahead = null;
        aheadDir = null;
        if (task == null || same) return task;
        DisposeWhenStarted(task);
        return null;
    }

    static void DisposeWhenStarted(Task<GameServer> task)
    {
        try { task.GetAwaiter().GetResult().DisposeAsync().AsTask().GetAwaiter().GetResult(); }
        catch (Exception) when (!task.IsCompletedSuccessfully) { } // a start that failed left nothing to stop
    }

    static ServerOptions OptionsFor(string dir)
    {
        string logPath = Path.Combine(dir, SERVER_LOG_FILE);
        return new ServerOptions
        {
            DataDir = dir, Salt = GameSettings.Salt(), Urls = "http://127.0.0.1:0", GhostsAfter = GHOSTS_AFTER,
            MassiveSignature = LevelsManager.MASSIVE_FALLBACK_SIGNATURE, MassiveCommand = GameAuthoringCommand.Resolve(),
            GameCommand = System.Reflection.Assembly.GetEntryAssembly() == typeof(GameServerAddress).Assembly ? GameAuthoringCommand.Resolve() : null,
            // one writer kept open for the server's life, off the requests' threads
            Logs = ServerLog.ToFile(logPath),
        };
    }

    /// <summary>The in-process server of this data directory: the one started ahead, else one started now.</summary>
    static string StartEmbedded()
    {
        string dir = AppPaths.DataDir;
        if (embedded != null && embeddedDir == dir) return embedded.BaseUrl;
        var pending = TakeAhead(dir);
        StopEmbedded();
        try
        {
            embedded = (pending ?? starter(OptionsFor(dir))).GetAwaiter().GetResult();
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
        if (ahead is { } started) { ahead = null; aheadDir = null; DisposeWhenStarted(started); }
    }
}
