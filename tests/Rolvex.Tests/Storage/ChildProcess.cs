using System.Diagnostics;
using Rolvex.Engine;

namespace Rolvex.Tests;

/// <summary>Entry point of the test assembly when a test runs it as a separate process.</summary>
public static class ChildProcess
{
    /// <summary>
    /// "prefs-echo DIR": prints the string "from-parent" and stores it with "!" appended as "from-child".
    /// "telemetry-queue DIR URL N": queues N telemetry events for the server at URL and waits to be killed.
    /// "race LINE SEED MARBLES": runs a seeded race on a master line and prints its end (<see cref="Race.RaceRepeatTests"/>);
    /// "race massive SEED FRAMES" the massive race's marbles that many frames after the crane opens.
    /// "statics-reset DIR": every static that a reset after a played session leaves unlike a fresh process's (<see cref="Startup.StaticResetTests"/>).
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length == 4 && args[0] == "telemetry-queue") return Online.TelemetryChild.Run(args[1], args[2], int.Parse(args[3]));
        if (args.Length == 4 && args[0] == "race") return Race.RaceRepeatTests.RunChild(args);
        if (args.Length == 2 && args[0] == "statics-reset") return Startup.StaticResetTests.RunChild(args[1]);
        if (args.Length != 2 || args[0] != "prefs-echo") return 2;
        Log.ToConsole = false;
        EngineLoop.Init(new EngineOptions { Headless = true, DataDir = args[1] }, new HeadlessPlatform());
        string value = Prefs.GetString("from-parent", "<missing>");
        Console.Out.Write(value);
        Prefs.SetString("from-child", value + "!");
        Prefs.Save();
        return 0;
    }

    /// <summary>Starts this assembly in a new process with its output redirected.</summary>
    public static Process Start(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(ChildProcess).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    /// <summary>Runs this assembly in a new process and returns its exit code, output and error output.</summary>
    public static (int exitCode, string output, string errors) Run(params string[] args) => Run(TimeSpan.FromMinutes(1), args);

    /// <summary>Runs this assembly in a new process, killed if it has not ended within <paramref name="timeout"/>.</summary>
    public static (int exitCode, string output, string errors) Run(TimeSpan timeout, params string[] args)
    {
        using var process = Start(args);
        var stderr = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(timeout)) { process.Kill(); throw new TimeoutException("child process did not end"); }
        return (process.ExitCode, output, stderr.Result);
    }
}
