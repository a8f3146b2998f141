using Xunit;
using System.Diagnostics;
using Rolvex.Tests.Support;

namespace Rolvex.Tests;

/// <summary>The game executable as a player starts it.</summary>
public class ExecutableTests
{
    static (int code, string output) RunGame(params string[] args) => RunGame(false, args);

    static (int code, string output) RunGame(bool withoutDisplay, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Rolvex.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (withoutDisplay) psi.Environment.Remove("DISPLAY");
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the game did not exit");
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

    [Fact]
    public void Autoplay_plays_level_1_from_a_fresh_profile_and_exits_on_the_menu()
    {
        string dir = TestEngine.NewTempDir("rolvex-exe");
        try
        {
            // seeded, so that the races repeat; waiting for the in-process server's replies costs a few frames only
            var (code, output) = RunGame("--headless", "--autoplay", "--seed", "1", "--frames", "60000", "--data-dir", dir);
            Assert.True(code == 0, output);
            var log = File.ReadAllText(Path.Combine(dir, "rolvex.log"));
            Assert.Contains("Autoplay: level played, back on the menu", log);
            // each of the five races is won, a lost one after a retry
            Assert.Equal(5, CountOf(log, "Flow 'MainGame': WonRace"));
            Assert.Equal(5 + CountOf(log, "Flow 'MainGame': GameOver"), CountOf(log, "Flow 'MainGame': RaceOver"));
            Assert.DoesNotContain("Engine stopped after 60000 frames", log);
            var prefs = File.ReadAllText(Path.Combine(dir, "prefs.json"));
            Assert.Contains("\"currentProgressionLevel\": 2", prefs);
            Assert.Contains("\"STARS_LEVEL_1\"", prefs);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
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
            Assert.Contains("The window could not be opened: DISPLAY is not set", File.ReadAllText(Path.Combine(dir, "rolvex.log")));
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
}
