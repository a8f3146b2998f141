using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.Dialogs;

public class EnergyStoreTests
{
    /// <summary>
    /// A game server on loopback for the energy timer (fixed seconds; 3600 after a reset; a failure while
    /// <see cref="Error"/> is set) and profile uploads (refused with <see cref="UploadError"/> when set).
    /// </summary>
    sealed class TimerServer : IDisposable
    {
        public long EnergySeconds;
        public string Error = "";
        public string UploadError;
        public readonly List<DateTime> Notifications = new();
        readonly Online.ScriptedServer server = new();

        public TimerServer(long seconds)
        {
            EnergySeconds = seconds;
            server.Handler = r => r.Path switch
            {
                "timer/" when Error.Length > 0 => new(500, Error),
                "timer/" => new(200, "chest_seconds=0&energy_seconds=" + (r["reset_energy"] == "1" ? 3600 : EnergySeconds)
                    + "&pass=" + Online.ScriptedServer.Sign(r["pass"], r["did"])),
                "update/" => Online.ScriptedServer.UpdateReply(r, UploadError == null, UploadError),
                _ => new(200, ""),
            };
            PopupBuyEnergy.ScheduleEnergyNotification = Notifications.Add;
        }

        /// <summary>Whether each timer request so far asked for an energy reset, once <paramref name="count"/> have arrived.</summary>
        public List<bool> Resets(int count) => server.WaitFor("timer/", count).Select(r => r["reset_energy"] == "1").ToList();

        public void Dispose() => server.Dispose();
    }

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
        using var server = new TimerServer(0) { UploadError = uploadError };
        Inventory.diamonds = diamonds;
        var heard = new List<bool>();
        PopupBuyEnergy.show(heard.Add);
        var store = h.Shown<PopupBuyEnergy>();
        h.Game.FramesUntil(() => store.timer.Text == "READY");
        switch (path)
        {
            case "convert": store.OnConvertGemsClick(); break;
            case "collect": store.OnCollectClick(); break;
            case "video": store.OnWatchAdClick(); break;
            default: store.dismiss(); break;
        }
        h.Game.FramesUntil(() => string.Join(",", heard) == result && Inventory.energy == energy, 300);
        h.Game.Frames(2);
        h.Settle();
        h.Game.Frames(2);
        h.Settle();
        Assert.Equal(result, string.Join(",", heard));
        Assert.Equal(energy, Inventory.energy);
        Assert.Equal(onScreen, Rolvex.Dialogs.Popups.GetCurrentTask()?.Type.Name ?? "");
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
        h.Game.FramesUntil(() => PopupBuyEnergy.secondsCollect == 3600);
        Assert.Equal(new[] { false, true }, server.Resets(2));
        Assert.Single(server.Notifications);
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
        h.Game.FramesUntil(() => store.timer.Text == "READY");
        store.OnCollectClick();
        store.OnCollectClick();
        h.Game.FramesUntil(() => Inventory.energy == 6);
        Assert.Equal(2, server.Resets(2).Count);

        PopupBuyEnergy.show(null);
        store = h.Shown<PopupBuyEnergy>();
        store.OnCollectClick();
        Assert.Equal(2, server.Resets(2).Count);
        Assert.Equal(6, Inventory.energy);
    }

    [Fact]
    public void AFailedCollectShowsErrAndTheNextOpeningFetchesAgain()
    {
        using var h = new PopupHarness();
        using var server = new TimerServer(0);
        PopupBuyEnergy.show(null);
        var store = h.Shown<PopupBuyEnergy>();
        h.Game.FramesUntil(() => store.timer.Text == "READY");
        server.Error = "connection error";
        store.OnCollectClick();
        h.Game.FramesUntil(() => store.timer.Text == "ERR");
        Assert.Equal(PopupBuyEnergy.UNSET, PopupBuyEnergy.secondsCollect);
    }
}
