/*
 * Checks the start-up exchange from the client's side: what an accepted reply writes into the
 * profile and preferences, which dialog a failed one raises, and when a restore is taken. A test
 * creates a GameFixture, chooses the server, sets the preferences it needs, then boots the game or
 * calls ServerCall.StartUp directly. Nothing advances by itself after that: FramesUntil runs
 * frames until the profile flag, the callback or a dialog shows that the reply was handled.
 * ScriptedServer answers through a Handler that signs its reply from the request's own pass, while
 * the embedded server and ServerKit run the real exchange.
 */
using Rolvex.Core;
using Rolvex.Tests.Support;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Online;
using Rolvex.Tests.Progression;
using Rolvex.Tests.Startup;
using Xunit;

namespace Rolvex.Tests.Online;

public class StartupExchangeTests
{
    /// <summary>
    /// ActiveScene is read with a null check, so frames that pass before a scene is active count as
    /// "not yet" instead of throwing.
    /// </summary>
    static void Menu(GameFixture game) => game.FramesUntil(() => SceneManager.ActiveScene?.Name == "Menu", 1200);

    [Fact]
    public async Task AFreshStartIsAcceptedByTheEmbeddedServerAndAnotherDeviceGetsItsOwnUid()
    {
        // Both ids are kept from the first boot, so the second boot on the same data directory can
        // be compared with them.
        string uid, firstDid;
        using (var game = new GameFixture(boot: true))
        {
            // The menu is reached only after the start-up has been handled, so the profile can be
            // read directly afterwards.
            Menu(game);
            var profile = GameData.instance.playerProfile;
            (uid, firstDid) = (profile.uid, User.ReadFirstDid());
            Assert.True(profile.startupLambdaLoaded);
            Assert.NotEqual("", uid);
            // The id the server knows the player by must differ from the raw device identifier.
            Assert.NotEqual(DeviceData.UniqueIdentifier, firstDid);
            // Reading the embedded server's own store proves that both sides hold the same uid for
            // this id, not just that the client has one.
            var store = GameServerAddress.Embedded.Store;
            Assert.Equal(uid, (await store.FindByDidAsync(firstDid)).Uid.ToString());
            // the first economy change puts the profile on the server
            Inventory.AddCoins(5);
            // Data stays null until the upload arrives. The wait condition is synchronous, so the
            // store's task is read through ServerKit.Read instead of being awaited.
            game.FramesUntil(() => ServerKit.Read(store.FindByDidAsync(firstDid)).Data != null, 300);
            Assert.Equal(Inventory.coins, (await store.FindByDidAsync(firstDid)).Coins);
            // The salt takes part in the request and reply checks, so it must appear neither in
            // the game's log lines nor in the server's log file.
            string salt = GameSettings.Salt();
            Assert.DoesNotContain(game.Lines, l => l.Contains(salt, StringComparison.Ordinal));
            Assert.DoesNotContain(salt, File.ReadAllText(Path.Combine(game.DataDir, GameServerAddress.SERVER_LOG_FILE)));

            // the same data directory: the same player
            EconomyKit.Restart(game);
            // Restart comes first, so this boot has to find the uid and first did again in the
            // data directory.
            Game.Boot();
            Menu(game);
            Assert.Equal((uid, firstDid), (GameData.instance.playerProfile.uid, User.ReadFirstDid()));
        }

        // two devices of one standalone server
        await using var kit = await ServerKit.StartAsync();
        // The loop disposes one fixture before it makes the next, so the two devices run one after
        // the other against the same server.
        var uids = new List<string>();
        for (int device = 0; device < 2; device++)
        {
            using var game = new GameFixture();
            // Set before Boot, because booting runs the start-up and would otherwise use the
            // fixture's own server.
            Application.Options.Server = kit.Server.BaseUrl;
            Game.Boot();
            Menu(game);
            uids.Add(GameData.instance.playerProfile.uid);
        }
        // If the second device were given the first one's uid, Distinct would leave one entry.
        Assert.Equal(2, uids.Distinct().Count());
    }

    /// <summary>
    /// Bodies are percent-encoded as on the wire, so "server%20says%20no" has to appear decoded in
    /// the second line of the dialog. The last row carries the same wrong pass as the row above it,
    /// yet expects the update dialog: a forced update is reported ahead of a failed check.
    /// </summary>
    public static TheoryData<int, string, string, string> Failures => new()
    {
        // status, body (PASS stands for the right check), dialog title, its text
        { 0, "", "Connection error", "Could not connect to server." },
        { 500, "", "Connection error", "Could not connect to server." },
        { 200, "e=server%20says%20no&pass=PASS", "Validation error", "Could not validate app with the server.\nserver says no" },
        { 200, "uid=1", "Validation error", "Could not validate app with the server.\nmissing signature" },
        { 200, "uid=1&pass=0123", "Validation error", "Could not validate app with the server.\nvalidation failed" },
        { 200, "force_update=1&pass=0123", "Update required", "New update available. Please update the game!" },
    };

    [ExpectsLoggedError("Popups instance couldn't be found", "a bare scene, which makes its popup manager")]
    [ExpectsLoggedError("startup refused", "a refused start-up is one of the cases")]
    [Theory]
    [MemberData(nameof(Failures))]
    public void EachFailedStartupShowsItsDialogAndChangesNothing(int status, string body, string title, string text)
    {
        using var game = new GameFixture();
        // The right check depends on the pass of each request, so it can only be filled in when
        // the request arrives. Bodies without PASS go out unchanged and so keep their missing or
        // wrong check.
        using var server = new ScriptedServer
        {
            Handler = r => new ScriptedServer.Answer(status, body.Replace("PASS", ScriptedServer.Sign(r["pass"]))),
        };
        // Status 0 means no connection at all. The address is replaced after the scripted server
        // is made, so that server is never asked.
        if (status == 0) Application.Options.Server = "http://127.0.0.1:1/";
        bool completed = false;
        ServerCall.StartUp(() => completed = true);
        game.FramesUntil(() => Popups.isThereAnyPopupShown, 300);
        var info = Popups.Get<PopupGenericInfo>();
        var confirm = Popups.Get<PopupGenericConfirm>();
        // Some failures use the confirm dialog and others the info dialog. Popups.Get returns an
        // object for both, so the type actually shown decides which texts are read.
        var (shownTitle, shownText) = Popups.IsPopupTypeShown<PopupGenericConfirm>() ? (confirm.titleField.Text, confirm.contentField.Text) : (info.titleField.Text, info.contentField.Text);
        Assert.Equal((title, text), (shownTitle, shownText));
        // The dialog is still open here: the completion callback must not have run, and neither
        // the loaded flag nor a first did may have been stored.
        Assert.False(completed);
        Assert.False(GameData.instance.playerProfile.startupLambdaLoaded);
        Assert.Equal("", User.ReadFirstDid());
    }

    [Fact]
    public void TheStartUpsConnectionDialogOfABootedGameHasItsPopupsInItsScene()
    {
        using var game = new GameFixture();
        Application.Options.Server = "http://127.0.0.1:1/";
        Game.Boot();
        // Being the shown type is not enough; the dialog must also have become visible in the
        // scene.
        game.FramesUntil(() => Popups.IsPopupTypeShown<PopupGenericConfirm>() && Popups.Get<PopupGenericConfirm>().IsVisible(), 1200);
        Assert.Equal(("SharedAssets", "Connection error"), (SceneManager.ActiveScene.Name, Popups.Get<PopupGenericConfirm>().titleField.Text));
        // The bare-scene tests tolerate an error line about the missing popup manager. A booted
        // game has no such excuse, so no error line is accepted.
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("ERROR:", StringComparison.Ordinal));
    }

    [ExpectsLoggedError("Popups instance couldn't be found", "a bare scene, which makes its popup manager")]
    [Fact]
    public void PlayOfflineIsOfferedForFiveStartsInARowThenOnlyRetry()
    {
        using var game = new GameFixture();
        Application.Options.Server = "http://127.0.0.1:1/";
        // Four offline starts are already counted, which makes this one the fifth and last that
        // may still offer the choice.
        GamePrefs.SetInt(ServerCall.OFFLLINE_PLAY_KEY, 4);
        bool completed = false;
        ServerCall.StartUp(() => completed = true);
        game.FramesUntil(() => Popups.IsPopupTypeShown<PopupGenericConfirm>(), 300);
        Assert.Equal(("Retry", "Play Offline"), (Popups.Get<PopupGenericConfirm>().yesButtonField.Text, Popups.Get<PopupGenericConfirm>().noButtonField.Text));
        // The "no" button carries Play Offline here, and choosing it completes the start-up
        // without a server.
        Popups.Get<PopupGenericConfirm>().onConfirmNo();
        game.FramesUntil(() => completed, 300);
        Assert.Equal(5, GamePrefs.GetInt(ServerCall.OFFLLINE_PLAY_KEY, 0));

        // With the count at 5 the next failure uses the info dialog, whose single button leaves
        // only Retry.
        ServerCall.StartUp(() => { });
        game.FramesUntil(() => Popups.IsPopupTypeShown<PopupGenericInfo>(), 300);
        Assert.Equal("Retry", Popups.Get<PopupGenericInfo>().okButtonField.Text);
    }

    [ExpectsLoggedError("Invalid currency values received", "a restore with the wrong hash is refused with this line")]
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARestoreNeedsTheMatchingHash(bool matching)
    {
        using var game = new GameFixture();
        string lastSave = "2030010100000000";
        // The hash covers coins, diamonds, energy, the save time and the counter, so these
        // arguments must equal the fields of the restore below.
        string hash = matching ? Inventory.CurrencyHash(777, 12, 9, lastSave, "40") : "0123456789abcdef0123456789abcdef";
        string restore = "last_unlocked_level=3&collected_marbles=0%7C1%7C5&ready_marbles=&energy=9&coins=777&diamonds=12&hash=" + hash +
                         "&total_crowns=4&total_stars=6&level_stars=1%232%233&last_save=" + lastSave + "&tcounter=40";
        using var server = new ScriptedServer { Handler = r => ScriptedServer.StartupReply(r, restore) };
        ServerCall.StartUp(() => { });
        // The flag is set in both cases: a refused restore does not fail the start-up itself.
        game.FramesUntil(() => GameData.instance.playerProfile.startupLambdaLoaded, 300);
        // When matching, "0%7C1%7C5" is stored as "0|1|5" and the stars come to 6, which is also
        // 1+2+3 from level_stars. When refused, all three keep their empty defaults.
        Assert.Equal(matching ? (777, "0|1|5", 6) : (0, "", 0),
            (GamePrefs.GetInt(Inventory.COINS_KEY, 0), GamePrefs.GetString(Inventory.COLLECTED_KEY, ""), Objectives.TotalStars));
    }

    [Fact]
    public void AnAcceptedReplyConfiguresTheRunAndTheRequestCarriesTheLocalProfile()
    {
        using var game = new GameFixture();
        var profile = GameData.instance.playerProfile;
        // The local counter 3 is what the request must carry; the reply's sc=7 replaces it
        // afterwards.
        profile.startUpAppCounter = 3;
        GamePrefs.SetInt(ServerCall.OFFLLINE_PLAY_KEY, 2);
        using var server = new ScriptedServer
        {
            Handler = r => ScriptedServer.StartupReply(r, "sc=7&update=0&cc=&tr_timer=9&tr_max=3&tr_filter=play||won_race&create_date=2026%2F02%2F03&rads=1"),
        };
        // no batch leaves while the reply is awaited (a loaded machine can take longer than the default interval)
        Tracking.transmissionTimer = 3600f;
        // The senders must exist before StartUp, because the no_ads event is looked for in this
        // tracking queue.
        var (tracking, _) = TelemetryTests.Senders();
        ServerCall.StartUp(() => { });
        var granted = DateTime.Now;
        game.FramesUntil(() => profile.startupLambdaLoaded, 6000);
        // "rads" grants the ad-free month: 31 days whatever the month, and its telemetry event
        Assert.True(User.ReadNoAdsEndDate(out var adFreeEnd));
        // The slack of 0.01 day is about 14 minutes, which covers the time spent waiting for the
        // reply.
        Assert.InRange((adFreeEnd - granted).TotalDays, 30.99, 31.01);
        var noAds = Assert.Single(tracking.Queue, f => f.type == "no_ads");
        Assert.Equal(("00000", "7"), (noAds.v1, noAds.v2));
        Assert.Equal((7, 7, true, ""), (profile.startUpAppCounter, User.ReadStartupCounter(), profile.server_require_update, profile.country_code));
        // The filter "play||won_race" has an empty entry in the middle, which must be dropped and
        // not kept as a type.
        Assert.Equal((9f, 3, "play|won_race"), (Tracking.transmissionTimer, Tracking.maxEventsCount, string.Join("|", Tracking.typeFilter)));
        Assert.Equal(("2026/02/03", "2026/02/03", "7"), (profile.create_date, User.ReadCreateDate(), profile.uid));
        // An accepted start-up clears the offline count, here from 2, so the row of offline starts
        // begins again.
        Assert.Equal(0, GamePrefs.GetInt(ServerCall.OFFLLINE_PLAY_KEY, 0));
        Assert.Equal("", User.ReadCountryCode());

        // The request was built before the reply was applied, so it still shows the old counter.
        var sent = server.Requests("startup/")[0];
        Assert.Equal(("#", "3", "0"), (sent["level_stars"], sent["sc"], sent["reason"]));
        Assert.DoesNotContain("social_id", sent.Fields.Keys);
        Assert.Equal(GameUtils.GetMD5Hash(sent["pass"] + StaticSceneLoader.SaltText()), ScriptedServer.Sign(sent["pass"]));
    }

    [Fact]
    public void ARestoreNeverOverwritesNewerLocalData()
    {
        using var game = new GameFixture();
        // The local save is a year newer than the restore's. The hash below is valid, so the save
        // time is the only reason left to refuse it.
        GamePrefs.SetString(Inventory.LAST_SAVE_TIMESTAMP, "2031010100000000");
        string older = "2030010100000000";
        string restore = "last_unlocked_level=3&collected_marbles=0&ready_marbles=&energy=9&coins=777&diamonds=12&hash=" +
                         Inventory.CurrencyHash(777, 12, 9, older, "40") + "&total_crowns=4&total_stars=6&level_stars=1&last_save=" + older + "&tcounter=40";
        using var server = new ScriptedServer { Handler = r => ScriptedServer.StartupReply(r, restore) };
        ServerCall.StartUp(() => { });
        game.FramesUntil(() => GameData.instance.playerProfile.startupLambdaLoaded, 300);
        Assert.Equal(0, GamePrefs.GetInt(Inventory.COINS_KEY, 0));
        Assert.Contains(game.Lines, l => l.Contains("is newer than the server's copy"));
    }
}
