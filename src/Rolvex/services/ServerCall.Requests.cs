/*
 * Sends the profile upload and the short requests of ServerCall and turns each outcome into a
 * callback. A method builds its form, posts it and leaves the result to a completion;
 * UpdateProfile, UpdateTimers, UploadToken and CallTest share HandleChecked, which compares the
 * reply's "pass" with a ReplyCheck computed from values that were sent. Those values therefore
 * have to stay captured until the reply is in. Count reads its reply itself, and DownloadTexture
 * bypasses Post because it is given a whole url.
 */
using System.Collections.Specialized;
using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.Online;

/// <summary>The profile upload and the short requests: timers, push token, counter, diagnostic, picture download.</summary>
public partial class ServerCall
{
    /// <summary>Why the profile is uploaded.</summary>
    public enum UploadProfileDataReason
    {
        /// <summary>
        /// The number is what travels, as the form's "reason" field, so renumbering a member
        /// changes what the server receives.
        /// </summary>
        startup = 0, SubstractCoins = 1, AddCoins = 2, SubstractDiamonds = 3, AddDiamonds = 4,
        SubstractEnergy = 5, AddEnergy = 6, CompleteObjectives = 7,
    }

    /// <summary>
    /// Both identifying values come from the caller because they differ: UpdateProfile passes a
    /// NoncePass with the connection id, CallTest a keyed pass with the device's own identifier.
    /// </summary>
    static HttpForm CommonForm(string pass, string did) => new HttpForm()
        .AddField("pass", pass).AddField("version", APP_VERSION).AddField("did", did).AddField("lang", LANG).AddField("platform", PLATFORM);

    /// <summary>A form's text as it is sent, for the log; null values are left out.</summary>
    static string Encoded(params (string name, string value)[] fields) =>
        string.Join("&", fields.Where(f => f.value != null).Select(f => f.name + "=" + Uri.EscapeDataString(f.value)));

    /// <summary>Uploads the local data; (true, null) when the server stored it, else (false, the reason).</summary>
    public static void UpdateProfile(Action<bool, string> handleResult, UploadProfileDataReason reason)
    {
        string pass = NoncePass();
        var form = CommonForm(pass, LoginManager.ConnectionId);
        UploadLocalData(form, reason);
        Log.Info("updating profile...");
        Post("update/", form, r => HandleChecked(r, "Update", ReplyCheck(pass), "Password not matching",
            e => handleResult?.Invoke(false, e),
            reply =>
            {
                // Saved before "updated" is looked at, so the server's time is kept even when the
                // callback then reports that nothing was stored.
                if (reply["last_update"] != null) User.SaveLastUpdate(GameUtils.PercentDecode(reply["last_update"]));
                if (reply["updated"] == "1") handleResult?.Invoke(true, null);
                else handleResult?.Invoke(false, "Profile was not updated");
            }));
    }

    /// <summary>Asks the server's chest and energy timers, restarting those asked; (-2, -2, reason) on failure.</summary>
    public static void UpdateTimers(bool resetChest, bool resetEnergy, Action<int, int, string> handleResult)
    {
        // One read of the connection id serves the form, the log and the reply check, so the three
        // agree even if the id changes while the request is under way.
        string pass = NoncePass(), did = LoginManager.ConnectionId;
        var form = new HttpForm().AddField("pass", pass).AddField("did", did).AddField("version", APP_VERSION);
        // A timer that is not to be restarted has no field at all, rather than a "0"; the log line
        // below mirrors this by passing null.
        if (resetChest) form.AddField("reset_chest", "1");
        if (resetEnergy) form.AddField("reset_energy", "1");
        Log.Info("<color=#33FFFF><b>Sending  request..." + Encoded(("pass", pass), ("did", did), ("version", APP_VERSION),
            ("reset_chest", resetChest ? "1" : null), ("reset_energy", resetEnergy ? "1" : null)) + "</b></color>");
        Post("timer/", form, r => HandleChecked(r, "Timer", ReplyCheck(pass, did), "Password not matching",
            e => handleResult?.Invoke(-2, -2, e),
            reply =>
            {
                // A missing or unreadable number leaves 0 and the call still counts as a success.
                // A leading sign is accepted, so "-1" arrives as -1.
                int.TryParse(reply["chest_seconds"], System.Globalization.NumberStyles.AllowLeadingSign, Inv, out int chest);
                int.TryParse(reply["energy_seconds"], System.Globalization.NumberStyles.AllowLeadingSign, Inv, out int energy);
                handleResult?.Invoke(chest, energy, null);
            }));
    }

    /// <summary>Registers the push token; the callback gets null on success, else the reason.</summary>
    public static void UploadToken(string token, Action<string> handleResult)
    {
        string pass = NoncePass(), did = LoginManager.ConnectionId;
        // Null becomes empty here because the length test and the slice below would throw on null.
        token ??= "";
        var form = new HttpForm().AddField("pass", pass).AddField("did", did).AddField("version", APP_VERSION).AddField("token", token);
        Log.Info("<color=#33FFFF><b>Sending token..." + Encoded(("pass", pass), ("did", did), ("version", APP_VERSION), ("token", token)) + "</b></color>");
        // The reply check covers at most three characters of the token: for "abcdef" it is
        // md5(pass + did + "abc" + Kt), while "ab" goes in whole.
        string head = token.Length > 3 ? token[..3] : token;
        Post("token/", form, r => HandleChecked(r, "Token", ReplyCheck(pass, did, head), "Password not matching",
            e => handleResult?.Invoke(e), _ => handleResult?.Invoke(null)));
    }

    /// <summary>Counts rows of a table by key; (-1, reason) on failure.</summary>
    public static void Count(string table_name, string pkey, string pvalue, string skey, string svalue, Action<int, string> handleResult)
    {
        var form = new HttpForm().AddField("version", APP_VERSION).AddField("did", DeviceData.UniqueIdentifier)
            .AddField("lang", LANG).AddField("platform", PLATFORM)
            .AddField("tname", table_name).AddField("pkey", pkey).AddField("pvalue", pvalue);
        // The second key is optional; without skey its value is not sent either, even if svalue is
        // filled.
        if (!string.IsNullOrEmpty(skey)) form.AddField("skey", skey).AddField("svalue", svalue);
        Log.Info("calling count...");
        Post("count/", form, r =>
        {
            if (!r.Success)
            {
                Log.Warning(Label("#FF3333", "Count") + " WWW Error: " + r.Error);
                handleResult?.Invoke(-1, r.Error);
                return;
            }
            Log.Info(Label("#33FFFF", "Count") + " WWW response: " + r.Text);
            var reply = GameUtils.parseKeyValueURL(r.Text);
            // An "e" of blanks alone is no error. The log gets the trimmed text, the callback the
            // text as it came.
            if (!string.IsNullOrEmpty(reply["e"]?.Trim()))
            {
                Log.Warning(Label("#FF3333", "Count") + " Lambda Error: " + reply["e"].Trim());
                handleResult?.Invoke(-1, reply["e"]);
                return;
            }
            if (reply["rds"] != null) Log.Info(GameUtils.PercentDecode(reply["rds"]));
            // A reply without "r" means no rows: 0 with no reason, which is a success.
            if (reply["r"] == null) { handleResult?.Invoke(0, null); return; }
            // NumberStyles.None takes digits only: "12" gives 12, while "-1", " 12" and "1,000"
            // end in the failure below. A server's "-1" thus cannot pass for a count.
            if (int.TryParse(reply["r"], System.Globalization.NumberStyles.None, Inv, out int n)) handleResult?.Invoke(n, null);
            else handleResult?.Invoke(-1, "Invalid count: " + reply["r"]);
        });
    }

    /// <summary>The diagnostic request: (answer, null) or (false, reason).</summary>
    public static void CallTest(Action<bool, string> handleResult)
    {
        string did = DeviceData.UniqueIdentifier;
        // The random tag goes into the hash only and is not a field of the form; it makes the pass
        // vary between calls from the same device.
        string pass = KeyedPass(did, Tag().ToString(Inv));
        var form = CommonForm(pass, did);
        Log.Info("calling test...");
        // False can mean two things: with a null reason the server answered but "updated" was not
        // "1"; with a text the request failed.
        Post("test/", form, r => HandleChecked(r, "Test", ReplyCheck(pass), "Password not matching",
            e => handleResult?.Invoke(false, e), reply => handleResult?.Invoke(reply["updated"] == "1", null)));
    }

    /// <summary>Downloads a picture; (its texture, null) or (null, reason): a reply that is no readable PNG fails too.</summary>
    public static void DownloadTexture(string url, Action<Texture, string> handleResult)
    {
        // Only the log drops the query: "a.png?x=1" is logged as "a.png" but fetched whole. A null
        // url is searched as empty text, so q is -1.
        int q = (url ?? "").IndexOf('?');
        Log.Info("<color=#33FFFF><b>Downloading texture..." + (q < 0 ? url : url[..q]) + "</b></color>");
        // The url is complete in itself, so neither the base address nor Post's offline answer
        // applies here.
        Http.GetBytes(url, r =>
        {
            if (!r.Success)
            {
                Log.Warning(Label("#FF3333", "Texture") + " WWW Error: " + r.Error);
                handleResult?.Invoke(null, r.Error);
                return;
            }
            Log.Info("<color=#33FFFF><b>Texture</b></color> WWW response code: " + r.StatusCode.ToString(Inv));
            var texture = PngDecoder.Decode("downloaded picture", r.Bytes);
            if (texture != null) handleResult?.Invoke(texture, null);
            else handleResult?.Invoke(null, "The reply is not a PNG picture");
        }, Http.DefaultTimeout);
    }
}
