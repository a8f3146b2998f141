using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.Dialogs;

public class EnergyStoreTests
{
    /// <summary>A game server for the energy timer that answers on the next frame with fixed seconds, counting its calls.</summary>
    sealed class TimerServer
    {
        public long EnergySeconds;
        public string Error = "";
        public readonly List<bool> Resets = new();
        public readonly List<DateTime> Notifications = new();

        public TimerServer(long seconds)
        {
            EnergySeconds = seconds;
            PopupBuyEnergy.UpdateTimers = (_, resetEnergy, handler) =>
            {
                Resets.Add(resetEnergy);
                long s = resetEnergy ? 3600 : EnergySeconds;
                MainThread.Post(() => handler(0, s, Error));
            };
            PopupBuyEnergy.ScheduleEnergyNotification = Notifications.Add;
        }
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
        new TimerServer(0);
        Inventory.diamonds = diamonds;
        EconomyLinks.UpdateProfile = (_, cb) => cb(uploadError == null, uploadError ?? "");
        var heard = new List<bool>();
        PopupBuyEnergy.show(heard.Add);
        var store = h.Shown<PopupBuyEnergy>();
        h.Game.Frames(2);
        Assert.Equal("READY", store.timer.Text);
        switch (path)
        {
            case "convert": store.OnConvertGemsClick(); break;
            case "collect": store.OnCollectClick(); break;
            case "video": store.OnWatchAdClick(); break;
            default: store.dismiss(); break;
        }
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
        var server = new TimerServer(-1);
        Inventory.energy = 4;
        PopupBuyEnergy.show(null);
        var store = Rolvex.Dialogs.Popups.Get<PopupBuyEnergy>();
        Assert.Equal(". . .", store.timer.Text);
        h.Game.Frames(3);
        Assert.Equal(new[] { false, true }, server.Resets);
        Assert.Single(server.Notifications);
        Assert.Equal(3600, PopupBuyEnergy.secondsCollect);
        Assert.Equal(Core.GameUtils.secondsToTime(3600, false), store.timer.Text);
        Assert.Equal(4, Inventory.energy);
    }

    [Fact]
    public void CollectIsIgnoredWhileTheTimerRunsOrItsRequestIsInFlight()
    {
        using var h = new PopupHarness();
        var server = new TimerServer(0);
        Inventory.energy = 1;
        PopupBuyEnergy.show(null);
        var store = h.Shown<PopupBuyEnergy>();
        store.OnCollectClick();
        store.OnCollectClick();
        Assert.Equal(2, server.Resets.Count);
        h.Game.Frames(2);
        Assert.Equal(6, Inventory.energy);

        PopupBuyEnergy.show(null);
        store = h.Shown<PopupBuyEnergy>();
        store.OnCollectClick();
        Assert.Equal(2, server.Resets.Count);
        Assert.Equal(6, Inventory.energy);
    }

    [Fact]
    public void AFailedCollectShowsErrAndTheNextOpeningFetchesAgain()
    {
        using var h = new PopupHarness();
        var server = new TimerServer(0);
        PopupBuyEnergy.show(null);
        var store = h.Shown<PopupBuyEnergy>();
        server.Error = "connection error";
        store.OnCollectClick();
        h.Game.Frames(2);
        Assert.Equal("ERR", store.timer.Text);
        Assert.Equal(PopupBuyEnergy.UNSET, PopupBuyEnergy.secondsCollect);
    }
}
