using System.Globalization;
using Rolvex.Server;

namespace Rolvex.Tests.Online;

/// <summary>A game server on loopback in a temporary directory, and valid requests to each of its endpoints.</summary>
public sealed class ServerKit : IAsyncDisposable
{
    public const string Salt = ServerOptions.DEVELOPMENT_SALT;

    /// <summary>A store read in a frame-pumped test's condition, between frames (the SQLite store answers reads at once).</summary>
    public static T Read<T>(Task<T> read) => read.GetAwaiter().GetResult();
    /// <summary>A store write of a test that keeps its thread (a window's): done when it returns.</summary>
    public static void Wait(Task write) => write.GetAwaiter().GetResult();
    public readonly string Dir = Support.TestEngine.NewTempDir("rolvex-server");
    public readonly Signing Signing = new(Salt);
    public GameServer Server { get; private set; }
    public readonly HttpClient Client = new();
    /// <summary>Midday of the fixtures' date "2026/01/01", for a server whose clock is set to it.</summary>
    public static readonly DateTime FixturesDay = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
    DateTime? clock;
    /// <summary>The server's clock: the one it was started with, else the machine's.</summary>
    public DateTime Now => clock ?? DateTime.UtcNow;

    /// <param name="massiveCommand">the command that records a massive race, none by default</param>
    /// <param name="now">the server's clock, the machine's by default</param>
    /// <param name="gameCommand">the command that makes the time-trial ghost runs, none by default</param>
    public static async Task<ServerKit> StartAsync(IReadOnlyList<string> massiveCommand = null, string massiveSignature = null, DateTime? now = null,
        IReadOnlyList<string> gameCommand = null, int massiveLimit = 32, TimeSpan? requestWait = null, int newPlayerBurst = 2000,
        string urls = "http://127.0.0.1:0", int noncePathBurst = 200, Microsoft.Extensions.Logging.ILoggerProvider logs = null, TimeSpan? logInterval = null)
    {
        var kit = new ServerKit { clock = now };
        kit.Server = await GameServer.StartAsync(new ServerOptions
        {
            DataDir = kit.Dir, Salt = Salt, Clock = () => kit.Now, MassiveCommand = massiveCommand, MassiveSignature = massiveSignature,
            GameCommand = gameCommand, MassiveLimit = massiveLimit, RequestWait = requestWait ?? TimeSpan.FromSeconds(7),
            NewPlayerBurst = newPlayerBurst, Urls = urls, NoncePathBurst = noncePathBurst, Logs = logs, LogInterval = logInterval ?? TimeSpan.FromMinutes(1),
        });
        return kit;
    }

    /// <summary>A command that runs a shell script; the server's arguments follow as $1, $2...</summary>
    public static IReadOnlyList<string> Shell(string script) => new[] { "/bin/sh", "-c", script, "child" };

    /// <summary>The HTTP status of the last reply.</summary>
    public System.Net.HttpStatusCode LastStatus { get; private set; }

    /// <param name="expectContinue">sends the body only once the server asks for it: a body it refuses unread is not sent</param>
    public async Task<Dictionary<string, string>> PostAsync(string path, IEnumerable<KeyValuePair<string, string>> fields, bool expectContinue = false)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Server.BaseUrl + path) { Content = new FormUrlEncodedContent(fields) };
        request.Headers.ExpectContinue = expectContinue;
        using var response = await Client.SendAsync(request);
        LastStatus = response.StatusCode;
        string text = await response.Content.ReadAsStringAsync();
        return text.Split('&', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('='))
            .ToDictionary(p => p[0], p => p.Length > 1 ? Uri.UnescapeDataString(p[1]) : "");
    }

    public static string Nonce() => Signing.Md5(Guid.NewGuid().ToString());

    /// <summary>The local-data fields with a currency hash made with the salt.</summary>
    public List<KeyValuePair<string, string>> LocalData(int coins, string lastSave, int counter, string nickname = "P")
    {
        string c = coins.ToString(CultureInfo.InvariantCulture), t = counter.ToString(CultureInfo.InvariantCulture);
        var d = new Dictionary<string, string>
        {
            ["nickname"] = nickname, ["last_unlocked_level"] = "2", ["last_played_level"] = "2", ["last_played_race"] = "0",
            ["races_completed"] = "3", ["races_won"] = "1", ["races_started"] = "4", ["collected_marbles"] = "0|1|2|3",
            ["ready_marbles"] = "", ["energy"] = "20", ["coins"] = c, ["diamonds"] = "5", ["tcounter"] = t, ["last_save"] = lastSave,
            ["hash"] = Signing.Keyed("|", c, "5", "20", lastSave, t), ["total_crowns"] = "2", ["total_stars"] = "3", ["rads"] = "0",
            ["skin"] = "4", ["mouse_door"] = "-1", ["country_code"] = "GB", ["reason"] = "0", ["level_stars"] = "1|2#3",
        };
        return d.ToList();
    }

    /// <summary>A start-up request of a device; returns the reply.</summary>
    public Task<Dictionary<string, string>> StartupAsync(string did, int coins = 100, string lastSave = "2026010100000000", int counter = 1,
        string nickname = "P")
    {
        var f = new List<KeyValuePair<string, string>>
        {
            new("date", "2026/01/01"), new("pass", Nonce()), new("version", "1.0.0"), new("did", did), new("device", "3"),
            new("model", "Unix"), new("sw", "1280"), new("sh", "720"), new("vh", "0"), new("vl", "0"), new("sc", "1"),
            new("lang", "English"), new("platform", "android"), new("env", "pro"),
        };
        f.AddRange(LocalData(coins, lastSave, counter, nickname));
        return PostAsync("startup/", f);
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
