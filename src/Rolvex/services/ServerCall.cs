using System.Collections.Specialized;
using System.Globalization;
using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.Online;

/// <summary>
/// The game-server client on the "--SINGLETONS--" object. Every request is a form post to a path under the
/// server's base address; its completion runs on the main thread. Only requests made while the in-process server is still
/// starting are queued (they go out in order once it has); only a busy server (503) is asked again.
/// </summary>
public partial class ServerCall : Component
{
    public const string APP_VERSION = Core.GameSettings.APP_VERSION;
    public const string PLATFORM = "android";
    public const string ENV = "pro";
    /// <summary>The "lang" field: the system's language.</summary>
    public static string LANG => SystemLanguage.Current;

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static ServerCall instance => Singletons.instance?.server;

    /// <summary>The error text of a request made while the game plays offline.</summary>
    public const string OFFLINE_ERROR = "Playing offline: no game server";

    /// <summary>Today's local date as the server expects it.</summary>
    public static string Today() => DateTime.Now.ToString("yyyy/MM/dd", Inv);
    public static string TodayUtc() => DateTime.UtcNow.ToString("yyyy/MM/dd", Inv);

    /// <summary>md5 of the text of the product of two uniform random numbers: unique per request, carries no secret.</summary>
    /// Drawn apart from the game's seeded random source, so that requests never change a seeded race.
    public static string NoncePass() => GameUtils.GetMD5Hash((Random.Shared.NextSingle() * Random.Shared.NextSingle()).ToString(Inv));

    /// <summary>A uniform random integer from 1000 to 999,999,999.</summary>
    public static int Tag() => Random.Shared.Next(1000, 1_000_000_000);

    /// <summary>The salt as text (Kt) and in lower case (Kl); never logged.</summary>
    internal static string Kt => StaticSceneLoader.SaltText();
    internal static string Kl => Kt.ToLowerInvariant();

    /// <summary>md5(Kl + parts).</summary>
    internal static string KeyedPass(params string[] parts) => GameUtils.GetMD5Hash(Kl + string.Concat(parts));

    /// <summary>The reply check md5(parts + Kt).</summary>
    internal static string ReplyCheck(params string[] parts) => GameUtils.GetMD5Hash(string.Concat(parts) + Kt);

    /// <summary>Posts a form to a path; offline, the failure arrives on the next frame like any transport failure.</summary>
    internal static HttpOperation Post(string path, HttpForm form, Action<HttpResult> onComplete, float timeout = Http.DefaultTimeout)
    {
        // sent once the in-process server has started; the caller then gets no operation to follow (nothing made that
        // early follows one: tracking batches keep it unread, uploads come far later)
        if (GameServerAddress.AwaitStart(() => Post(path, form, onComplete, timeout))) return null;
        string url = GameServerAddress.BaseUrl;
        if (url == null)
        {
            MainThread.Post(() => onComplete(new HttpResult { IsNetworkError = true, Error = OFFLINE_ERROR }));
            return null;
        }
        return Http.PostForm(url + path, form, onComplete, timeout);
    }

    /// <summary>
    /// Sends a request through <paramref name="ask"/> and, while the server answers 503 (busy), sends it again every
    /// <paramref name="every"/> for <paramref name="patience"/> at most and as long as <paramref name="keepWaiting"/>
    /// holds. The last answer reaches <paramref name="done"/>; nothing does once the wait is given up.
    /// </summary>
    internal static void AskWhileBusy(string label, Action<Action<HttpResult>> ask, TimeSpan every, TimeSpan patience,
        Func<bool> keepWaiting, Action<HttpResult> done)
    {
        var giveUp = DateTime.UtcNow + patience;
        bool KeepWaiting() => keepWaiting?.Invoke() ?? true;
        void Ask() => ask(r =>
        {
            if (r.StatusCode == 503 && DateTime.UtcNow + every < giveUp && KeepWaiting())
            {
                Log.Info(label + ": the server is busy; asking again in " + every.TotalSeconds.ToString(Inv) + " s");
                _ = Task.Delay(every).ContinueWith(_ => MainThread.Post(() =>
                {
                    if (KeepWaiting()) Ask();
                }), TaskScheduler.Default);
                return;
            }
            done(r);
        });
        Ask();
    }

    /// <summary>A value upload: the same form post without a time-out, whose progress the caller may follow.</summary>
    internal static HttpOperation Upload(string path, HttpForm form, Action<HttpResult> onComplete) => Post(path, form, onComplete, 0f);

    internal static string Label(string color, string label) => "<color=" + color + "><b>" + label + "</b></color>";

    /// <summary>
    /// The standard completion of a checked reply: transport failure, mismatched check, refusal, then success with
    /// the parsed reply. Failures reach <paramref name="fail"/> with their text.
    /// </summary>
    internal static void HandleChecked(HttpResult r, string label, string expectedPass, string mismatchText,
        Action<string> fail, Action<NameValueCollection> success)
    {
        if (!r.Success)
        {
            Log.Warning(Label("#FF3333", label) + " WWW Error: " + r.Error);
            fail(r.Error);
            return;
        }
        Log.Info(Label("#33FFFF", label) + " WWW response: " + r.Text);
        var reply = GameUtils.parseKeyValueURL(r.Text);
        if (reply["pass"] == null || reply["pass"] != expectedPass)
        {
            Log.Warning(Label("#FF3333", label) + " Password not matching");
            fail(mismatchText);
            return;
        }
        if (!string.IsNullOrEmpty(reply["e"]))
        {
            Log.Warning(Label("#FF3333", label) + " Lambda Error: " + reply["e"]);
            fail(reply["e"]);
            return;
        }
        if (reply["rds"] != null) Log.Info(GameUtils.PercentDecode(reply["rds"]));
        success(reply);
    }

    /// <summary>A value upload's completion: an error fails with its message, else the UTF-8 reply is parsed.</summary>
    internal static void HandleUpload(HttpResult r, string label, Action<string> fail, Action<NameValueCollection> success)
    {
        if (!r.Success)
        {
            Log.Warning(Label("#FF3333", label) + " WWW Error: " + r.Error);
            fail?.Invoke(r.Error);
            return;
        }
        success(GameUtils.parseKeyValueURL(r.Text));
    }

    /// <summary>The refusal of a parsed reply: logged and handed to <paramref name="fail"/>; false when there is none.</summary>
    internal static bool Refused(NameValueCollection reply, string label, Action<string> fail)
    {
        if (string.IsNullOrEmpty(reply["e"])) return false;
        Log.Warning(Label("#FF3333", label) + " Lambda Error: " + reply["e"]);
        fail?.Invoke(reply["e"]);
        return true;
    }
}
