using System.Diagnostics;
using System.Runtime.InteropServices;
using Rolvex.Tests.Support;
using Xunit;

namespace Rolvex.Tests;

/// <summary>The game process with its in-process server, ended by the system rather than by a button.</summary>
public partial class GameProcessSignalTests
{
    // a child removes only a work folder the server names; any other path given with --scratch is left alone
    [Theory]
    [InlineData("/data/massive/work-12", true)]
    [InlineData("massive/work-1", true)]
    [InlineData("/", false)]
    [InlineData("/home/player", false)]
    [InlineData("/data/massive", false)]
    [InlineData("/data/other/work-3", false)]
    [InlineData("/data/massive/work-3/..", false)]
    [InlineData("/data/massive/work-x", false)]
    [InlineData("", false)]
    public void Only_a_servers_work_folder_is_a_scratch_folder(string folder, bool scratch) =>
        Assert.Equal(scratch, ProcessSignals.IsScratchFolder(folder));

    // the server's id comes on the command line: a child whose server is gone before it starts watching ends too
    [Fact]
    public async Task A_child_whose_named_server_is_not_its_parent_ends_at_once_and_removes_its_work_folder()
    {
        if (!OperatingSystem.IsLinux()) return;
        string dir = TestEngine.NewTempDir("rolvex-orphan");
        string work = Path.Combine(dir, "massive", "work-5");
        Directory.CreateDirectory(Path.Combine(work, "data"));
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // pid 1 stands for the killed server: the child was handed to another parent before it looked
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Rolvex.dll"), "--record-race", Path.Combine(work, "out"), "--massive", "--seed", "3",
                     "--data-dir", Path.Combine(work, "data"), ProcessSignals.SCRATCH_OPTION, work, ProcessSignals.PARENT_OPTION, "1" })
            psi.ArgumentList.Add(a);
        using var child = Process.Start(psi)!;
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        using (var limit = new CancellationTokenSource(30_000)) await child.WaitForExitAsync(limit.Token);
        string said = await output + await errors;
        Assert.True(ProcessSignals.PARENT_GONE_EXIT_CODE == child.ExitCode, said);
        Assert.False(Directory.Exists(work), string.Join(", ", Directory.Exists(work) ? Directory.GetFileSystemEntries(work, "*", SearchOption.AllDirectories) : []) + said);
        Assert.Equal(Rolvex.Server.ChildPool.PARENT_OPTION, ProcessSignals.PARENT_OPTION);
        Directory.Delete(dir, true);
    }

    const int SIGHUP = 1, SIGINT = 2, SIGKILL = 9, SIGTERM = 15;

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);

    /// <summary>The game started as a player starts it, headless, without a frame limit, in a fresh data directory.</summary>
    sealed class RunningGame : IDisposable
    {
        public readonly string Dir = TestEngine.NewTempDir("rolvex-signal");
        public readonly Process Process;
        readonly Task<string> stdout, stderr;

        public RunningGame(params string[] extra)
        {
            // a work folder a killed server left behind
            Directory.CreateDirectory(Path.Combine(Dir, "massive", "work-77", "data"));
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Rolvex.dll"), "--headless", "--data-dir", Dir }.Concat(extra)) psi.ArgumentList.Add(a);
            Process = Process.Start(psi)!;
            stdout = Process.StandardOutput.ReadToEndAsync();
            stderr = Process.StandardError.ReadToEndAsync();
        }

        public string Log => File.Exists(Path.Combine(Dir, "rolvex.log")) ? File.ReadAllText(Path.Combine(Dir, "rolvex.log")) : "";
        public string Output => Process.HasExited ? stdout.Result + stderr.Result : "";

        /// <summary>Waits until the menu is up and the server runs at least one recording child; returns the children.</summary>
        public List<int> WaitForMenuAndChildren()
        {
            var clock = Stopwatch.StartNew();
            List<int> children = new();
            while (clock.Elapsed < TimeSpan.FromSeconds(90))
            {
                Assert.False(Process.HasExited, "the game ended early: " + Output);
                children = ChildrenOf(Process.Id);
                if (children.Count > 0 && Log.Contains("Scene 'Menu' loaded", StringComparison.Ordinal)) return children;
                Thread.Sleep(100);
            }
            Assert.Fail("no menu or no recording child: " + Log);
            return children;
        }

        public void Dispose()
        {
            if (!Process.HasExited) { Process.Kill(true); Process.WaitForExit(5000); }
            Process.Dispose();
            try { Directory.Delete(Dir, true); } catch (IOException) { }
        }
    }

    /// <summary>The ids of the processes whose parent is <paramref name="pid"/>.</summary>
    static List<int> ChildrenOf(int pid)
    {
        var found = new List<int>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int id)) continue;
            try
            {
                string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                // "pid (name) state ppid ...": the name may hold blanks, so read after its closing parenthesis
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                if (int.Parse(fields[1]) == pid) found.Add(id);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        }
        return found;
    }

    static bool Alive(int pid)
    {
        try { return !File.ReadAllText($"/proc/{pid}/stat").Contains(") Z ", StringComparison.Ordinal); }
        catch (IOException) { return false; }
    }

    /// <summary>The one-minute load average per core (1 when it cannot be read).</summary>
    static double LoadPerCore()
    {
        try
        {
            var first = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            return double.Parse(first, System.Globalization.CultureInfo.InvariantCulture) / Environment.ProcessorCount;
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException) { return 1.0; }
    }

    /// <summary>Whether this process ignores the signal (a child inherits that, as under nohup).</summary>
    static bool Ignored(int signal)
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line != null && ((Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) >> (signal - 1)) & 1) == 1;
    }

    static string Tail(string log, int lines) => string.Join('\n', log.Split('\n').TakeLast(lines));

    static void AllGoneWithin(IEnumerable<int> pids, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (pids.Any(Alive) && clock.Elapsed < limit) Thread.Sleep(50);
        Assert.DoesNotContain(pids, Alive);
    }

    static string[] WorkFolders(string dir) =>
        Directory.Exists(Path.Combine(dir, "massive")) ? Directory.GetDirectories(Path.Combine(dir, "massive"), "work-*") : Array.Empty<string>();

    [Theory]
    [InlineData(SIGTERM, "SIGTERM")]
    [InlineData(SIGINT, "SIGINT")]
    [InlineData(SIGHUP, "SIGHUP")]
    public void A_close_signal_ends_the_game_as_close_app_does_with_every_child(int signal, string name)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var game = new RunningGame();
        var children = game.WaitForMenuAndChildren();
        // the server started over the folder a killed one left
        Assert.Empty(WorkFolders(game.Dir));
        var prefs = Path.Combine(game.Dir, "prefs.json");
        File.Delete(prefs);

        if (signal == SIGHUP && Ignored(SIGHUP))
        {
            // started under nohup: the game inherits the ignored hang-up and keeps running, as nohup asks; it closes on SIGTERM
            Assert.Equal(0, Kill(game.Process.Id, SIGHUP));
            Assert.False(game.Process.WaitForExit(2_000), "the game ended on a hang-up it was started to ignore");
            (signal, name) = (SIGTERM, "SIGTERM");
        }
        var clock = Stopwatch.StartNew();
        Assert.Equal(0, Kill(game.Process.Id, signal));
        Assert.True(game.Process.WaitForExit(10_000), $"the game is still running after {name}; its log ends:\n{Tail(game.Log, 40)}");
        var took = clock.Elapsed;
        Assert.True(game.Process.ExitCode == 0, game.Output);
        // two seconds on a machine with a core to spare; a machine loaded past its cores stretches every step alike
        double limit = 2.0 * Math.Max(1.0, LoadPerCore());
        Assert.True(took.TotalSeconds < limit, $"{name}: {took.TotalSeconds:0.00} s to exit (limit {limit:0.00} s)");

        string log = game.Log;
        int received = log.IndexOf(name + " received: closing the game", StringComparison.Ordinal);
        Assert.True(received >= 0, log);
        Assert.True(log.IndexOf("Scene 'ClosingGame' loaded", received, StringComparison.Ordinal) > received, log);
        Assert.Contains("In-process game server stopped", log[received..]);
        Assert.True(File.Exists(prefs), "the preferences were not saved");
        AllGoneWithin(children, TimeSpan.FromSeconds(1));
        Assert.Empty(WorkFolders(game.Dir));
    }

    [Fact]
    public void The_recording_children_end_when_the_game_is_killed()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var game = new RunningGame();
        var children = game.WaitForMenuAndChildren();
        Assert.Equal(0, Kill(game.Process.Id, SIGKILL));
        Assert.True(game.Process.WaitForExit(5000));
        AllGoneWithin(children, TimeSpan.FromSeconds(3));
    }

    [Fact]
    public void A_massive_recording_child_of_a_killed_game_removes_its_work_folder()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var game = new RunningGame("--autoplay", "massive");
        game.WaitForMenuAndChildren();
        // the massive race asks for a recording that the server has a child produce
        var clock = Stopwatch.StartNew();
        List<int> producing = new();
        while (clock.Elapsed < TimeSpan.FromSeconds(90) && (producing.Count == 0 || WorkFolders(game.Dir).Length == 0))
        {
            Assert.False(game.Process.HasExited, "the game ended early: " + game.Output);
            producing = ChildrenOf(game.Process.Id).Where(p => CommandLine(p).Contains("--record-race", StringComparison.Ordinal)).ToList();
            Thread.Sleep(100);
        }
        Assert.NotEmpty(producing);
        Assert.NotEmpty(WorkFolders(game.Dir));
        Assert.Equal(0, Kill(game.Process.Id, SIGKILL));
        Assert.True(game.Process.WaitForExit(5000));
        AllGoneWithin(producing, TimeSpan.FromSeconds(3));
        Assert.Empty(WorkFolders(game.Dir));
    }

    static string CommandLine(int pid)
    {
        try { return File.ReadAllText($"/proc/{pid}/cmdline").Replace('\0', ' '); }
        catch (IOException) { return ""; }
    }
}
