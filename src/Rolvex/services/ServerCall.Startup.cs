/*
 * Runs the start-up exchange with the game server. StartUp sends the form, CheckStartupResult
 * judges the reply, and ApplyStartupReply spreads the accepted values over the profile in memory,
 * the preferences and the tracking settings. On a failure a dialog opens whose Retry enters
 * StartUp again with the same onComplete, so the callback travels round the loop until a reply is
 * accepted or the player goes offline. A preference counter of offline starts links one run of the
 * game to the next: it limits the offline choice and is cleared by an accepted reply.
 */
using System.Collections.Specialized;
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;

namespace Rolvex.Online;

/// <summary>The start-up exchange: the device and the whole local profile out, configuration and a restore back.</summary>
public partial class ServerCall
{
    /// <summary>Offline starts in a row after a failed start-up.</summary>
    public const string OFFLLINE_PLAY_KEY = "PLAY_OFFLINE_AT_STARTUP";
    public const int DEVICE_TYPE_DESKTOP = 3;

    /// <summary>Sends the start-up request; onComplete runs once a reply is accepted or the player chooses to play offline.</summary>
    public static void StartUp(Action onComplete)
    {
        // While the in-process server is starting, AwaitStart takes the call over and StartUp is
        // run again later. This has to come before the address is read, so that a null BaseUrl
        // below really means playing offline.
        if (GameServerAddress.AwaitStart(() => StartUp(onComplete))) return;
        if (GameServerAddress.BaseUrl == null)
        {
            // offline by choice (--server none): no request, no dialog
            StaticSceneLoader._lastRetry = StaticSceneLoader.clock();
            // The retry time and this flag are set as in connectionError, but the counter of
            // offline starts is left alone, since the player was not asked.
            Tracking.LastHTTPRequestFailedByConnectionError = true;
            Log.Warning("No game server: playing offline");
            onComplete?.Invoke();
            return;
        }
        // Each attempt draws a new pass, a Retry included, and the closure keeps it to check the
        // reply to that very attempt.
        string pass = NoncePass();
        var form = createWWWStartupForm(pass);
        Log.Info("loading startup...");
        Post("startup/", form, r => CheckStartupResult(r, pass, onComplete));
    }

    /// <summary>
    /// Builds the form without sending it. The caller must keep the same pass, as the reply can be
    /// verified only against it.
    /// </summary>
    public static HttpForm createWWWStartupForm(string pass)
    {
        var form = new HttpForm()
            .AddField("date", Today()).AddField("pass", pass).AddField("version", APP_VERSION)
            .AddField("did", LoginManager.ConnectionId).AddField("device", DEVICE_TYPE_DESKTOP).AddField("model", Environment.OSVersion.Platform.ToString())
            .AddField("sw", Screen.Width).AddField("sh", Screen.Height).AddField("vh", 0).AddField("vl", 0)
            .AddField("sc", GameData.instance.playerProfile.startUpAppCounter)
            .AddField("lang", LANG).AddField("platform", PLATFORM).AddField("env", ENV);
        // The three account fields go together; a "basic" login leaves them all out.
        if (LoginManager.LoginType != "basic")
            form.AddField("social_id", LoginManager.GetSocialId()).AddField("social_email", LoginManager.GetSocialEmail())
                .AddField("login_type", LoginManager.LoginType);
        UploadLocalData(form, UploadProfileDataReason.startup);
        return form;
    }

    /// <summary>Appends the local-data fields with the reason.</summary>
    public static void UploadLocalData(HttpForm form, UploadProfileDataReason reason)
    {
        // Amounts, marbles, save time and hash are read straight from the preferences, so a change
        // must be written there before this runs or the older value is uploaded. The hash and the
        // transaction counter are sent as stored, not worked out here. The defaults serve a player
        // with nothing saved: marbles "0|1|2|3" and amounts of 0.
        form.AddField("nickname", User.ReadPlayerNicknameForCommunication())
            .AddField("last_unlocked_level", User.ReadSavedProgressionLevel())
            .AddField("last_played_level", User.ReadLastPlayedLevel()).AddField("last_played_race", User.ReadLastPlayedRace())
            .AddField("races_completed", User.ReadRacesCompleted()).AddField("races_won", User.ReadRacesWon())
            .AddField("races_started", User.ReadRacesStarted())
            .AddField("collected_marbles", GamePrefs.GetString(Inventory.COLLECTED_KEY, "0|1|2|3"))
            .AddField("ready_marbles", GamePrefs.GetString(Inventory.READY_KEY, ""))
            .AddField("energy", GamePrefs.GetInt(Inventory.ENERGY_KEY, 0)).AddField("coins", GamePrefs.GetInt(Inventory.COINS_KEY, 0))
            .AddField("diamonds", GamePrefs.GetInt(Inventory.DIAMONDS_KEY, 0))
            .AddField("tcounter", GamePrefs.GetInt(Inventory.TRANSACTIONS_COUNTER, 0))
            .AddField("last_save", GamePrefs.GetString(Inventory.LAST_SAVE_TIMESTAMP, ""))
            .AddField("hash", GamePrefs.GetString(Inventory.CURRENCY_HASH, ""))
            .AddField("total_crowns", Objectives.TotalCrowns).AddField("total_stars", Objectives.TotalStars)
            .AddField("rads", AdsManager.HasNoInterstitialsActive() ? "1" : "0")
            .AddField("skin", User.ReadBallPlayer()).AddField("mouse_door", User.ReadMouseDoorNumber())
            .AddField("country_code", GameData.instance.playerProfile.country_code ?? "")
            .AddField("reason", (int)reason)
            .AddField("level_stars", LevelStars());
    }

    /// <summary>The star texts of levels 1 to the last unlocked one joined by "#"; "#" when that is empty.</summary>
    static string LevelStars()
    {
        // Every level keeps its place, even without stars: texts "a", "" and "b" give "a##b", so
        // the position tells the level. Max is needed because Range throws on a negative count.
        var parts = Enumerable.Range(1, Math.Max(0, Progression.LastUnlockedLevel)).Select(l => GamePrefs.GetString(Objectives.StarsKey(l), ""));
        string joined = string.Join("#", parts);
        // The joined text is empty when no level is unlocked, or when only level 1 is and it has
        // no star text.
        return joined.Length == 0 ? "#" : joined;
    }

    /// <summary>
    /// Nothing from the reply reaches the profile until the last check has passed. The failure
    /// branches hand onComplete to a dialog instead of calling it, which holds the start until the
    /// player answers.
    /// </summary>
    static void CheckStartupResult(HttpResult r, string pass, Action onComplete)
    {
        if (!r.Success)
        {
            Log.Warning("WWW Error: " + r.Error);
            connectionError(onComplete);
            return;
        }
        Log.Info(string.Format("WaitForRequest, RAW: <color=#2299FF><b>{0}</b></color>", r.Text));
        var reply = GameUtils.parseKeyValueURL(r.Text);
        if (reply["force_update"] == "1") { ForceUpdate(); return; }
        if (!string.IsNullOrEmpty(reply["e"]))
        {
            Log.Error("startup refused: " + reply["e"]);
            // The reason is decoded for the dialog, while the log above shows it as received.
            validationError(onComplete, GameUtils.PercentDecode(reply["e"]));
            return;
        }
        if (reply["pass"] == null) { validationError(onComplete, "missing signature"); return; }
        if (reply["pass"] != ReplyCheck(pass)) { validationError(onComplete, "validation failed"); return; }
        ApplyStartupReply(reply);
        onComplete?.Invoke();
    }

    /// <summary>Applies an accepted reply: profile keys, restore, telemetry settings, the offline counter.</summary>
    static void ApplyStartupReply(NameValueCollection reply)
    {
        var profile = GameData.instance.playerProfile;
        // Text that is no whole number becomes 0. The callers below test for a missing key first,
        // so a value the server left out keeps what the profile had.
        static int Int(string v) => int.TryParse(v, System.Globalization.NumberStyles.AllowLeadingSign, Inv, out int n) ? n : 0;
        // A signed-in account another device played on: the server's copy replaces this device's data.
        bool joinedAccount = reply["first_did"] != null && User.ReadFirstDid().Length > 0 && reply["first_did"] != User.ReadFirstDid()
            && LoginManager.LoginType != LoginManager.LOGIN_TYPE_BASIC;
        // Must follow the comparison above, because it overwrites the id compared there. With "A"
        // stored and "B" in the reply, joinedAccount is true now; if the server sends "B" again
        // next time, it is false.
        if (reply["first_did"] != null) User.SaveFirstDid(reply["first_did"]);
        // The counter only rises: with 7 here, a reply of 5 changes nothing and 9 is taken over in
        // both the profile and the saved copy.
        if (int.TryParse(reply["sc"], System.Globalization.NumberStyles.None, Inv, out int sc) && sc >= 1 && sc > profile.startUpAppCounter)
        {
            profile.startUpAppCounter = sc;
            User.SetStartUpCounter(sc);
        }
        if (reply["uid"] != null) profile.uid = reply["uid"];
        if (reply["last_update"] != null) profile.last_update = GameUtils.PercentDecode(reply["last_update"]);
        if (reply["races_completed"] != null) profile.races_completed = Int(reply["races_completed"]);
        if (reply["races_won"] != null) profile.races_won = Int(reply["races_won"]);
        if (reply["races_started"] != null) profile.races_started = Int(reply["races_started"]);
        if (reply["ip"] != null) profile.external_address = reply["ip"];
        if (reply["server"] != null) profile.switch_server = reply["server"];
        if (reply["port"] != null) profile.switch_port = Int(reply["port"]);
        if (reply["info"] != null) profile.server_info = reply["info"];
        if (reply["time_trial_date"] != null) profile.time_trial_date = GameUtils.PercentDecode(reply["time_trial_date"]);
        if (reply["time_trial_name"] != null) profile.time_trial_name = GameUtils.PercentDecode(reply["time_trial_name"]);
        // The presence of the key is what counts, whatever its value; a reply without it does not
        // clear the flag.
        if (reply["update"] != null) profile.server_require_update = true;
        if (reply["rads"] == "1") AdsManager.NoInterstitialsForAMonth();
        if (reply["cc"] != null)
        {
            profile.country_code = reply["cc"];
            // The profile follows the server each time, but the saved code is written only while
            // none is stored, so the first one stays.
            if (reply["cc"].Length > 0 && User.ReadCountryCode().Length == 0)
            {
                User.SaveCountryCode(reply["cc"]);
                Log.Info("Saved country code " + reply["cc"]);
            }
        }
        if (reply["create_date"] != null)
        {
            profile.create_date = GameUtils.PercentDecode(reply["create_date"]);
            if (profile.create_date.Length > 0 && User.ReadCreateDate().Length == 0)
            {
                User.SaveCreateDate(profile.create_date);
                Log.Info("Saved create_date " + profile.create_date);
            }
        }
        // With no date from the server or already in the profile, the saved one is used, then the
        // day of first play, then empty text. It is put in the profile only, not saved.
        if (string.IsNullOrEmpty(profile.create_date))
            profile.create_date = User.ReadCreateDate().Length > 0 ? User.ReadCreateDate()
                : User.ReadDateTimeFromPrefs(User.FIRST_PLAY_KEY, out var first) ? first.ToString("yyyy/MM/dd", Inv) : "";

        StaticSceneLoader.RestoreLocalDataFromServer(reply, joinedAccount);
        // Set only after the restore has returned, so the flag is never up while local data is
        // still being replaced.
        profile.startupLambdaLoaded = true;
        // Missing or empty settings leave the present tracking values alone; a timer or maximum
        // that is no number becomes 0.
        if (!string.IsNullOrEmpty(reply["tr_timer"])) Tracking.transmissionTimer = Int(reply["tr_timer"]);
        if (!string.IsNullOrEmpty(reply["tr_max"])) Tracking.maxEventsCount = Int(reply["tr_max"]);
        // Empty entries are dropped, so "a||b" gives the two types "a" and "b".
        if (!string.IsNullOrEmpty(reply["tr_filter"]))
            Tracking.typeFilter = reply["tr_filter"].Split('|', StringSplitOptions.RemoveEmptyEntries).ToList();
        GameUtils.catchProfileTime("startup reply applied");
        // An accepted reply ends the row of offline starts, which brings "Play Offline" back to
        // the dialog. The test spares a write when the counter is already 0.
        if (GamePrefs.GetInt(OFFLLINE_PLAY_KEY, 0) > 0)
        {
            GamePrefs.SetInt(OFFLLINE_PLAY_KEY, 0);
            GamePrefs.Save();
        }
        LoginManager.UpdateProfilePictureProgress(LoginManager.STARTUP_DONE);
    }

    /// <summary>
    /// Takes no callback, so the start does not go on from here: the button opens the store page
    /// and then quits the game.
    /// </summary>
    static void ForceUpdate()
    {
        Popups.ClearAllPopupsOfType<PopupStatus>();
        PopupGenericInfo.show("Update required", "New update available. Please update the game!", "OK", () =>
        {
            SdkStandIns.RatePrompt.OpenStorePage();
            Application.Quit();
        }, false);
    }

    /// <summary>The connection-error dialog: "Retry", and "Play Offline" unless the player already chose it five times in a row.</summary>
    public static void connectionError(Action handleResult)
    {
        StaticSceneLoader._lastRetry = StaticSceneLoader.clock();
        Tracking.LastHTTPRequestFailedByConnectionError = true;
        Popups.ClearAllPopupsOfType<PopupStatus>();
        // With n from 0 to 4 both buttons are shown. Choosing offline at 4 stores 5, and from then
        // on a failure offers only "Retry" until a reply is accepted. Retrying does not change the
        // counter.
        int n = GamePrefs.GetInt(OFFLLINE_PLAY_KEY, 0);
        if (n > 4)
        {
            PopupGenericInfo.show("Connection error", "Could not connect to server.", "Retry", () => Retry(handleResult), true);
            return;
        }
        PopupGenericConfirm.show("Connection error", "Could not connect to server.", "Retry", "Play Offline",
            () => Retry(handleResult),
            () =>
            {
                // Counted and saved before the game goes on, so the choice still counts if the
                // game ends soon after.
                GamePrefs.SetInt(OFFLLINE_PLAY_KEY, n + 1);
                GamePrefs.Save();
                handleResult?.Invoke();
            });
    }

    /// <summary>The validation-error dialog: only "Retry".</summary>
    public static void validationError(Action handleResult, string err)
    {
        // Removes the "Connecting..." popup that Retry put up, which would otherwise remain beside
        // the dialog.
        Popups.ClearAllPopupsOfType<PopupStatus>();
        PopupGenericInfo.show("Validation error", "Could not validate app with the server.\n" + err, "Retry", () => Retry(handleResult), true);
    }

    /// <summary>
    /// The status popup goes up before the request, so that a new failure finds it there to clear.
    /// </summary>
    static void Retry(Action handleResult)
    {
        PopupStatus.show("Connecting...", "establishing connection, please wait...", null, 0f, null);
        StartUp(handleResult);
    }
}
