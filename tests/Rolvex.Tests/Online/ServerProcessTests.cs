using System.Diagnostics;
using Rolvex.Server;
using Xunit;

namespace Rolvex.Tests.Online;

/// <summary>The standalone server as its own process.</summary>
public class ServerProcessTests
{
    /// <summary>Starts the standalone server with its output redirected; <paramref name="salt"/> null leaves ROLVEX_SALT unset.</summary>
    internal static Process Start(string salt, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(GameServer).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Remove(ServerOptions.SALT_VARIABLE);
        if (salt != null) start.Environment[ServerOptions.SALT_VARIABLE] = salt;
        return Process.Start(start)!;
    }

    /// <summary>The address a started server listens on, read from its first line.</summary>
    internal static async Task<string> AddressOf(Process server)
    {
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (await server.StandardOutput.ReadLineAsync(cancel.Token) is { } line)
            if (line.IndexOf("listening on ", StringComparison.Ordinal) is int at and >= 0)
                return line[(at + "listening on ".Length)..].Split(',')[0].Trim().TrimEnd('/') + "/";
        throw new InvalidOperationException("the server ended: " + await server.StandardError.ReadToEndAsync());
    }

    [Theory]
    [InlineData("short", null, "the salt in ROLVEX_SALT must be 16 printable ASCII characters (it has 5)")]
    [InlineData("fifteen-chars!!", null, "the salt in ROLVEX_SALT must be 16 printable ASCII characters (it has 15)")]
    [InlineData("sixteen chars 16", null, "the salt in ROLVEX_SALT must be 16 printable ASCII characters (it has 16, not all printable)")]
    [InlineData(null, "{\"salt\": \"tiny\"}", "the salt in settings.json must be 16 printable ASCII characters (it has 4)")]
    public async Task A_malformed_salt_stops_the_server_with_one_line_and_exit_code_2(string salt, string settings, string message)
    {
        string dir = Support.TestEngine.NewTempDir("rolvex-salt");
        if (settings != null) File.WriteAllText(Path.Combine(dir, ServerOptions.SETTINGS_FILE), settings);
        using var server = Start(salt, "--urls", "http://127.0.0.1:0", "--data", dir);
        var errors = server.StandardError.ReadToEndAsync();
        string output = await server.StandardOutput.ReadToEndAsync();
        await server.WaitForExitAsync(new CancellationTokenSource(30_000).Token);
        Assert.Equal(2, server.ExitCode);
        Assert.Equal("Rolvex.Server: " + message, (await errors).TrimEnd('\n'));
        Assert.Equal("", output);
        Assert.False(File.Exists(Path.Combine(dir, ServerOptions.DATABASE_FILE)));
    }
}
