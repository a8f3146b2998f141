/*
 * Tests the energy store against a scripted local server that answers timer and profile requests.
 * Opening the store asks for the remaining seconds: zero makes the bonus collectable, and a
 * negative value leads to a second request that starts the timer. The tests call the store's click
 * handlers, run frames until the server has had a given number of requests, then check the energy,
 * the callback's result and the requests seen. The remaining seconds are static in the store, so
 * they outlive one opening.
 */
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.Dialogs;

public class EnergyStoreTests
{
    /// <summary>A game server on loopback for the energy timer and the profile upload, answering with fixed seconds.</summary>
    sealed class TimerServer : IDisposable
    {
        /// <summary>
        /// Seconds reported to a request without a reset: 0 makes the store read READY, and -1
        /// stands for a timer that was not started yet.
        /// </summary>
        public long EnergySeconds;
        /// <summary>Set: the timer request fails.</summary>
        public string Error;
        /// <summary>Set: the profile upload fails.</summary>
        public string UploadError;
        /// <summary>The energy notifications waiting to fire.</summary>
        public static List<LocalNotification> Notifications =>
            SdkStandIns.Notifications.Scheduled.Where(n => n.UserInfo.GetValueOrDefault("type") == "energy").ToList();
        readonly Online.ScriptedServer http;

        public TimerServer(long seconds)
        {
            EnergySeconds = seconds;
            http = new Online.ScriptedServer { Handler = Answer };
        }

        /// <summary>
        /// Picks the reply by path; a set error makes its guard fail, so the request falls through
        /// to the 500 reply. A reset gets 3600 seconds whatever EnergySeconds holds, and the
        /// signature is made from the request's own pass and did values.
        /// </summary>
        Online.ScriptedServer.Answer Answer(Online.ScriptedServer.Request r) => r.Path switch
        {
            "timer/" when Error == null => new(200, "chest_seconds=0&energy_seconds=" + (r["reset_energy"] == "1" ? 3600 : EnergySeconds)
                + "&pass=" + Online.ScriptedServer.Sign(r["pass"], r["did"])),
            "update/" when UploadError == null => Online.ScriptedServer.UpdateReply(r, true),
            _ => new(500, ""),
        };

        /// <summary>While set, replies wait for <see cref="Release"/>.</summary>
        public bool Hold { set => http.HoldReplies = value; }
        public void Release() => http.Release();

        /// <summary>Whether each timer request so far asked to restart the energy timer.</summary>
        public List<bool> Resets => http.Requests("timer/").Select(r => r["reset_energy"] == "1").ToList();

        /// <summary>Waits until the server has had <paramref name="count"/> timer requests and the game its answers.</summary>
        public void AnswerTimers(Startup.GameFixture game, int count)
        {
            // The count is a running total since the server was created, not a number of new
            // requests, so callers pass 2 to wait for the second one.
            game.FramesUntil(() => http.Requests("timer/").Count >= count, 3000);
            game.ReplyFrames();
        }

        public void Dispose() => http.Dispose();
    }

    /// <summary>
    /// An empty result means that the callback was not called, which differs from False. The rows
    /// start from 12 energy: converting adds 100 and collecting adds 5.
    /// </summary>
    public static TheoryData<string, int, string, string, int, string> Paths => new()
    {
        // path, diamonds, profile upload error (null: accepted), result, energy after, popup on screen afterwards
        { "convert", 2, null, "True", 112, "" },
        { "convert", 0, null, "", 12, nameof(PopupGenericConfirm) },
        { "convert", 2, "connection error", "", 12, nameof(PopupGenericInfo) },
        { "collect", 0, null, "True", 17, "" },
        { "video", 0, null, "", 12, nameof(PopupBuyEnergy) },
        { "close", 0, null, "False", 12, "" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void EveryWayOutOfTheStoreReportsWhetherEnergyWasObtained(string path, int diamonds, string uploadError, string result, int energy, string onScreen)
    {
        using var h = new PopupHarness();
        PopupScenes.Content();
        // Zero seconds makes the bonus ready, so the same opening can take any of the listed
        // paths.
        using var server = new TimerServer(0) { UploadError = uploadError };
        Inventory.diamonds = diamonds;
        var heard = new List<bool>();
        PopupBuyEnergy.show(heard.Add);
        var store = h.Shown<PopupBuyEnergy>();
        server.AnswerTimers(h.Game, 1);
        Assert.Equal("READY", store.timer.Text);
        switch (path)
        {
            case "convert": store.OnConvertGemsClick(); break;
            case "collect": store.OnCollectClick(); break;
            case "video": store.OnWatchAdClick(); break;
            default: store.dismiss(); break;
        }
        h.Game.ReplyFrames();
        h.Settle();
        h.Game.Frames(2);
        // The video path can leave an ad card on screen; it is closed without a video so that the
        // store comes back.
        if (Rolvex.Dialogs.Popups.IsPopupTypeShown<PopupAdvertising>()) h.CloseAdCardWithoutVideo();
        h.Settle();
        Assert.Equal(result, string.Join(",", heard));
        Assert.Equal(energy, Inventory.energy);
        Assert.Equal(onScreen, Rolvex.Dialogs.Popups.GetCurrentTask()?.Type.Name ?? "");
        var events = SdkStandIns.Analytics.Events;
        Assert.Contains(events, e => e.Name == "store_opened" && (string)e.Values["store_type"] == StoreEvents.SOFT);
        Assert.Contains(events, e => e.Name == "ad_offer" && (string)e.Values["ad_type"] == "rewarded");
        // A purchase is reported when the conversion went through, so a refused upload or missing
        // diamonds must leave no click event.
        Assert.Equal(path == "convert" && result == "True",
            events.Any(e => e.Name == "store_item_click" && (string)e.Values["item_id"] == "buy_energy"));
    }

    [Fact]
    public void TheFirstOpeningFetchesTheTimerAndAFreshPlayersTimerIsStartedWithItsNotification()
    {
        using var h = new PopupHarness();
        using var server = new TimerServer(-1);
        Inventory.energy = 4;
        PopupBuyEnergy.show(null);
        var store = Rolvex.Dialogs.Popups.Get<PopupBuyEnergy>();
        Assert.Equal(". . .", store.timer.Text);
        server.AnswerTimers(h.Game, 2);
        // The plain query is answered with -1, so the store asks again with a reset, in that
        // order.
        Assert.Equal(new[] { false, true }, server.Resets);
        var notification = Assert.Single(TimerServer.Notifications);
        Assert.Equal(Core.User.ReadEnergyNotifId(), notification.Id);
        Assert.Equal(3600, PopupBuyEnergy.secondsCollect);
        Assert.Equal(Core.GameUtils.secondsToTime(3600, false), store.timer.Text);
        Assert.Equal(4, Inventory.energy);
    }

    [Fact]
    public void CollectIsIgnoredWhileTheTimerRunsOrItsRequestIsInFlight()
    {
        using var h = new PopupHarness();
        using var server = new TimerServer(0);
        Inventory.energy = 1;
        PopupBuyEnergy.show(null);
        var store = h.Shown<PopupBuyEnergy>();
        server.AnswerTimers(h.Game, 1);
        store.OnCollectClick();
        // The second click arrives before the first reply and must send nothing: the total stays
        // at 2 requests and energy goes from 1 to 6, not 11.
        store.OnCollectClick();
        server.AnswerTimers(h.Game, 2);
        Assert.Equal(2, server.Resets.Count);
        Assert.Equal(6, Inventory.energy);

        PopupBuyEnergy.show(null);
        store = h.Shown<PopupBuyEnergy>();
        store.OnCollectClick();
        // Two requests were already counted, so this adds no wait for a new one and runs the reply
        // frames, giving an unwanted third request time to appear.
        server.AnswerTimers(h.Game, 2);
        Assert.Equal(2, server.Resets.Count);
        Assert.Equal(6, Inventory.energy);
    }

    [Fact]
    public void ACollectAnsweredOnlyOnceTheStoreWasOpenedAgainGrantsItsBonusAndLeavesTheNewStoreAlone()
    {
        using var h = new PopupHarness();
        using var server = new TimerServer(0);
        Inventory.energy = 1;
        var first = new List<bool>();
        var second = new List<bool>();
        PopupBuyEnergy.show(first.Add);
        var store = h.Shown<PopupBuyEnergy>();
        server.AnswerTimers(h.Game, 1);
        // Replies are held from here on, so the store can be closed and reopened while the collect
        // is still unanswered.
        server.Hold = true;
        store.OnCollectClick();
        store.dismiss();
        h.Settle();
        PopupBuyEnergy.show(second.Add);
        h.Shown<PopupBuyEnergy>();
        // Request 1 is the first opening's query, 2 the collect and 3 the query of the reopened
        // store.
        h.Game.FramesUntil(() => server.Resets.Count == 3, 600);
        server.Hold = false;
        server.Release();
        server.AnswerTimers(h.Game, 3);
        h.Settle();
        // The first callback heard False from the dismissal. The late bonus still raises energy
        // from 1 to 6, but must not answer the second callback or close its store.
        Assert.Equal(("False", 0, 6), (string.Join(",", first), second.Count, Inventory.energy));
        Assert.True(store.IsVisible());
    }

    [Fact]
    public void AFailedCollectShowsErrAndTheNextOpeningFetchesAgain()
    {
        using var h = new PopupHarness();
        using var server = new TimerServer(0);
        PopupBuyEnergy.show(null);
        var store = h.Shown<PopupBuyEnergy>();
        server.AnswerTimers(h.Game, 1);
        server.Error = "connection error";
        store.OnCollectClick();
        server.AnswerTimers(h.Game, 2);
        Assert.Equal("ERR", store.timer.Text);
        // The failure puts the value back to unset, so the 0 from the first answer does not
        // linger.
        Assert.Equal(PopupBuyEnergy.UNSET, PopupBuyEnergy.secondsCollect);
    }
}
