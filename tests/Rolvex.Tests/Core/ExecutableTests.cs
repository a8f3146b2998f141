using Xunit;
using System.Diagnostics;
using Rolvex.Tests.Support;

namespace Rolvex.Tests;

/// <summary>The game executable as a player starts it.</summary>
public class ExecutableTests
{
    static (int code, string output) RunGame(params string[] args) => RunGame(false, args);

    static (int code, string output) RunGame(bool withoutDisplay, params string[] args) =>
        RunGame(withoutDisplay ? new Dictionary<string, string> { ["DISPLAY"] = null } : null, args);

    /// <summary>Runs the game with some environment variables changed (null removes one).</summary>
    static (int code, string output) RunGame(Dictionary<string, string> environment, params string[] args) =>
        RunGame(environment, 120_000, args);

    static (int code, string output) RunGame(Dictionary<string, string> environment, int timeoutMs, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Rolvex.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (name, value) in environment ?? new())
            if (value == null) psi.Environment.Remove(name); else psi.Environment[name] = value;
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs)) { p.Kill(true); Assert.Fail("the game did not exit"); }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [Fact]
    public void Headless_run_of_120_frames_exits_cleanly()
    {
        string dir = TestEngine.NewTempDir("rolvex-exe");
        try
        {
            var (code, output) = RunGame("--headless", "--frames", "120", "--data-dir", dir);
            Assert.True(code == 0, output);
            Assert.Contains("Engine stopped after 120 frames", File.ReadAllText(Path.Combine(dir, "rolvex.log")));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    // the console shows warnings and errors only, the log file keeps every line; a brand-new player's start-up reply
    // carries no server copy of the local data, which is no error
    [Fact]
    public void A_first_start_prints_no_debug_line_and_logs_no_error()
    {
        string dir = TestEngine.NewTempDir("rolvex-exe");
        try
        {
            var (code, output) = RunGame("--headless", "--frames", "300", "--data-dir", dir);
            Assert.True(code == 0, output);
            var log = File.ReadAllText(Path.Combine(dir, "rolvex.log"));
            Assert.Contains("No server copy of the local data to restore", log);
            Assert.DoesNotContain("ERROR:", log);
            Assert.All(output.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => Assert.StartsWith("WARNING: ", l));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void Autoplay_plays_the_tutorial_with_its_cards_then_level_1_from_a_fresh_profile_and_exits_on_the_menu()
    {
        string dir = TestEngine.NewTempDir("rolvex-exe");
        try
        {
            // seeded, so that the races repeat; waiting for the in-process server's replies costs a few frames only
            var (code, output) = RunGame("--headless", "--autoplay", "--seed", "1", "--frames", "60000", "--data-dir", dir);
            Assert.True(code == 0, output);
            var log = File.ReadAllText(Path.Combine(dir, "rolvex.log"));
            Assert.Contains("Autoplay: level played, back on the menu", log);
            string[] tutorials = { "Tutorial 0 done: tut_speed", "Tutorial 1 done: tut_jump", "Tutorial 2 done: tut_shrink", "Tutorial 3 done: tut_ghost", "Tutorial 4 done: tut_brake" };
            var at = tutorials.Select(t => log.IndexOf(t, StringComparison.Ordinal)).ToArray();
            Assert.All(at, i => Assert.True(i >= 0, log));
            Assert.Equal(at.OrderBy(i => i), at);
            // the five tutorial races, then the five of level 1, each won, a lost one after a retry
            Assert.True(CountOf(log, "Flow 'MainGame': WonRace") >= 10);
            Assert.Contains("Flow 'MainGame': LevelWon", log);
            // in level 1 the player's marble fires its own loadout by the opponents' rules
            int level1 = log.IndexOf("Race started: level 1", StringComparison.Ordinal);
            Assert.True(level1 >= 0, log);
            Assert.Matches(@"Power-up \w+ fired by marble \d+ \(player\)", log[level1..]);
            Assert.DoesNotContain("Engine stopped after 60000 frames", log);
            Assert.Equal("Autoplay: done, exit 0: level played, the marble rests in station 2", LastLineBeforeTheEngineStops(log));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    // the two seeds play side by side: each is a game process of its own
    [Fact]
    public void Autoplay_of_40_levels_wins_every_one_and_ends_with_the_standing_the_save_holds() =>
        Parallel.ForEach(new[] { 1, 2 }, new ParallelOptions { MaxDegreeOfParallelism = 2 }, PlayFortyLevels);

    static void PlayFortyLevels(int seed)
    {
        string dir = TestEngine.NewTempDir("rolvex-exe");
        try
        {
            var clock = Stopwatch.StartNew();
            var (code, _) = RunGame(null, 1_800_000, "--headless", "--autoplay", "levels=40", "--seed", seed.ToString(), "--frames", "5000000", "--data-dir", dir);
            var log = File.ReadAllText(Path.Combine(dir, "rolvex.log"));
            Console.WriteLine($"autoplay of 40 levels, seed {seed}: {clock.Elapsed.TotalSeconds:F0} s");
            string last = LastLineBeforeTheEngineStops(log);
            Console.WriteLine(last);
            Assert.True(code == 0, last);
            var end = System.Text.RegularExpressions.Regex.Match(last,
                @"^Autoplay: done, exit 0: level 41 reached, stars (\d+), crowns (\d+), marbles (\d+), coins \d+, diamonds \d+, energy \d+; popups seen: (.+)$");
            Assert.True(end.Success, last);
            var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json"))).RootElement;
            var ints = prefs.GetProperty("int");
            Assert.Equal(41, ints.GetProperty("currentProgressionLevel").GetInt32());
            Assert.Equal(int.Parse(end.Groups[1].Value), ints.GetProperty("TOTAL_STARS").GetInt32());
            Assert.Equal(int.Parse(end.Groups[2].Value), ints.GetProperty("TOTAL_CROWNS").GetInt32());
            Assert.Equal(int.Parse(end.Groups[3].Value), prefs.GetProperty("string").GetProperty("COLLECTED_MARBLES").GetString()!.Split('|').Length);
            var seen = end.Groups[4].Value.Split(' ');
            foreach (var popup in new[] { "PopupCongratsTutorial", "PopupStartLevel", "PopupStartRace", "PopupNextRace", "PopupWonRace", "PopupEliminated", "PopupGameOver",
                "PopupWheelCoins", "PopupAdvertising", "PopupBuyEnergy", "PopupNewMarbleUnlocked", "PopupCrownChestMarbleUnlocked", "PopupVictoryChest",
                "PopupTimeTrial", "PopupTimeTrialEnd", "PopupGenericInfo", "PopupSelectGroup", "PopupWonGolden" })
                Assert.Contains(popup, seen);
            // a massive race in each of the four episodes, played to its result
            Assert.Equal(4, CountOf(log, "Autoplay: the massive race of episode"));
            Assert.Equal(4, CountOf(log, "Autoplay: PopupWonGolden"));
            // the chest paid for opens on its marble; the wheel spins again for an energy
            var paid = System.Text.RegularExpressions.Regex.Match(log, @"Autoplay: PopupVictoryChest ""(Coins|Diamonds)""");
            Assert.True(paid.Success, "the chest was never paid for");
            int opened = log.IndexOf("Autoplay: PopupCrownChestMarbleUnlocked", paid.Index, StringComparison.Ordinal);
            int nextRace = log.IndexOf("Race started:", paid.Index, StringComparison.Ordinal);
            Assert.True(opened > 0 && (nextRace < 0 || opened < nextRace), "the chest paid for did not open");
            Assert.Contains("Autoplay: PopupWheelCoins \"SpinEnergy\"", log);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void Autoplay_of_levels_fails_with_exit_1_naming_a_level_it_cannot_win()
    {
        // the player's marble is held still in level 2: each try gives up after its revives
        string dir = TestEngine.NewTempDir("rolvex-exe");
        try
        {
            var (code, _) = RunGame(null, 1_800_000, "--headless", "--autoplay", "levels=3,hold=2", "--seed", "1", "--frames", "3000000", "--data-dir", dir);
            var log = File.ReadAllText(Path.Combine(dir, "rolvex.log"));
            string last = LastLineBeforeTheEngineStops(log);
            Assert.True(code == 1, last);
            Assert.Matches(@"^ERROR: Autoplay: FAILED, exit 1: level 2 not won after 6 tries; level 2 reached, stars \d+, crowns \d+, marbles \d+, coins \d+, diamonds \d+, energy \d+; popups seen: ", last);
            Assert.Equal(6, CountOf(log, "Autoplay: level 2 given up after 15 revives"));
            Assert.Contains("Autoplay: level 2, try 7", log);
            Assert.DoesNotContain("Race started: level 3", log);
            Assert.Equal(2, System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json"))).RootElement
                .GetProperty("int").GetProperty("currentProgressionLevel").GetInt32());
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void Autoplay_goes_on_to_the_days_time_trial_twice_and_meets_a_ghost_close_to_its_first_time()
    {
        // the day picks the track and its ghosts, so only what holds on each of the challenge tracks is asserted
        string dir = TestEngine.NewTempDir("rolvex-exe");
        try
        {
            var (code, output) = RunGame("--headless", "--autoplay", "time-trial", "--seed", "2", "--frames", "100000", "--data-dir", dir);
            Assert.True(code == 0, output);
            var log = File.ReadAllText(Path.Combine(dir, "rolvex.log"));
            Assert.Contains("Autoplay: level played, back on the menu", log);
            // the day's ghosts were made by the game's authoring command
            Assert.Matches(@"time-trial ghosts of \d{4}/\d\d/\d\d \(.+\): \d+ of \d+ runs", File.ReadAllText(Path.Combine(dir, "rolvex-server.log")));

            var records = System.Text.RegularExpressions.Regex.Matches(log, "Time-trial record: .+ (\\d+)\"(\\d\\d), track")
                .Select(m => int.Parse(m.Groups[1].Value) * 100 + int.Parse(m.Groups[2].Value)).ToList();
            Assert.Equal(2, records.Count);
            // each run: a split at each of its track's checkpoints and at the finish, compared with the ghost's
            var finishes = System.Text.RegularExpressions.Regex.Matches(log, "Time-trial split 3: (\\d+)\"(\\d\\d)")
                .Select(m => int.Parse(m.Groups[1].Value) * 100 + int.Parse(m.Groups[2].Value)).ToList();
            Assert.Equal(2, finishes.Count);
            Assert.DoesNotContain("Time-trial split 4", log);
            // no run stalls: every track of the challenge list takes well under a minute
            Assert.All(finishes, f => Assert.True(f < 4000, $"a run of {f / 100f:0.00} s"));

            var all = new List<int>();
            using (var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(dir, "rolvex-server.db") + ";Pooling=False"))
            {
                db.Open();
                using var q = db.CreateCommand();
                q.CommandText = "SELECT duration FROM records ORDER BY id";
                using var r = q.ExecuteReader();
                while (r.Read()) all.Add(r.GetInt32(0));
            }
            // a run that beats its ghost is uploaded, one that loses is not
            bool firstWon = finishes[0] < records[0], secondWon = finishes[1] < records[1];
            var beforeSecond = new List<int>(all);
            if (secondWon) Assert.True(RemoveLast(beforeSecond, finishes[1]), "the second run was not uploaded");
            var ghosts = new List<int>(beforeSecond);
            if (firstWon) Assert.True(RemoveLast(ghosts, finishes[0]), "the first run was not uploaded");
            Assert.Equal((firstWon ? 1 : 0) + (secondWon ? 1 : 0), CountOf(log, "Upload SUCCESS"));
            // each card asks with the player's time of the day, which only a run uploaded sets: 0 before that
            var asked = System.Text.RegularExpressions.Regex.Matches(log, @"loading close recording\.\.\. date:[^,]*, duration:(\d+)")
                .Select(m => int.Parse(m.Groups[1].Value)).ToList();
            Assert.Equal(new[] { 0, firstWon ? finishes[0] : 0 }, asked);
            // the server answers from the runs in when it is asked (it does not hold a request until the day's ghosts
            // are all made), so each rule holds over the records stored up to some point, in the order they were stored:
            // a player without a time meets the slowest run, one with a time the run just faster (the fastest when none is)
            static int Close(List<int> runs, int duration)
            {
                if (duration == 0) return runs.Max();
                var faster = runs.Where(d => d < duration).ToList();
                return faster.Count > 0 ? faster.Max() : runs.Min();
            }
            Assert.True(HoldsOverSomeStart(ghosts, runs => Close(runs, asked[0]) == records[0]), $"no ghosts made so far give {records[0]} as the slowest");
            Assert.True(HoldsOverSomeStart(beforeSecond, runs => Close(runs, asked[1]) == records[1]),
                $"no records stored so far give {records[1]} as the one close to {asked[1]}");
            int ends = CountOf(log, "Autoplay: PopupTimeTrialEnd"), fails = CountOf(log, "Autoplay: PopupTimeTrialFailed \"GiveUp\"");
            Assert.Equal((firstWon ? 1 : 0) + (secondWon ? 1 : 0), ends);
            Assert.Equal(2 - ends, fails);
            Assert.Equal("Autoplay: done, exit 0: time trials played, back on the menu", LastLineBeforeTheEngineStops(log));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    /// <summary>Removes the last occurrence of a value.</summary>
    static bool RemoveLast(List<int> values, int value)
    {
        int at = values.LastIndexOf(value);
        if (at >= 0) values.RemoveAt(at);
        return at >= 0;
    }

    /// <summary>Whether the rule holds over the first k values for some k of at least one.</summary>
    static bool HoldsOverSomeStart(List<int> values, Func<List<int>, bool> rule) =>
        Enumerable.Range(1, values.Count).Any(k => rule(values.Take(k).ToList()));

    [Fact]
    public void Autoplay_of_the_time_trials_with_seed_7_plays_both_and_says_so_last()
    {
        // this seed once spent its energy on revives and looped between the time-trial card and the energy store
        string dir = TestEngine.NewTempDir("rolvex-exe");
        try
        {
            var (code, _) = RunGame("--headless", "--autoplay", "time-trial", "--seed", "7", "--frames", "100000", "--data-dir", dir);
            var log = File.ReadAllText(Path.Combine(dir, "rolvex.log"));
            Assert.True(code == 0, log);
            Assert.Equal(2, CountOf(log, "Autoplay: PopupTimeTrial \"Play\""));
            Assert.Equal("Autoplay: done, exit 0: time trials played, back on the menu", LastLineBeforeTheEngineStops(log));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    /// <summary>The last line before the engine's stop line, leaving out the telemetry backups written on quitting.</summary>
    static string LastLineBeforeTheEngineStops(string log)
    {
        var lines = log.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        int stop = Array.FindLastIndex(lines, l => l.StartsWith("Engine stopped after", StringComparison.Ordinal));
        Assert.True(stop > 0, log);
        return lines[..stop].Last(l => !l.StartsWith("Backing up to", StringComparison.Ordinal) && !l.EndsWith("items in backup", StringComparison.Ordinal));
    }

    static int CountOf(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    [Fact]
    public void A_window_that_cannot_open_exits_with_1_and_says_why_in_the_log_file()
    {
        string dir = TestEngine.NewTempDir("rolvex-exe");
        try
        {
            var (code, output) = RunGame(true, "--frames", "5", "--data-dir", dir);
            Assert.True(code == 1, output);
            string log = File.ReadAllText(Path.Combine(dir, "rolvex.log"));
            Assert.Contains("The window could not be opened: DISPLAY is not set", log);
            // the failure is known before the first frame: none runs
            Assert.Contains("Engine stopped after 0 frames", log);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("--frames", "zero")]
    [InlineData("--bogus")]
    [InlineData("--log")]
    public void Bad_options_exit_with_a_usage_message(params string[] args)
    {
        var (code, output) = RunGame(args);
        Assert.Equal(2, code);
        Assert.Contains("options:", output);
    }

    [Fact]
    public void Help_prints_every_option_and_the_exit_codes()
    {
        var (code, output) = RunGame("--help");
        Assert.Equal(0, code);
        foreach (var option in new[] { "--headless", "--frames", "--screenshot", "--data-dir", "--seed", "--autoplay", "--server", "--game-services", "--test-ads", "--log", "--help", "exit codes" })
            Assert.Contains(option, output);
        Assert.DoesNotContain("every run plays offline", output);
        Assert.Contains("\"none\" to play", output);
    }

    /// <summary>Each case: the arguments and environment of a bad start in a scratch folder, and what its one line says.</summary>
    public static TheoryData<string> BadPaths => new()
    {
        "data dir is a file", "data dir parent missing", "data dir too long", "data dir cannot be made", "variable names a file",
        "log is a folder", "log cannot be written", "screenshot folder missing", "home unset", "home missing",
    };

    [Theory]
    [MemberData(nameof(BadPaths))]
    public void A_bad_path_ends_with_one_line_saying_what_and_where_and_exit_code_2(string problem)
    {
        string dir = TestEngine.NewTempDir("rolvex-exe");
        string file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "");
        string data = Path.Combine(dir, "data");
        var noHome = new Dictionary<string, string> { ["ROLVEX_DATA_DIR"] = null, ["XDG_DATA_HOME"] = null };
        var (environment, args, expected) = problem switch
        {
            "data dir is a file" => (null, new[] { "--data-dir", file }, $"{file} (--data-dir) is a file"),
            "data dir parent missing" => (null, new[] { "--data-dir", Path.Combine(dir, "none", "data") }, $"parent folder {Path.Combine(dir, "none")} does not exist"),
            "data dir too long" => (null, new[] { "--data-dir", Path.Combine(dir, new string('x', 300)) }, "(--data-dir) is too long"),
            "data dir cannot be made" => (null, new[] { "--data-dir", "/proc/rolvex-data" }, "/proc/rolvex-data (--data-dir) cannot be made"),
            "variable names a file" => (new Dictionary<string, string> { ["ROLVEX_DATA_DIR"] = file }, new string[0], $"{file} (ROLVEX_DATA_DIR) is a file"),
            "log is a folder" => (null, new[] { "--data-dir", data, "--log", dir }, $"the log file {dir} (--log) is a folder"),
            "log cannot be written" => (null, new[] { "--data-dir", data, "--log", Path.Combine(file, "log.txt") }, "(--log) cannot be written"),
            "screenshot folder missing" => (null, new[] { "--data-dir", data, "--screenshot", Path.Combine(dir, "shots", "a.png") }, $"the folder {Path.Combine(dir, "shots")} does not exist"),
            "home unset" => (new Dictionary<string, string>(noHome) { ["HOME"] = null }, new string[0], "HOME is not set"),
            _ => (new Dictionary<string, string>(noHome) { ["HOME"] = Path.Combine(dir, "gone") }, new string[0], "is not an existing folder"),
        };
        var (code, output) = RunGame(environment, [.. args, "--headless", "--frames", "2"]);
        Assert.True(code == 2, output);
        string line = Assert.Single(output.Trim().Split('\n'));
        Assert.StartsWith("rolvex: ", line);
        Assert.Contains(expected, line);
    }

    [Theory]
    [InlineData("{\"salt\": \"Deployed-Salt-16\",\n}", "is not valid JSON at line 2, position 1")]
    // valid JSON, but the escape is half a character: no text
    [InlineData("{\"salt\": \"Deployed-Salt-1\\ud800\"}", ": \"salt\" is not text: an escape in it is no character")]
    [InlineData(null, "cannot be read")]
    public void A_bad_settings_file_stops_the_start_and_leaves_every_file_as_it_was(string settings, string expected)
    {
        string dir = TestEngine.NewTempDir("rolvex-exe");
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"int\": {\"COINS\": 5000, \"DIAMONDS\": 70}, \"string\": {\"CURRENCY_HASH\": \"x\"}}");
        string path = Path.Combine(dir, "settings.json");
        if (settings == null) Directory.CreateDirectory(path); else File.WriteAllText(path, settings);
        var before = Directory.GetFiles(dir).ToDictionary(f => f, File.ReadAllBytes);

        var (code, output) = RunGame("--headless", "--frames", "30", "--data-dir", dir);

        Assert.True(code == 2, output);
        string line = Assert.Single(output.Trim().Split('\n'));
        Assert.Contains($"{path}{(expected.StartsWith(':') ? "" : " ")}{expected}", line);
        Assert.DoesNotContain("Deployed-Salt", line);
        Assert.Equal(before.Keys.Order(), Directory.GetFiles(dir).Order());
        Assert.All(before, f => Assert.Equal(f.Value, File.ReadAllBytes(f.Key)));
    }

    [WindowFact]
    public void A_display_without_OpenGL_is_refused_before_the_window_opens_with_exit_code_1()
    {
        using var server = XvfbDisplay.StartServer("-extension GLX");
        string dir = TestEngine.NewTempDir("rolvex-exe");
        var (code, output) = RunGame(new Dictionary<string, string> { ["DISPLAY"] = server.Display }, "--frames", "5", "--data-dir", dir);
        Assert.True(code == 1, output);
        Assert.Contains($"the X display {server.Display} has no OpenGL support (GLX extension). Run with --headless", output);
        Assert.Contains("no OpenGL support", File.ReadAllText(Path.Combine(dir, "rolvex.log")));
    }

    // the window opens on a thread of its own while the first frame is prepared; its GL context is then drawn with here
    [WindowFact]
    public void In_a_window_the_game_draws_the_loading_screen_then_the_menu_and_saves_it()
    {
        using var server = XvfbDisplay.StartServer("");
        string dir = TestEngine.NewTempDir("rolvex-exe");
        try
        {
            string shot = Path.Combine(dir, "menu.png");
            var (code, output) = RunGame(new Dictionary<string, string> { ["DISPLAY"] = server.Display },
                "--server", "none", "--frames", "60", "--screenshot", shot, "--data-dir", dir);
            Assert.True(code == 0, output);
            string log = File.ReadAllText(Path.Combine(dir, "rolvex.log"));
            Assert.DoesNotContain("ERROR", log);
            int[] order = new[] { "Window opened (1280x720)", "Scene 'Loading' drawn", "Scene 'Menu' drawn", "Screenshot saved" }
                .Select(l => log.IndexOf(l, StringComparison.Ordinal)).ToArray();
            Assert.True(order[0] >= 0 && order.Zip(order.Skip(1)).All(p => p.First < p.Second), log);
            var png = PngImage.Load(shot);
            Assert.Equal((1280, 720), (png.Width, png.Height));
            // a frame drawn without the context would be one flat colour
            var corner = png[0, 0];
            Assert.True(png.Count(0, 0, png.Width, png.Height, c => !c.Equals(corner)) > png.Width * png.Height / 10);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    // the data directory the game cannot write to: a read-only one, and one on a full file system
    [MountFact]
    public void The_game_reaches_the_menu_on_a_read_only_or_full_data_directory()
    {
        foreach (bool full in new[] { false, true })
        {
            using var disk = ScratchMount.Create(512);
            string data = Path.Combine(disk.Root, "data");
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"int\": {\"COINS\": 5000}}");
            if (full) disk.Fill(); else disk.MakeReadOnly();

            var (code, output) = RunGame("--headless", "--frames", "600", "--data-dir", data);

            string what = full ? "full" : "read-only";
            Assert.True(code == 0, $"{what}: {output}");
            Assert.Contains("Scene 'Menu' loaded", output);
            Assert.Single(output.Split('\n'), l => l.Contains("logging continues on the console only"));
            Assert.Equal("{\"int\": {\"COINS\": 5000}}", File.ReadAllText(Path.Combine(data, "prefs.json")));
            Assert.False(File.Exists(Path.Combine(data, "prefs.json.tmp")), what);
        }
    }
}
