using System.Collections.Specialized;
using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.Online;

/// <summary>Time-trial records, the massive race and its leaderboard, remote profiles and the profile picture.</summary>
public partial class ServerCall
{
    /// <summary>Recordings the storage bucket holds for the massive race.</summary>
    public const int MASSIVE_BUCKET_RECORDINGS = 1056;

    static string Uid => GameData.instance.playerProfile.uid ?? "";

    /// <summary>How long a record request is asked again while the server answers that the day's runs are being made.</summary>
    public static TimeSpan CloseRecordingPatience = TimeSpan.FromMinutes(2);
    /// <summary>Seconds between those asks (the server's Retry-After).</summary>
    public static float CloseRecordingRetrySeconds = 5f;

    /// <summary>
    /// Fetches the recorded run of that day closest to <paramref name="duration"/>; null on any failure. While the
    /// server answers 503 (the day's runs are being made) it asks again by itself, for <see cref="CloseRecordingPatience"/>
    /// at most and as long as <paramref name="keepWaiting"/> holds.
    /// </summary>
    public static void LoadCloseRecording(string duration, Action<NameValueCollection> callback, string specificDate, Func<bool> keepWaiting = null)
    {
        if (!GameData.instance.playerProfile.startupLambdaLoaded) { callback?.Invoke(null); return; }
        string did = LoginManager.ConnectionId;
        string date = string.IsNullOrEmpty(specificDate) ? TodayUtc() : specificDate;
        var form = new HttpForm().AddField("did", did).AddField("uid", Uid).AddField("date", date).AddField("duration", duration)
            .AddField("pass", KeyedPass(did, duration));
        Log.Info("<color=#00AAFF>loading close recording... date:" + specificDate + ", duration:" + duration + "</color>");
        AskWhileBusy("LoadCloseRecording", done => Post("getrecord/", form, done), TimeSpan.FromSeconds(CloseRecordingRetrySeconds),
            CloseRecordingPatience, keepWaiting, r =>
        {
            if (!r.Success)
            {
                Log.Warning(Label("#FF3333", "LoadCloseRecording") + " WWW Error: " + r.Error);
                callback?.Invoke(null);
                return;
            }
            var reply = GameUtils.parseKeyValueURL(r.Text);
            Log.Info("<color=#00FF88>loading SUCCESS. duration:" + reply["duration"] + ", signature:" + reply["level_signature"] + "</color>");
            callback?.Invoke(reply);
        });
        Log.Info("loading recording...");
    }

    /// <summary>Uploads a time-trial run; refusals reach <paramref name="success_callback"/> in "e".</summary>
    public static HttpOperation UploadRecording(string levelSignature, string duration, string powers, byte[] payload, string specificDate,
        Action<NameValueCollection> success_callback, Action<string> fail_callback)
    {
        string did = LoginManager.ConnectionId;
        string date = string.IsNullOrEmpty(specificDate) ? TodayUtc() : specificDate;
        var form = new HttpForm().AddField("did", did).AddField("uid", Uid).AddField("name", User.ReadPlayerNicknameForCommunication())
            .AddField("date", date).AddField("level_sig", levelSignature).AddField("duration", duration)
            .AddField("payload", Convert.ToBase64String(payload ?? Array.Empty<byte>())).AddField("powers", powers)
            .AddField("retries", Race.SimulationControl.timetrialRetries).AddField("pass", KeyedPass(did, levelSignature, duration));
        Log.Info("<color=#00AAFF>uploading... date:" + date + ", duration:" + duration + "</color>");
        var op = Upload("record/", form, r => HandleUpload(r, "UploadRecording", fail_callback, reply =>
        {
            Log.Info("<color=#00FF88>Upload SUCCESS. date:" + date + ", duration:" + duration + "</color>");
            success_callback?.Invoke(reply);
        }));
        Log.Info("uploading recording...");
        return op;
    }

    /// <summary>Asks which recorded race the massive race replays and stores the answer in the profile.</summary>
    public static HttpOperation QueryMassive(Action<NameValueCollection> successCallback, Action<string> failCallback)
    {
        string did = LoginManager.ConnectionId, uid = Uid, tag = Tag().ToString(Inv);
        string pass = KeyedPass(did, uid, tag);
        var form = new HttpForm().AddField("did", did).AddField("uid", uid).AddField("version", APP_VERSION)
            .AddField("local_date", Today()).AddField("tag", tag).AddField("pass", pass);
        Log.Info("<color=#00AAFF>querying massive... </color>");
        return Upload("massive/", form, r => HandleUpload(r, "QueryMassive", failCallback, reply =>
        {
            if (reply["pass"] != ReplyCheck(pass))
            {
                Log.Warning(Label("#FF3333", "QueryMassive") + " Password not matching");
                failCallback?.Invoke("Password not matching");
                return;
            }
            if (Refused(reply, "QueryMassive", failCallback)) return;
            if (reply["massive_signature"] == null || reply["massive_url"] == null || reply["massive_total"] == null)
            {
                string message = "Query Massive Error: Missing key keys=" + string.Join("|", reply.AllKeys);
                Log.Warning(Label("#FF3333", "QueryMassive") + message);
                failCallback?.Invoke(message);
                return;
            }
            var profile = GameData.instance.playerProfile;
            profile.massive_url = GameUtils.PercentDecode(reply["massive_url"]);
            profile.massive_total = reply["massive_total"];
            profile.massive_signature = GameUtils.PercentDecode(reply["massive_signature"]);
            Log.Info("<color=#00FF88>QueryMassive SUCCESS. </color>");
            successCallback?.Invoke(reply);
        }));
    }

    /// <summary>The profile's massive address that an index could not be put into; the bucket serves in its place.</summary>
    static string unusableMassiveUrl;

    /// <summary>
    /// The address of one massive recording, drawn afresh on every call: the profile's format with a random index
    /// from 1 to its total, else the storage bucket with one from 1 to 1056. Null with the reason when there is none:
    /// offline, or a format the index cannot be put into ("{1}", "{0", "{x}"), which fails once, as a download
    /// would, and then gives way to the bucket until a query brings another address.
    /// </summary>
    public static string MassiveRecordingUrl(out string error)
    {
        error = null;
        var profile = GameData.instance.playerProfile;
        if (!string.IsNullOrEmpty(profile.massive_url) && profile.massive_url != unusableMassiveUrl
            && int.TryParse(profile.massive_total, System.Globalization.NumberStyles.None, Inv, out int total) && total >= 1)
        {
            try { return string.Format(Inv, profile.massive_url, Random.Shared.Next(1, total + 1)); }
            catch (FormatException)
            {
                unusableMassiveUrl = profile.massive_url;
                error = "Bad massive address '" + profile.massive_url + "'";
                return null;
            }
        }
        string bucket = GameServerAddress.BucketUrl;
        if (bucket == null) error = OFFLINE_ERROR;
        return bucket == null ? null : bucket + string.Format(Inv, "massive/m ({0}).bytes", Random.Shared.Next(1, MASSIVE_BUCKET_RECORDINGS + 1));
    }

    /// <summary>How long a massive download is asked again while the server answers that it is making the recording.</summary>
    public static TimeSpan MassiveBusyPatience = TimeSpan.FromMinutes(2);
    /// <summary>Seconds between those asks: the betting screen's 30 frames between attempts.</summary>
    public static float MassiveBusyRetrySeconds = 0.5f;

    /// <summary>
    /// Downloads a massive recording; fails with "Startup not completed" before an accepted start-up. Each call
    /// draws a new address, so a retry after a failure asks for another recording. While the server answers 503
    /// (it is making that recording) the same address is asked again by itself, for <see cref="MassiveBusyPatience"/>
    /// at most and as long as <paramref name="keepWaiting"/> holds.
    /// </summary>
    public static void LoadMassiveRecording(Action<byte[]> callback, Action<string> failed, Func<bool> keepWaiting = null)
    {
        if (GameData.instance?.playerProfile?.startupLambdaLoaded != true)
        {
            Log.Warning("startup not loaded");
            failed?.Invoke("Startup not completed");
            return;
        }
        Log.Info("<color=#00AAFF>loading massive recording...</color>");
        string url = MassiveRecordingUrl(out string error);
        Log.Info("loading massive...");
        // an address that cannot be fetched fails like a download, on a later frame
        AskWhileBusy("LoadMassive", done => Http.GetBytes(url ?? "", done), TimeSpan.FromSeconds(MassiveBusyRetrySeconds),
            MassiveBusyPatience, keepWaiting, r =>
        {
            if (!r.Success)
            {
                Log.Warning(Label("#FF3333", "LoadMassive") + " WWW Error: " + (error ?? r.Error));
                failed?.Invoke(error ?? r.Error);
                return;
            }
            Log.Info(string.Format(Inv, "<color=#00FF88>load massive SUCCESS. size:{0}</color>", r.Bytes.Length));
            callback?.Invoke(r.Bytes);
        });
    }

    /// <summary>One page of the world leaderboard: −1 for the top, else the page around that position.</summary>
    public static void GetMassiveLeaderboard(Action<NameValueCollection, string> handleResult, int position)
    {
        string uid = Uid, tag = Tag().ToString(Inv), pos = position.ToString(Inv);
        string pass = KeyedPass(uid, pos, tag);
        var form = new HttpForm().AddField("pass", pass).AddField("version", APP_VERSION).AddField("did", uid).AddField("tag", tag)
            .AddField("pos", pos).AddField("lang", LANG).AddField("platform", PLATFORM);
        Log.Info("getting massive leaderboard...");
        Post("massive_leaderboard/", form, r => HandleChecked(r, "MassiveLeaderboard", ReplyCheck(pass), "hash not matching",
            e => handleResult?.Invoke(null, e), reply => handleResult?.Invoke(reply, null)));
    }

    /// <summary>Another player's public profile.</summary>
    public static HttpOperation GetProfile(string remoteUid, Action<NameValueCollection> successCallback, Action<string> failCallback)
    {
        string did = LoginManager.ConnectionId, uid = Uid;
        string pass = GameUtils.GetMD5Hash(did + uid + remoteUid + Kl + APP_VERSION);
        var form = new HttpForm().AddField("did", did).AddField("uid", uid).AddField("remote_uid", remoteUid)
            .AddField("version", APP_VERSION).AddField("pass", pass);
        Log.Info("<color=#00AAFF>getting remote profile for uid=" + remoteUid + "... </color>");
        return Upload("profile/", form, r => HandleUpload(r, "GetProfile", failCallback, reply =>
        {
            if (Refused(reply, "GetProfile", failCallback)) return;
            Log.Info("<color=#00FF88>GetProfile SUCCESS. </color>");
            successCallback?.Invoke(reply);
        }));
    }

    /// <summary>Uploads the signed-in player's picture (Base64 of PNG bytes).</summary>
    public static HttpOperation UploadPicture(string socialId, string loginType, string pic, Action<NameValueCollection> successCallback, Action<string> failCallback)
    {
        string did = LoginManager.ConnectionId, uid = Uid;
        string pass = GameUtils.GetMD5Hash(did + uid + socialId + loginType + Kl + APP_VERSION);
        var form = new HttpForm().AddField("did", did).AddField("uid", uid).AddField("social_id", socialId)
            .AddField("login_type", loginType).AddField("pic", pic).AddField("version", APP_VERSION).AddField("pass", pass);
        Log.Info("<color=#00AAFF>uploading " + loginType + " picture... </color>");
        return Upload("picture/", form, r => HandleUpload(r, "UploadPicture", failCallback, reply =>
        {
            if (Refused(reply, "UploadPicture", failCallback)) return;
            Log.Info("<color=#00FF88>UploadPicture SUCCESS. </color>");
            successCallback?.Invoke(reply);
        }));
    }
}
