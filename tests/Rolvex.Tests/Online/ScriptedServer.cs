using System.Collections.Concurrent;
using System.Text;
using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.Tests.Online;

/// <summary>
/// A small game-server stand-in on loopback that answers what the test says: the client under test is pointed
/// at it through the --server option. Requests are kept with their decoded fields.
/// </summary>
public sealed class ScriptedServer : IDisposable
{
    public sealed record Request(string Path, Dictionary<string, string> Fields)
    {
        public string this[string name] => Fields.TryGetValue(name, out var v) ? v : null;
    }

    /// <summary>An answer: an HTTP status and a body.</summary>
    public sealed record Answer(int Status, string Body);

    readonly LoopbackHttpServer http = new();
    readonly ConcurrentQueue<Request> requests = new();
    readonly List<TaskCompletionSource> held = new();

    /// <summary>The answer per request; by default an empty 200 reply.</summary>
    public Func<Request, Answer> Handler { get; set; } = _ => new Answer(200, "");
    /// <summary>Requests arriving while set wait for <see cref="Release"/> before they are answered.</summary>
    public bool HoldReplies { get; set; }
    /// <summary>The requests for which it is true wait for <see cref="Release"/> (without holding a thread), whatever <see cref="HoldReplies"/> says.</summary>
    public Func<Request, bool> Holds { get; set; }

    public ScriptedServer(bool useForGame = true)
    {
        http.Handler = async raw =>
        {
            var request = new Request(raw.Path.TrimStart('/'), Decode(raw.BodyText));
            requests.Enqueue(request);
            if (HoldReplies || (Holds?.Invoke(request) ?? false))
            {
                var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                lock (held) held.Add(gate);
                await gate.Task;
            }
            var answer = Handler(request);
            return new LoopbackHttpServer.Response(answer.Status, Encoding.UTF8.GetBytes(answer.Body));
        };
        if (useForGame) Application.Options.Server = Url;
    }

    public string Url => http.Url;

    /// <summary>Lets every held request be answered.</summary>
    public void Release()
    {
        lock (held) { held.ForEach(g => g.TrySetResult()); held.Clear(); }
    }

    public IReadOnlyList<Request> Requests(string path) => requests.Where(r => r.Path == path).ToList();

    /// <summary>Waits until <paramref name="count"/> requests reached the path (5 s at most), then a moment for any extra.</summary>
    public IReadOnlyList<Request> WaitFor(string path, int count)
    {
        var until = DateTime.UtcNow.AddSeconds(5);
        while (Requests(path).Count < count && DateTime.UtcNow < until) Thread.Sleep(5);
        Thread.Sleep(50);
        return Requests(path);
    }

    /// <summary>The reply check md5(parts + Kt) under the game's salt.</summary>
    public static string Sign(params string[] parts) => GameUtils.GetMD5Hash(string.Concat(parts) + StaticSceneLoader.SaltText());

    /// <summary>A checked reply of "update/": stored, or refused with <paramref name="error"/>.</summary>
    public static Answer UpdateReply(Request r, bool stored, string error = "") =>
        new(200, "updated=" + (stored ? "1" : "0") + "&e=" + Uri.EscapeDataString(error ?? "") + "&pass=" + Sign(r["pass"]));

    /// <summary>An accepted "startup/" reply with the given extra pairs ("k=v&amp;...").</summary>
    public static Answer StartupReply(Request r, string extra = "") =>
        new(200, "first_did=fd" + r["did"] + "&uid=7&" + extra + (extra.Length > 0 ? "&" : "") + "pass=" + Sign(r["pass"]));

    static Dictionary<string, string> Decode(string body)
    {
        var fields = new Dictionary<string, string>();
        foreach (var pair in body.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            string Unescape(string s) => Uri.UnescapeDataString(s.Replace('+', ' '));
            fields[Unescape(eq < 0 ? pair : pair[..eq])] = eq < 0 ? "" : Unescape(pair[(eq + 1)..]);
        }
        return fields;
    }

    public void Dispose()
    {
        Release();
        http.Dispose();
    }
}
