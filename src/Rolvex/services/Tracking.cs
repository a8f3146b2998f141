/*
 * Turns game events into forms whose fields are fixed when they are queued, hands them to the
 * batching base class, and shapes each batch into one HTTP form. A second path, sendResynch, posts
 * a request outside the queue and leaves a coroutine to wait for the answer and report it through
 * one-shot callbacks. Both paths write the same static connection-error flag, so it reflects
 * whichever finished last. The static settings are shared, and go back to their defaults when the
 * engine loop resets.
 */
using System.Collections;
using System.Globalization;
using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.Online;

/// <summary>The telemetry sender: events queued by every subsystem go to "tracking/" in batches; also the re-synchronisation request.</summary>
public class Tracking : BatchSender<TrackingForm>
{
    public const string BACKUP_FILE = "frelith_bkp.data";
    /// <summary>The most events the backup file holds (about 0.7 MB, rewritten at each event); the newer ones past it wait in memory.</summary>
    public static int backupLimit = 2000;
    public const string TYPE_START_MASSIVE = "s_massive", TYPE_FINISH_MASSIVE = "f_massive";

    public static float transmissionTimer = 5f;
    public static int maxEventsCount = 5;
    /// <summary>When set, only these event types are queued.</summary>
    public static List<string> typeFilter;
    public static bool LastHTTPRequestFailedByConnectionError;

    public static Tracking instance => Singletons.instance?.tracking;

    public Action onResynchFail, onResynchSuccess;
    public bool lastResynchFail, lastResynchDidnotComplete;
    /// <summary>A re-synchronisation request is in flight.</summary>
    public bool wwwResynch { get; private set; }

    protected override string BackupFileName => BACKUP_FILE;
    protected override string PathName => "tracking/";
    protected override string LogLabel => "Tracking";
    protected override string StartLine => "<color=#33FFFF><b>Sending track request...</b></color> batch size: ";
    protected override float Interval => transmissionTimer;
    protected override int MaxBatch => maxEventsCount;
    protected override int BackupLimit => backupLimit;

    /// <summary>Queues one event unless the type filter leaves it out.</summary>
    public void track(string type, int levelType, string v1, string v2, string extra)
    {
        // A null filter lets every type through, while an empty list blocks them all.
        if (typeFilter != null && !typeFilter.Contains(type)) return;
        string did = LoginManager.ConnectionId;
        // The name is cut to four characters for the form, so MASSIVE is sent as "MASS" and MENU
        // stays whole; a number without an enum name becomes its digits. The log keeps the full
        // name.
        string levelName = ((Track.LevelType)levelType).ToString();
        var profileDate = GameData.instance.playerProfile.create_date;
        // The id is made here, before queuing, so it belongs to the event and not to one attempt
        // at sending it.
        var form = new TrackingForm
        {
            pass = ServerCall.KeyedPass(did, type, v1), did = did, type = type,
            levelType = levelName.Length > 4 ? levelName[..4] : levelName,
            v1 = v1 ?? "", v2 = v2 ?? "", extra = extra ?? "", version = ServerCall.APP_VERSION,
            createDate = string.IsNullOrEmpty(profileDate) ? User.ReadCreateDate() : profileDate, platform = ServerCall.PLATFORM, env = ServerCall.ENV,
            fps = ((int)Math.Round(Fx.FPS._fpsAvg)).ToString(CultureInfo.InvariantCulture), id = Guid.NewGuid().ToString("N"),
        };
        Log.Info("queue tracking event... " + string.Format("type:{0}, levelType:{1}, v1:{2}, v2:{3}", type, levelName, v1, v2));
        Enqueue(form);
    }

    protected override string Describe(IReadOnlyList<TrackingForm> batch) => " " + string.Join("|", batch.Select(f => f.type));

    protected override void OnBatchCompleted(HttpResult result) => LastHTTPRequestFailedByConnectionError = result.IsNetworkError;

    protected override HttpForm BatchForm(IReadOnlyList<TrackingForm> batch)
    {
        // The batch must hold at least one event, because the first supplies the shared fields. A
        // single event goes out under plain field names, without "batch" or numbered suffixes.
        var f = new HttpForm();
        var first = batch[0];
        if (batch.Count == 1)
            return f.AddField("pass", first.pass).AddField("did", first.did).AddField("type", first.type).AddField("level_type", first.levelType)
                .AddField("v1", first.v1).AddField("v2", first.v2).AddField("extra", first.extra).AddField("version", first.version)
                .AddField("create_date", first.createDate).AddField("platform", first.platform).AddField("fps", first.fps)
                .AddField("env", first.env).AddField("id", first.id);
        f.AddField("batch", batch.Count).AddField("version", first.version).AddField("platform", first.platform).AddField("fps", first.fps)
            .AddField("did", first.did).AddField("create_date", first.createDate).AddField("env", first.env);
        // Suffixes count from zero: two events give batch=2 with type0, type1, id0, id1 and so on.
        for (int i = 0; i < batch.Count; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            var e = batch[i];
            f.AddField("pass" + n, e.pass).AddField("type" + n, e.type).AddField("level_type" + n, e.levelType)
                .AddField("v1" + n, e.v1).AddField("v2" + n, e.v2).AddField("extra" + n, e.extra).AddField("id" + n, e.id);
        }
        return f;
    }

    /// <summary>Asks the server to re-synchronise ("resynch" or "play") unless a request is in flight; polled once a second for 15 s.</summary>
    public void sendResynch(string processor)
    {
        if (wwwResynch) return;
        string did = LoginManager.ConnectionId;
        string track = Economy.Progression.GetMasterTrackIndex().ToString(CultureInfo.InvariantCulture);
        var form = new HttpForm().AddField("pass", ServerCall.KeyedPass(did, track)).AddField("did", did)
            .AddField("version", ServerCall.APP_VERSION).AddField("level", Economy.Progression.ActiveLevel).AddField("track", track)
            .AddField("env", ServerCall.ENV);
        lastResynchFail = false;
        lastResynchDidnotComplete = true;
        // Each request has its own captured variable, written by the post callback and read by the
        // coroutine. An answer arriving after the wait has ended therefore cannot be taken for
        // that of a later request.
        HttpResult result = null;
        wwwResynch = true;
        ServerCall.Post(processor + "/", form, r => result = r);
        StartCoroutine(PollResynch(() => result));
    }

    IEnumerator PollResynch(Func<HttpResult> result)
    {
        // At most 15 waits of one real second, unaffected by time scale. An answer after 3.2 s is
        // noticed at about 4 s, and one already there skips the wait.
        int countdown = 15;
        while (result() == null && countdown >= 1)
        {
            yield return new WaitForSecondsRealtime(1f);
            countdown--;
        }
        // Null here means the wait ran out. That counts as a failure with the timeout text, but
        // leaves the connection-error flag false.
        var r = result();
        lastResynchDidnotComplete = false;
        LastHTTPRequestFailedByConnectionError = r?.IsNetworkError ?? false;
        var fail = onResynchFail;
        var success = onResynchSuccess;
        if (r == null || !r.Success)
        {
            Log.Warning("<color=#FF3333><b>Resynch</b></color> WWW Error: " + (r?.Error ?? HttpResult.TimeoutError));
            lastResynchFail = true;
            fail?.Invoke();
        }
        else
        {
            Log.Info("<color=#33FFFF><b>Resynch</b></color> WWW response: " + r.Text);
            success?.Invoke();
        }
        // Handlers serve one request and must be set again for the next. The in-flight flag drops
        // only after they have run, so a sendResynch call made inside a handler returns without
        // sending.
        onResynchFail = onResynchSuccess = null;
        wwwResynch = false;
    }

    static Tracking() => EngineLoop.Resetting += ResetStatics;

    /// <summary>
    /// Restores static state only; the callbacks and resynch flags of an instance are left as they
    /// are.
    /// </summary>
    internal static void ResetStatics()
    {
        transmissionTimer = 5f;
        maxEventsCount = 5;
        typeFilter = null;
        backupLimit = 2000;
        LastHTTPRequestFailedByConnectionError = false;
    }
}
