using System.Globalization;

namespace Rolvex.Engine;

/// <summary>The command line: --headless, --frames N, --screenshot FILE, --data-dir DIR, --seed N, --autoplay [MODE], --server URL, --game-services STATE, --test-ads, --log FILE, --help.</summary>
public sealed class EngineOptions
{
    public bool Headless { get; set; }
    /// <summary>Stop after this many frames; 0 runs until the window closes or the game quits.</summary>
    public int Frames { get; set; }
    public string Screenshot { get; set; }
    public string DataDir { get; set; }
    public int? Seed { get; set; }
    public bool Autoplay { get; set; }
    /// <summary>The mode autoplay goes on to, named after --autoplay ("massive", "time-trial", "levels=N", "all"); null for the levels alone.</summary>
    public string AutoplayMode { get; set; }
    public string Server { get; set; }
    public string LogFile { get; set; }
    /// <summary>--game-services available: the stand-in game services report themselves available, so their sign-in succeeds.</summary>
    public bool GameServicesAvailable { get; set; }
    /// <summary>--test-ads: the developer panel of ad test buttons is drawn over the menu.</summary>
    public bool TestAds { get; set; }
    /// <summary>--help: print <see cref="Usage"/> and exit.</summary>
    public bool Help { get; set; }
    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;
    public string Title { get; set; } = "Rolvex";

    public const string Usage =
        """
        usage: rolvex [options]
        options:
          --headless          no window, no sound device; a virtual clock of 1/60 s per frame
          --frames N          stop after N frames
          --screenshot FILE   save a PNG of the last frame at the end (window only)
          --data-dir DIR      where preferences, logs and settings are kept
          --seed N            seed every random source, so runs repeat
          --autoplay [MODE]   the game plays itself; MODE "massive" plays a massive race, "time-trial" the day's time trial twice, "levels=N" (or "all") every level up to N
          --server URL        the game server: an HTTPS address (plain HTTP only on loopback), or "none" to play
                              offline; without it a server runs inside the game
          --game-services S   "available": the stand-in game services sign in; "unavailable" (the default): they fail
          --test-ads          draw the developer panel of ad test buttons over the menu
          --log FILE          write the debug log to FILE
          --help              print this help and exit
        exit codes: 0 done, 1 the window could not be opened, 2 a bad option, path or settings file
        """;

    /// <summary>Parses the arguments; a bad or unknown option throws <see cref="ArgumentException"/> with a clear message.</summary>
    public static EngineOptions Parse(IReadOnlyList<string> args)
    {
        var o = new EngineOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"option {a} needs a value");
                return args[++i];
            }
            int IntValue(int min)
            {
                string v = Value();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min)
                    throw new ArgumentException($"option {a} needs a whole number of at least {min}, not '{v}'");
                return n;
            }
            switch (a)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--headless": o.Headless = true; break;
                case "--test-ads": o.TestAds = true; break;
                case "--autoplay":
                    o.Autoplay = true;
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) o.AutoplayMode = args[++i];
                    break;
                case "--frames": o.Frames = IntValue(1); break;
                case "--seed": o.Seed = IntValue(int.MinValue); break;
                case "--screenshot": o.Screenshot = Value(); break;
                case "--data-dir": o.DataDir = Value(); break;
                case "--server": o.Server = Value(); break;
                case "--log": o.LogFile = Value(); break;
                case "--game-services":
                    string state = Value();
                    o.GameServicesAvailable = state switch
                    {
                        "available" => true,
                        "unavailable" => false,
                        _ => throw new ArgumentException($"option {a} needs \"available\" or \"unavailable\", not '{state}'"),
                    };
                    break;
                default: throw new ArgumentException($"unknown option '{a}'");
            }
        }
        return o;
    }
}
