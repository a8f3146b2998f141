/*
 * Runs the server as a console program: it parses the options, reads the salt from the data
 * directory, builds ServerOptions, starts GameServer and waits for shutdown. Each step needs the
 * one before, and a failure it handles ends the program with a message on standard error. The exit
 * code is 2 for a bad command line or salt, 1 when the server cannot start, and 0 after help or a
 * normal shutdown.
 */
namespace Rolvex.Server;

/// <summary>
/// The standalone server: <c>--urls URL</c> (";"-separated), <c>--data DIR</c>, <c>--db CONNECTION</c> or
/// <see cref="DB_VARIABLE"/> for a PostgreSQL store (the SQLite file in the data directory by default), <c>--game PATH</c>
/// and <c>--massive-limit N</c>.
/// </summary>
public static class Program
{
    /// <summary>The PostgreSQL connection string, out of the process list that shows the command line.</summary>
    public const string DB_VARIABLE = "ROLVEX_DB";

    public const string Usage = "usage: Rolvex.Server --urls URL[;URL...] --data DIR [--db POSTGRESQL-CONNECTION-STRING] [--game PATH] [--massive-limit N]\n"
        + "  --db             a PostgreSQL store; $" + DB_VARIABLE + " gives the same and keeps the password out of the process list\n"
        + "  --game           the game's executable or Rolvex.dll, which makes the time-trial ghost runs and massive recordings\n"
        + "  --massive-limit  massive recordings made into the data directory's massive/ folder at most (default 32)";

    public static async Task<int> Main(string[] args)
    {
        // The environment variable is read first as the default, so a later --db replaces it.
        string urls = "http://127.0.0.1:5080", data = null, game = null, db = Environment.GetEnvironmentVariable(DB_VARIABLE);
        // A variable that is set but empty counts as not set, which leaves the default store in
        // use.
        if (db?.Length == 0) db = null;
        int massiveLimit = new ServerOptions().MassiveLimit;
        // Help is looked for before any option is parsed, so it works even beside an unknown
        // option or without --data.
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.Out.WriteLine(Usage);
            return 0;
        }
        for (int i = 0; i < args.Length; i++)
        {
            // Moves the loop's own i onto the value, so the next round starts after it: for
            // "--data d", i goes from 0 to 1 here and to 2 in the loop. When no value follows, i
            // has not moved and the message still names the option.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException("option " + args[i] + " needs a value");
            try
            {
                switch (args[i])
                {
                    case "--urls": urls = Value(); break;
                    case "--data": data = Value(); break;
                    case "--db": db = Value(); break;
                    // the game's executable or assembly, which makes the time-trial ghost runs
                    case "--game": game = Value(); break;
                    case "--massive-limit":
                        string limit = Value();
                        // NumberStyles.None accepts digits only, so "-1", "+5" and " 5" fail to
                        // parse and the range needs no lower test; a number too big for an int
                        // fails as well.
                        if (!int.TryParse(limit, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out massiveLimit)
                            || massiveLimit > 100_000)
                            throw new ArgumentException("--massive-limit needs a whole number from 0 to 100000, not '" + limit + "'");
                        break;
                    default: throw new ArgumentException("unknown option '" + args[i] + "'");
                }
            }
            catch (ArgumentException e)
            {
                Console.Error.WriteLine("Rolvex.Server: " + e.Message);
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }
        if (data == null)
        {
            Console.Error.WriteLine("Rolvex.Server: --data DIR is required");
            Console.Error.WriteLine(Usage);
            return 2;
        }
        string salt;
        try { salt = ServerOptions.ReadSalt(data); }
        catch (SaltError e)
        {
            Console.Error.WriteLine("Rolvex.Server: " + e.Message);
            // No usage text here, unlike above: the options were well formed and the message
            // concerns the salt.
            return 2;
        }
        // Without --game the command stays null, and both commands in the options below are null
        // with it.
        var command = game == null ? null : ServerOptions.GameCommandFor(Path.GetFullPath(game));
        // the game makes the time-trial ghost runs and records the massive races, up to the limit
        var options = new ServerOptions
        {
            Urls = urls, DataDir = Path.GetFullPath(data), Salt = salt, Logs = new ServerLog(Console.OpenStandardOutput()), Database = db, MassiveLimit = massiveLimit,
            GameCommand = command, MassiveCommand = command,
        };
        GameServer started;
        // Only these exception types become a short message and exit code 1; others leave Main
        // unhandled with their stack trace.
        try { started = await GameServer.StartAsync(options); }
        catch (Exception e) when (e is Npgsql.NpgsqlException or ArgumentException or InvalidOperationException)
        {
            Console.Error.WriteLine("Rolvex.Server: the server could not start: " + e.Message);
            return 1;
        }
        // Declared only after a successful start, so the server is disposed when Main returns and
        // there is nothing to dispose on the failure path.
        await using var server = started;
        await server.WaitForShutdownAsync();
        return 0;
    }
}
