/*
 * Drives application start-up, pause and resume, ads and fall-off counting through an engine that
 * each test owns as a GameFixture, which also captures the log lines. The race tests get a booted
 * game from RunningRace, play an absence with SetBackground(true) followed by
 * SetBackground(false), then read the outcome from static state: the shown popups,
 * SimulationControl.autoSimulation and GameData.instance.offlineModeActive. Two tests add a
 * ScriptedServer to decide when or how the resynchronisation request is answered. The absence has
 * to be set up before the switch, because the return is what evaluates it.
 */
using Rolvex.Core;
using Rolvex.Tests.Support;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Online;
using Rolvex.Race;
using Xunit;

namespace Rolvex.Tests.Startup;

public class AppTests
{
    /// <summary>The start-up run up to the menu, with a running race of <paramref name="levelType"/> linked in.</summary>
    static GameFixture RunningRace(Track.LevelType levelType, double secondsAway)
    {
        // Booting and waiting for the menu come first, so that the race is linked into a game
        // whose start-up has already reached its resting scene. The absence is faked by backdating
        // lastExecutedTime, so no test has to wait for real seconds. The clock goes on running,
        // however, which makes secondsAway a lower bound. Auto-simulation is switched on last, so
        // that a later false can only come from the code under test.
        var game = new GameFixture(boot: true);
        game.FramesUntil(() => SceneManager.ActiveScene?.Name == "Menu");
        game.Frames(1);
        var race = RaceState.Create(null);
        race.current_level = new GameObject("track").AddComponent<Track>();
        race.current_level.type = levelType;
        race.raceRunning = true;
        race.raceFinished = false;
        race.lastExecutedTime = DateTime.Now - TimeSpan.FromSeconds(secondsAway);
        SimulationControl.EnabledAutoSimulation();
        return game;
    }

    /// <summary>
    /// The ten-character id is cut to its first eight, giving abcdef12, while the four-character id
    /// is used whole, so a short id must not fail on the cut.
    /// </summary>
    [Theory]
    [InlineData("ABCDEF1234", "GUEST_abcdef12")]
    [InlineData("AB12", "GUEST_ab12")]
    public void GuestNameTakesEightLowerCasedCharacters(string id, string name) => Assert.Equal(name, User.GenerateUserName(id));

    /// <summary>
    /// The order of steps is the subject. Before creation the instance is null and an error is
    /// logged; after creation but before Init the ads manager is still null and logs its own error.
    /// A second CreateAppInstance returns false and keeps the first object.
    /// </summary>
    [ExpectsLoggedError("initialise", "the guards' lines are the case")]
    [Fact]
    public void AccessorsAreGuardedAndTheSingletonIsCreatedOnce()
    {
        using var game = new GameFixture();
        Assert.Null(RolvexApp.instance);
        Assert.Contains("ERROR: RolvexApp hasn't been initialise yet", game.Lines);
        Assert.True(RolvexApp.CreateAppInstance(null));
        var app = RolvexApp.instance;
        Assert.Null(app.Ads);
        Assert.Contains("ERROR: Ads Manager not initialised!", game.Lines);
        Assert.False(RolvexApp.CreateAppInstance(null));
        Assert.Same(app, RolvexApp.instance);
        // Init provides Ads at once, but Facebook only after a frame has run, so code that runs
        // straight after Init must cope with a null Facebook.
        app.Init(null, null, null, null);
        Assert.NotNull(app.Ads);
        Assert.Null(app.Facebook);
        game.Frames(1);
        Assert.NotNull(app.Facebook);
        Assert.StartsWith("GUEST_", User.Name);
    }

    /// <summary>
    /// An elimination race resynchronises after 18 seconds and goes offline after 20.5, so the rows
    /// place its limit between the two without fixing it exactly. A time trial does neither at 19
    /// seconds. The values keep clear of the limit because the real clock adds a little to each.
    /// </summary>
    [Theory]
    [InlineData(Track.LevelType.ELIMINATION, 18.0, true, false)]
    [InlineData(Track.LevelType.ELIMINATION, 20.5, false, true)]
    [InlineData(Track.LevelType.RACE, 5.0, true, false)]
    [InlineData(Track.LevelType.TIME_TRIAL, 19.0, false, false)]
    public void ReturnFromTheBackgroundResynchronisesOrGoesOffline(Track.LevelType levelType, double away, bool resynch, bool offline)
    {
        using var game = RunningRace(levelType, away);
        // After this call TouchInUse is true, so the false read after the return shows that coming
        // back to the foreground cleared it.
        Rolvex.Menu.UIOptionButton.resetLastTouch();
        Assert.True(Rolvex.Menu.UIOptionButton.TouchInUse);
        Application.SetBackground(true);
        Application.SetBackground(false);
        Assert.False(Rolvex.Menu.UIOptionButton.TouchInUse);
        Assert.Equal(resynch, Popups.IsPopupTypeShown<PopupSynchronizingPhysics>());
        Assert.Equal(resynch, !SimulationControl.autoSimulation);
        Assert.Equal(offline, GameData.instance.offlineModeActive);
        // The short circuit reads the title only when a status popup is shown, so the rows without
        // one compare false with false.
        Assert.Equal(offline, Popups.IsPopupTypeShown<PopupStatus>() && Popups.Get<PopupStatus>().title.Text == "DISCONNECTED");
    }

    /// <summary>
    /// Server consent alone is not enough: with the popup still shown the race catches up and stays
    /// online, but with the popup gone the same answer ends in offline mode. HoldReplies keeps the
    /// answer back so that the popup can be removed between request and reply.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AnAgreedResynchronisationCatchesTheRaceUpInTheSynchronisingPopup(bool popupStillShown, bool offline)
    {
        using var game = RunningRace(Track.LevelType.ELIMINATION, 2);
        using var server = new Online.ScriptedServer { HoldReplies = true };
        Application.SetBackground(true);
        Application.SetBackground(false);
        Assert.True(Popups.IsPopupTypeShown<PopupSynchronizingPhysics>());
        Assert.False(SimulationControl.autoSimulation);
        Assert.InRange(SimulationControl.fastForwardTimeDiffStart, 2f, 15f); // wall clock: a loaded machine may add a little

        // the server agrees once the popup is (or is no longer) on screen
        server.WaitFor("resynch/", 1);
        if (!popupStillShown) Popups.ClearAllPopupsOfType<PopupSynchronizingPhysics>();
        server.HoldReplies = false;
        server.Release();
        // Both outcomes switch auto-simulation back on, which makes it the common sign that the
        // reply has been handled. In the online case the fast-forward difference must then be used
        // up, at zero or below.
        game.FramesUntil(() => SimulationControl.autoSimulation);
        Assert.False(Popups.IsPopupTypeShown<PopupSynchronizingPhysics>());
        Assert.Equal(offline, GameData.instance.offlineModeActive);
        if (popupStillShown) Assert.True(SimulationControl.fastForwardTimeDiff <= 0f);
    }

    [Fact]
    public void FailedResynchronisationContinuesAnEliminationRaceOffline()
    {
        using var game = RunningRace(Track.LevelType.ELIMINATION, 3);
        using var server = new Online.ScriptedServer { Handler = _ => new Online.ScriptedServer.Answer(500, "") };
        // The request is sent directly, without a trip to the background. Simulation stops at
        // once, before any reply, and the 500 answer must start it again, or the race would stay
        // frozen.
        RolvexApp.sendResynchRequest(false);
        Assert.False(SimulationControl.autoSimulation);
        game.FramesUntil(() => SimulationControl.autoSimulation, 300);
        Assert.True(GameData.instance.offlineModeActive);
        Assert.False(Popups.IsPopupTypeShown<PopupSynchronizingPhysics>());
    }

    /// <summary>
    /// With level 4 and race 2 active, 25 seconds away stores 4 and 2 as last played and sets
    /// RaceIndex back to 0. The tracking event carries level 4 and 0, the value after the reset,
    /// not the stored 2.
    /// </summary>
    [Fact]
    public void LongAbsenceFromAnotherRaceReturnsToTheMenuDesynchronised()
    {
        using var game = RunningRace(Track.LevelType.RACE, 25);
        Economy.Progression.ActiveLevel = 4; Economy.Progression.RaceIndex = 2;
        Application.SetBackground(true);
        Application.SetBackground(false);
        Assert.Equal((4, 2, 0), (User.ReadLastPlayedLevel(), User.ReadLastPlayedRace(), Economy.Progression.RaceIndex));
        Assert.Contains(Tracking.instance.Queue, r => r.type == "out_of_sync" && r.v1 == "4" && r.v2 == "0");
        Assert.True(SimulationControl.autoSimulation);
    }

    /// <summary>
    /// Sixty seconds is far beyond the 20.5 that sends an elimination race offline, so only the
    /// level type can account for the lack of a reaction.
    /// </summary>
    [Theory]
    [InlineData(Track.LevelType.MENU)]
    [InlineData(Track.LevelType.TUTORIAL)]
    public void MenuAndTutorialNeverResynchroniseNorGoOffline(Track.LevelType levelType)
    {
        using var game = RunningRace(levelType, 60);
        Application.SetBackground(true);
        Application.SetBackground(false);
        Assert.False(Popups.isThereAnyPopupShown);
        Assert.False(GameData.instance.offlineModeActive);
    }

    /// <summary>
    /// The flag set before leaving excuses the absence, although 60 seconds would otherwise take an
    /// elimination race offline. It is false again after the return, so it covers a single round
    /// trip.
    /// </summary>
    [Fact]
    public void ReturnFromAnAdChangesNothing()
    {
        using var game = RunningRace(Track.LevelType.ELIMINATION, 60);
        RolvexApp.instance.Analytics.IsSessionEventException = true;
        Application.SetBackground(true);
        Application.SetBackground(false);
        Assert.False(GameData.instance.offlineModeActive);
        Assert.False(RolvexApp.instance.Analytics.IsSessionEventException);
    }

    /// <summary>
    /// The first popup has to be fully gone before the second activation, or a shown popup would
    /// prove nothing. Hiding may take some frames, hence the wait of up to 60.
    /// </summary>
    [ExpectsLoggedError("Popups instance couldn't be found", "a bare scene, which makes its popup manager")]
    [Fact]
    public void OfflineModeIsAnnouncedOnce()
    {
        using var game = new GameFixture();
        RolvexApp.ActivateOfflineMode();
        Popups.Get<PopupStatus>().hide();
        game.FramesUntil(() => !Popups.isThereAnyPopupShown, 60);
        RolvexApp.ActivateOfflineMode();
        Assert.False(Popups.isThereAnyPopupShown);
        Assert.Single(game.Lines, l => l.Contains("DISCONNECTED"));
    }

    /// <summary>
    /// Segments are joined by commas in the order reported, and both falls appear as
    /// falloffFromJump. The pattern leaves the memory figures open, as they differ between machines
    /// and runs.
    /// </summary>
    [Fact]
    public void FallOffsAreCountedWithTheirSegments()
    {
        using var game = new GameFixture();
        RolvexApp.CreateAppInstance(null);
        RolvexApp.instance.increaseFallOffCounter("12");
        RolvexApp.instance.increaseFallOffCounter("7");
        Assert.Equal(("12,7", 2), (RolvexApp.instance.fallOffSegments, RolvexApp.instance.falloff));
        Assert.Matches(@"^AUTOPLAY \(0H 0M 0S\), index:YOU!, revives:0, falloffFromJump:2, falloffInvolutary:0, RAM:[\d.]+[KMGT]?B, GC MEM:", RolvexApp.instance.GetDebugInfo());
    }

    /// <summary>
    /// With DeltaTime at 1, each hand-made Update counts as one second, so loads are due at updates
    /// 3, 6 and 9. The update made while precaching is disabled must not advance the timer; if it
    /// did, the first load would come at update 2.
    /// </summary>
    [Fact]
    public void AdsPreloadEveryThreeSecondsOnceTheAdSdkIsReady()
    {
        using var game = new GameFixture();
        var services = new GameObject("services").AddComponent<Services>();
        // Nothing here calls CreateAppInstance: adding the Services component has to create the
        // app and its ads manager.
        var ads = RolvexApp.instance.Ads;
        // the first rewarded video has loaded; every preload now reports it ready
        SdkStandIns.Ads.Tick(0f);
        SdkStandIns.Ads.Tick(SdkStandIns.Ads.LoadDelay);
        Services.adsPrecacheEnabled = false;
        int loaded = 0;
        ads.VideoLoadedEvent += () => loaded++;
        Time.DeltaTime = 1f;
        services.Update();
        Assert.Equal(0, loaded);
        Services.adsPrecacheEnabled = true;
        var frames = new List<int>();
        for (int frame = 1; frame <= 9; frame++)
        {
            int before = loaded;
            services.Update();
            // Recording the update number instead of a total checks the spacing too; three loads
            // at the wrong moments would fail.
            if (loaded > before) frames.Add(frame);
        }
        Assert.Equal(new[] { 3, 6, 9 }, frames);
        SdkStandIns.Ads.Tick(SdkStandIns.Ads.LoadDelay);
        Assert.True(SdkStandIns.Ads.Interstitial.IsReady(AdsManager.adUnitInterstitial));
    }

    /// <summary>
    /// Pausing and quitting both raise the session event, and resuming raises the active one. The
    /// handlers are attached before the component exists, so the exact list also shows that its
    /// creation and first frame raise neither.
    /// </summary>
    [Fact]
    public void PauseQuitAndResumeRaiseTheSessionEvents()
    {
        using var game = new GameFixture();
        var events = new List<string>();
        Services.SessionEvent += () => events.Add("session");
        Services.ApplicationActiveEvent += () => events.Add("active");
        var services = new GameObject("services").AddComponent<Services>();
        game.Frames(1);
        Application.SetBackground(true);
        Application.SetBackground(false);
        services.OnApplicationQuit();
        Assert.Equal(new[] { "session", "active", "session" }, events);
    }
}
