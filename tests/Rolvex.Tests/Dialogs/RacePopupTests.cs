/*
 * Plays through the popups that interrupt or end a race and checks three things: which callbacks
 * run, what is on screen afterwards and what happened to the energy. A test sets the static
 * inventory and progress, shows a popup, clicks, and lets the harness settle before it looks,
 * since choices are carried out after the slide-out. Detours through the energy store or the ad
 * card are followed to their end. Where energy is bought, a scripted server answers the store's
 * update request.
 */
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Xunit;
using Progress = Rolvex.Economy.Progression;

namespace Rolvex.Tests.Dialogs;

public class RacePopupTests
{
    /// <summary>What the next-race card's callbacks heard, and what is on screen after the choice.</summary>
    sealed class NextRaceProbe
    {
        /// <summary>
        /// Records the callbacks in order, so that both a missing call and a second one change the
        /// joined text.
        /// </summary>
        public readonly List<string> Heard = new();
        public void Show() => PopupNextRace.show(() => Heard.Add("next"), () => Heard.Add("replay"), () => Heard.Add("back"));
    }

    /// <summary>
    /// Only a replay costs energy: with 5 it runs and leaves 4, with 0 it opens the store and no
    /// callback is heard. The ad row closes the ad without a video, so the card returns and nothing
    /// is granted.
    /// </summary>
    public static TheoryData<string, int, bool, string, string, int> NextRaceChoices => new()
    {
        // button, energy, empty loadout, callbacks heard, popup on screen afterwards, energy afterwards
        { "next", 5, false, "next", "", 5 },
        { "back", 5, false, "back", "", 5 },
        { "replay", 5, false, "replay", "", 4 },
        { "replay", 0, false, "", nameof(PopupBuyEnergy), 0 },
        { "energy", 5, false, "", nameof(PopupBuyEnergy), 5 },
        { "ad", 5, false, "", nameof(PopupNextRace), 5 },
        { "next", 5, true, "", nameof(PopupGenericConfirm), 5 },
    };

    [Theory]
    [MemberData(nameof(NextRaceChoices))]
    public void TheNextRaceCardCarriesOutTheChoiceAfterItsSlideOut(string button, int energy, bool emptyLoadout, string heard, string onScreen, int energyAfter)
    {
        using var h = new PopupHarness();
        PopupScenes.Content();
        // Must follow Content, which sets the energy to 12.
        Inventory.energy = energy;
        // Every slot has to be cleared, since Content fills three of them; -1 stands for an empty
        // slot.
        if (emptyLoadout) for (int s = 0; s < LoadoutStrip.SLOTS; s++) User.SetPowerupEquipped(0, s, -1);
        var probe = new NextRaceProbe();
        probe.Show();
        var card = h.Shown<PopupNextRace>();
        (button switch
        {
            "next" => card.nextButton, "back" => card.backButton, "replay" => card.replayButton,
            "energy" => card.energyButton, _ => card.replayAdButton,
        }).ExecuteClick();
        h.Settle();
        h.Game.Frames(3);
        // The ad card opens only for the ad button, and left open it would be the popup found
        // below.
        if (Rolvex.Dialogs.Popups.IsPopupTypeShown<PopupAdvertising>()) h.CloseAdCardWithoutVideo();
        h.Settle();
        Assert.Equal(heard, string.Join(",", probe.Heard));
        // No current task becomes the empty text, which the table uses for a clear screen.
        Assert.Equal(onScreen, Rolvex.Dialogs.Popups.GetCurrentTask()?.Type.Name ?? "");
        Assert.Equal(energyAfter, Inventory.energy);
    }

    [Fact]
    public void EmptyLoadoutOkGoesOnWithoutAnotherSlideAndTheStoreBringsTheCardBack()
    {
        using var h = new PopupHarness();
        PopupScenes.Content();
        // Only the level differs from Content; the 2 in the expected text is its race index.
        Progress.ActiveLevel = 4;
        for (int s = 0; s < LoadoutStrip.SLOTS; s++) User.SetPowerupEquipped(0, s, -1);
        var probe = new NextRaceProbe();
        probe.Show();
        var card = h.Shown<PopupNextRace>();
        Assert.Equal("LEVEL 4, RACE 2 OF 5 COMPLETED", card.description.Text);
        card.nextButton.ExecuteClick();
        h.Shown<PopupGenericConfirm>().onConfirmYes();
        h.Settle();
        Assert.Equal("next", string.Join(",", probe.Heard));
        Assert.False(card.IsVisible());

        // Emptied for the second pass, so that the "next" expected at the end can come only from
        // there.
        probe.Heard.Clear();
        probe.Show();
        h.Shown<PopupNextRace>().energyButton.ExecuteClick();
        h.Shown<PopupBuyEnergy>().dismiss();
        // The card that returns after the store keeps its callbacks and asks about the empty
        // loadout again.
        h.Shown<PopupNextRace>().nextButton.ExecuteClick();
        h.Shown<PopupGenericConfirm>().onConfirmYes();
        h.Settle();
        Assert.Equal("next", string.Join(",", probe.Heard));
    }

    public static TheoryData<Track.LevelType, bool, string> EliminatedTexts => new()
    {
        { Track.LevelType.ELIMINATION, true, "YOU ARE OUT" },
        { Track.LevelType.ELIMINATION, false, "OPPONENT ELIMINATED" },
        { Track.LevelType.MASSIVE, true, "GOLDEN MARBLE WINNER" },
        { Track.LevelType.MASSIVE, false, "GOLDEN MARBLE WINNER" },
    };

    [Theory]
    [MemberData(nameof(EliminatedTexts))]
    public void TheEliminationBannerNamesWhoWentOutAndHidesAfterItsDelay(Track.LevelType type, bool player, string text)
    {
        using var h = new PopupHarness();
        // Race returns the player's own marble. Passing that one or another decides between the
        // two elimination texts, while a massive race has the same text for both.
        var me = PopupHarness.Race(type);
        var marble = player ? me : PopupHarness.Marble("Other");
        marble.meshID = 254;
        bool done = false;
        PopupEliminated.show(1.25f, marble, () => done = true);
        var banner = h.Shown<PopupEliminated>();
        Assert.Equal(text, banner.eliminatedText.Text);
        // The expected offset fits a grid of 16 by 16: 254 is 15 times 16 plus 14, which gives
        // 14/16 = 0.875 and -15/16 = -0.9375.
        Assert.Equal(new System.Numerics.Vector2(0.875f, -0.9375f), Rolvex.Menu.UIBall.TextureOffset(254));
        int frames = h.Game.FramesUntil(() => done, 200);
        // 1.25 seconds are 75 frames at 60 a second; the range leaves room for the slides.
        Assert.InRange(frames, 60, 100);
    }

    [Fact]
    public void AnEliminationDelayAboveTenSecondsIsCut()
    {
        using var h = new PopupHarness();
        PopupEliminated.show(25f, null, null);
        // Reads the delay from the queued task, so the cut from 25 to 10 is seen without waiting
        // for it. The marble and callback may be null here.
        Assert.Equal(10f, Rolvex.Dialogs.Popups.GetCurrentTask().GetParam("delay", 0f));
    }

    /// <summary>
    /// The store adds 100 energy for a diamond. Reviving with 3 leaves 2, buying with 3 gives 103,
    /// and giving up runs "back" before "revive". A request that returns after a detour by the buy
    /// or ad button has its sound off, but one that returns from a failed revive has it on.
    /// </summary>
    public static TheoryData<string, int, bool, string, int, string> GameOverPaths => new()
    {
        // button, energy, store converts a diamond, heard, energy after, game-over request on screen afterwards and its sound (null: none)
        { "revive", 3, false, "revive", 2, "sound on" },
        { "revive", 0, false, "", 0, "sound on" },
        { "revive", 0, true, "revive", 100, null }, // the revive after a successful store takes no energy
        { "buy", 3, true, "", 103, "sound off" },
        { "ad", 3, false, "", 3, "sound off" },
        { "giveup", 3, false, "back,revive", 3, null },
    };

    [Theory]
    [MemberData(nameof(GameOverPaths))]
    public void GameOverRevivesOnlyWhenPaidAndOtherwiseComesBack(string button, int energy, bool convert, string heard, int energyAfter, string back)
    {
        using var h = new PopupHarness();
        PopupScenes.Content();
        PopupHarness.Race(Track.LevelType.ELIMINATION);
        Inventory.energy = energy;
        Inventory.diamonds = 1;
        // Requests to "update/" get a successful update reply and others an empty 200, so the
        // diamond can be converted without a real server.
        using var server = new Online.ScriptedServer { Handler = r => r.Path == "update/" ? Online.ScriptedServer.UpdateReply(r, true) : new(200, "") };
        var calls = new List<string>();
        PopupGameOver.show(() => calls.Add("revive"), () => calls.Add("back"), true);
        var popup = h.Shown<PopupGameOver>();
        Assert.Equal("Oh no! your marble\ncame in last, you're out.", popup.description.Text);
        (button switch
        {
            "revive" => popup.reviveWithEnergyButton, "buy" => popup.buyEnergyButton, "ad" => popup.reviveButton, _ => popup.giveUpButton,
        }).ExecuteClick();
        h.Settle();
        h.Game.Frames(3);
        if (Rolvex.Dialogs.Popups.IsPopupTypeShown<PopupAdvertising>()) h.CloseAdCardWithoutVideo();
        if (Rolvex.Dialogs.Popups.IsPopupTypeShown<PopupBuyEnergy>())
        {
            var store = h.Shown<PopupBuyEnergy>();
            if (convert) store.OnConvertGemsClick(); else store.dismiss();
            h.Settle();
            // Gives the server's reply time to arrive, as the energy is checked right after the
            // next settle.
            h.Game.ReplyFrames();
        }
        h.Settle();
        Assert.Equal(heard, string.Join(",", calls));
        Assert.Equal(energyAfter, Inventory.energy);
        var task = Rolvex.Dialogs.Popups.GetCurrentTask();
        // A request without the parameter counts as "sound on", and null means that no game-over
        // request is current.
        string shown = task?.Type == typeof(PopupGameOver) ? (task.GetParam("playGameOverSound", true) ? "sound on" : "sound off") : null;
        Assert.Equal(back, shown);
        // the flow removes the revived popup silently: its completion does not run a second time
        Rolvex.Dialogs.Popups.ClearAllPopupsOfType<PopupGameOver>();
        h.Settle();
        Assert.Equal(heard, string.Join(",", calls));
    }

    [Fact]
    public void GivingUpDuringTheSlideInDoesNothing()
    {
        // No frames are run between the show and the click, so the popup is still sliding in. The
        // click must be ignored and the popup must end up open.
        using var h = new PopupHarness();
        bool back = false;
        PopupGameOver.show(null, () => back = true, true);
        var popup = Rolvex.Dialogs.Popups.Get<PopupGameOver>();
        Assert.True(popup.animating);
        popup.gotoMainMenu();
        Assert.False(back);
        h.Settle();
        Assert.True(popup.IsVisible());
    }

    [Fact]
    public void AQuitDialogGivingWayToAnUrgentPopupDoesNotQuitTheRace()
    {
        using var h = new PopupHarness();
        var heard = new List<string>();
        PopupQuit.show("QUIT RACE", "Are you sure you want to leave current race?", "RESUME", "QUIT", "RESTART",
            () => heard.Add("resume"), () => heard.Add("quit"), () => heard.Add("restart"));
        h.Shown<PopupQuit>();
        // Shown while the quit dialog is open, to push it out. None of the three callbacks may
        // run, as the player has chosen nothing.
        PopupStatus.show("DISCONNECTED", "Race will continue offline against CPU", null, 2f, null);
        h.Settle();
        Assert.Empty(heard);

        // The second round shows that a real choice is still reported after the first dialog was
        // displaced.
        PopupQuit.show("QUIT RACE", "", "RESUME", "QUIT", "RESTART", () => heard.Add("resume"), () => heard.Add("quit"), () => heard.Add("restart"));
        h.Shown<PopupQuit>().onConfirmNo();
        h.Settle();
        Assert.Equal("quit", string.Join(",", heard));
    }

    [Fact]
    public void RestartWithoutEnergyOpensTheStoreAndRestartsOnlyAfterPaying()
    {
        using var h = new PopupHarness();
        PopupScenes.Content();
        Inventory.energy = 0;
        Inventory.diamonds = 1;
        using var server = new Online.ScriptedServer { Handler = r => r.Path == "update/" ? Online.ScriptedServer.UpdateReply(r, true) : new(200, "") };
        var heard = new List<string>();
        PopupQuit.show("QUIT RACE", "", "RESUME", "QUIT", "RESTART", () => heard.Add("resume"), () => heard.Add("quit"), () => heard.Add("restart"));
        h.Shown<PopupQuit>().onConfirmRestart();
        // Leaving the store without paying must bring the quit dialog back and restart nothing.
        h.Shown<PopupBuyEnergy>().dismiss();
        var back = h.Shown<PopupQuit>();
        Assert.Empty(heard);
        back.onConfirmRestart();
        h.Shown<PopupBuyEnergy>().OnConvertGemsClick();
        h.Settle();
        // the restart follows the store's exchange with the server and the dialog's way out
        h.Game.FramesUntil(() => heard.Count > 0);
        // 0 energy plus 100 from the store less 1 for the restart gives 99. The revive after a
        // purchase differs: it takes none and ends at 100.
        Assert.Equal(("restart", 99), (string.Join(",", heard), Inventory.energy));
    }

    [Fact]
    public void ATimeTrialStandsStillWhileTheQuitDialogIsOpenAndGoesOnAfterResume()
    {
        using var h = new PopupHarness();
        PopupHarness.Race(Track.LevelType.TIME_TRIAL);
        var clock = new GameObject("Clock").AddComponent<Rolvex.Race.TimeManager>();
        // Starts from a running simulation, so the pause seen below can only come from the dialog.
        Rolvex.Race.SimulationControl.paused = false;
        PopupQuit.show("QUIT RACE", "", "RESUME", "QUIT", "RESTART", null, null, null);
        var quit = h.Shown<PopupQuit>();
        Assert.True(clock.paused && Rolvex.Race.SimulationControl.paused);
        quit.onConfirmYes();
        h.Settle();
        // Passes only when both flags are false; a clock or a simulation left paused fails it.
        Assert.False(clock.paused || Rolvex.Race.SimulationControl.paused);
    }
}
