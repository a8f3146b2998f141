/*
 * Checks when self-closing popups start to slide out and what they report. Time is measured in
 * frames of 1/60 s: FramesUntil returns how many frames passed before a condition held, and the
 * tests accept a small range around the expected count. Closing has two stages, slidingOut at the
 * start of the slide and the callback after it, so tests wait for the stage they are about. Race,
 * simulation and progression state is static and is prepared before the popup is shown.
 */
using Rolvex.Dialogs;
using Rolvex.Tests.Support;
using Rolvex.Economy;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.Dialogs;

/// <summary>The popups that close themselves: after a time, a completion test, a count or a catch-up.</summary>
public class StatusPopupTests
{
    [Fact]
    public void AStatusWithATimeOutClosesThatLongAfterItIsDisplayed()
    {
        using var h = new PopupHarness();
        bool done = false;
        PopupStatus.show("DISCONNECTED", "Race will continue offline against CPU", () => done = true, 2f, null);
        // Two seconds are 120 frames. The popup is fetched without waiting for its slide-in, so
        // the count starts at show.
        Assert.InRange(h.Game.FramesUntil(() => Rolvex.Dialogs.Popups.Get<PopupStatus>().slidingOut, 300), 119, 122);
        h.Game.FramesUntil(() => done, 60);
    }

    [Fact]
    public void AStatusWithATestChecksItOnceAnIntervalAndClosesWhenItHolds()
    {
        using var h = new PopupHarness();
        int calls = 0;
        // The time-out of 0 does not close the popup; only the test does, on its third call.
        PopupStatus.show("CONNECTING", "Contacting store, please wait...", null, 0f, () => ++calls == 3);
        int frames = h.Game.FramesUntil(() => Rolvex.Dialogs.Popups.Get<PopupStatus>().slidingOut, 400);
        Assert.Equal(3, calls);
        // Three calls in about 180 frames means one call a second. A test run in each frame would
        // have closed the popup after three frames.
        Assert.InRange(frames, 178, 185);
    }

    [Fact]
    public void TheCatchUpRunsUpToSixtyStepsAFrameAndShowsItsProgress()
    {
        using var h = new PopupHarness();
        var race = Rolvex.Race.RaceState.Create(null);
        race.current_level = new GameObject("track").AddComponent<Track>();
        // The catch-up is set up for a race that is under way and not finished.
        race.raceRunning = true;
        race.raceFinished = false;
        Rolvex.Race.SimulationControl.ReportAppCameFromBackground(2f);   // 120 steps of 1/60 s
        Rolvex.Race.SimulationControl.DisableAutoSimulation();
        PopupSynchronizingPhysics.show(null);
        var sync = h.Shown<PopupSynchronizingPhysics>();
        // Nothing may be caught up before initiateSynch is called: after three frames the full 2
        // seconds are still due.
        h.Game.Frames(3);
        Assert.Equal((2f, "Race progress is being re-synchronized, please wait..."), (Rolvex.Race.SimulationControl.fastForwardTimeDiff, sync.description.Text));
        sync.initiateSynch();
        // One frame runs 60 steps of 1/60 s, which is one of the two seconds: 50% done and 1
        // second left. The next frame does the rest.
        h.Game.Frames(1);
        Assert.Equal("Race progress is being re-synchronized, 50%...", sync.description.Text);
        Assert.Equal(1f, Rolvex.Race.SimulationControl.fastForwardTimeDiff, 3);
        h.Game.Frames(1);
        Assert.Equal("Race progress is being re-synchronized, 100%...", sync.description.Text);
        h.Game.FramesUntil(() => !Rolvex.Dialogs.Popups.IsPopupTypeShown<PopupSynchronizingPhysics>(), 5);
        // The test switched automatic simulation off before the popup; finishing the catch-up has
        // to switch it on again.
        Assert.True(Rolvex.Race.SimulationControl.autoSimulation);
    }

    /// <summary>
    /// The values fit 5 * seconds / 3, rounded and never below 1. At 1.5 s that is 2.5, which goes
    /// to the even 2 where ordinary rounding up would give 3; at 0 s the count is still 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(1.5f, 2)]
    [InlineData(1.8f, 3)]
    [InlineData(3f, 5)]
    public void MatchmakingCountsPlayersUpRoundingHalvesToEven(float seconds, int count)
    {
        Assert.Equal(count, PopupFindingPlayers.CountAt(seconds, 5, 3f));
    }

    [ExpectsLoggedError("RolvexApp hasn't been initialise yet", "a bare scene, without the app")]
    [Fact]
    public void MatchmakingOnlineStartsCountingAfterTheSlideAndClosesAfterThreeSeconds()
    {
        using var h = new PopupHarness();
        PopupFindingPlayers.show(5, null);
        var p = h.Shown<PopupFindingPlayers>();
        Assert.Equal(("MATCHMAKING...", "Finding players... 1/5"), (p.title.Text, p.description.Text));
        // Counted from the moment the popup is fully shown, so 180 frames are the three seconds
        // without the slide-in.
        int frames = h.Game.FramesUntil(() => p.slidingOut, 400);
        Assert.InRange(frames, 180, 182);
    }

    [Fact]
    public void TheObjectivesListClosesSilentlyAfterThreeSecondsOrWhenTapped()
    {
        using var h = new PopupHarness();
        PopupScenes.Content();
        PopupObjectives.show(3, 0);
        var list = Rolvex.Dialogs.Popups.Get<PopupObjectives>();
        Assert.InRange(h.Game.FramesUntil(() => list.slidingOut, 300), 179, 182);
        // Lets the first list leave completely, so the second show gets a list of its own to tap.
        h.Settle();
        PopupObjectives.show(3, 0);
        h.Shown<PopupObjectives>().dismiss();
        Assert.True(list.slidingOut);
    }

    [Fact]
    public void AnObjectiveCompletedInTheRunningLevelLightsItsStar()
    {
        using var h = new PopupHarness();
        PopupScenes.Content();
        // The active level must be set before its objectives are started, and it has to match the
        // level passed to show.
        Rolvex.Economy.Progression.ActiveLevel = 3;
        Objectives.StartActiveLevelObjectives(null);
        Objectives.GetActiveLevelObjectives().First(o => o.index == 2).lifecycle.state = RunningState.COMPLETED;
        PopupObjectives.show(3, 0);
        var list = h.Shown<PopupObjectives>();
        // Objective indexes start at 1, so index 2 lights the second entry and miniStars[1].
        Assert.Equal(new[] { false, true, false }, list.objectives.Select(o => o.starIsON));
        Assert.Equal(list.miniStarOn, list.miniStars[1].Sprite);
    }

    [Fact]
    public void TheWonLevelCelebrationClosesItselfAfterThreeSeconds()
    {
        using var h = new PopupHarness();
        PopupScenes.Content();
        bool done = false;
        PopupWonRace.show(() => done = true);
        var won = Rolvex.Dialogs.Popups.Get<PopupWonRace>();
        Assert.Equal("Next Level Unlocked", won.description.Text);
        Assert.InRange(h.Game.FramesUntil(() => won.slidingOut, 300), 179, 182);
        h.Game.FramesUntil(() => done, 60);
    }

    [Fact]
    public void ADelayHoldsTheQueueAtMostThreeSeconds()
    {
        using var h = new PopupHarness();
        bool done = false;
        PopupDelay.show(10f, () => done = true);
        int frames = h.Game.FramesUntil(() => done, 400);
        // 10 seconds would take 600 frames. Finishing from frame 180 on shows the cap of 3
        // seconds, with up to 60 frames left for closing.
        Assert.InRange(frames, 180, 240);
    }
}
