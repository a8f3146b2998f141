/*
 * Tests when the ads manager shows an interstitial, when a rewarded video pays out, and what the
 * ad test panel does. Each Rig joins a game fixture, a manager on the simulated ad SDK and a list
 * of the events heard. Two clocks run apart: Clock decides the pacing between ads and moves when a
 * test sets it, while Run ticks the SDK through its load and display times. A test therefore sets
 * Clock, asks for an ad, calls Run and then compares the events. The panel tests set the panel's
 * ready flags by hand and check that its buttons leave the manager's ads alone.
 */
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Online;
using Rolvex.Tests.Startup;
using Xunit;

namespace Rolvex.Tests.Online;

public class AdsManagerTests
{
    /// <summary>An ads manager on the ad stand-in with a clock the test moves; every heard event is recorded.</summary>
    sealed class Rig : IDisposable
    {
        public readonly GameFixture Game = new();
        public DateTime Clock = new(2026, 6, 1, 12, 0, 0);
        public readonly AdsManager Ads;
        public readonly List<string> Heard = new();
        AdMediationStandIn Sdk => SdkStandIns.Ads;

        public Rig(AdSimulationMode mode)
        {
            // The mode comes before Init, because the manager begins loading its first video at
            // its start and the SDK has to know by then how to answer.
            Sdk.Mode = mode;
            // The lambda reads the field at each call, so moving Clock later moves the manager's
            // time too.
            Ads = new AdsManager { Now = () => Clock };
            Ads.Init("user-1");
            Ads.InterstitialFinishedEvent += () => Heard.Add("interstitial finished");
            Ads.VideoRewardedEvent += (network, revenue) => Heard.Add($"rewarded {network} {revenue}");
            Ads.VideoDismissedEvent += () => Heard.Add("dismissed");
            Ads.VideoLoadedEvent += () => Heard.Add("loaded");
        }

        /// <summary>Lets the stand-in answer: the load delay, then the card's time, in steps.</summary>
        public void Run(float seconds = 10f)
        {
            // The default 10 seconds make 40 ticks of a quarter second. Clock stands still
            // meanwhile, so running an ad does not use up the pacing window.
            for (float t = 0; t < seconds; t += 0.25f) Sdk.Tick(0.25f);
        }

        public bool CardShown { get; private set; }

        /// <summary>
        /// Must be called before the ad is asked for, since a card displayed earlier would go
        /// unnoticed. CardShown is not set back, so it means shown at any time since.
        /// </summary>
        public void Watch() => Sdk.Interstitial.Displayed += _ => CardShown = true;

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// The 70 second limit is inclusive: 70 shows a card and 69.9 does not. An ad-free end three
    /// days ahead blocks a card that is otherwise due, while one that passed yesterday has no
    /// effect. NeverReady gives no event because the request never comes to an end.
    /// </summary>
    public static TheoryData<AdSimulationMode, double, int?, string, bool> InterstitialPacing => new()
    {
        // mode, seconds since the manager started, ad-free end in days from now (null: none), events, a card was shown
        // every end, shown, failed or refused, is one finished event
        { AdSimulationMode.ReadyAfterDelay, 70, null, "interstitial finished", true },
        { AdSimulationMode.ReadyAfterDelay, 69.9, null, "interstitial finished", false },
        { AdSimulationMode.ReadyAfterDelay, 70, 3, "interstitial finished", false },
        { AdSimulationMode.ReadyAfterDelay, 70, -1, "interstitial finished", true },
        { AdSimulationMode.NeverReady, 70, null, "", false },
        { AdSimulationMode.FailsToLoad, 70, null, "interstitial finished", false },
        { AdSimulationMode.FailsToShow, 70, null, "interstitial finished", false },
        { AdSimulationMode.FailsToShow, 10, null, "interstitial finished", false },
    };

    [Theory]
    [MemberData(nameof(InterstitialPacing))]
    public void AnInterstitialIsShownOnlyWhenPacedAndOutsideTheAdFreeMonthAndEveryEndIsOneFinishedEvent(
        AdSimulationMode mode, double seconds, int? adFreeDays, string events, bool card)
    {
        using var rig = new Rig(mode);
        rig.Watch();
        rig.Clock = rig.Clock.AddSeconds(seconds);
        // Counted from the clock after it has moved, so -1 is a day before the moment of the
        // request.
        if (adFreeDays.HasValue) User.SaveNoAdsEndDate(rig.Clock.AddDays(adFreeDays.Value));
        rig.Ads.ShowInterstitialAdAsync();
        rig.Run();
        // The manager also loads a video at its start, whose event lands in the same list, so the
        // other kinds are filtered out.
        Assert.Equal(events, string.Join(",", rig.Heard.Where(e => e.StartsWith("interstitial", StringComparison.Ordinal))));
        Assert.Equal(card, rig.CardShown);
    }

    /// <summary>
    /// With ads off the reward is paid without any video, even though the SDK never gets ready; the
    /// empty network name leaves two spaces in the recorded line. With ads on, a video that fails
    /// to load or to show pays nothing.
    /// </summary>
    public static TheoryData<AdSimulationMode, bool, string> RewardedVideos => new()
    {
        // mode, ads enabled, events in order
        { AdSimulationMode.ReadyAfterDelay, true, "loaded,rewarded Stand-in network 0.01,dismissed" },
        { AdSimulationMode.NeverReady, true, "" },
        { AdSimulationMode.FailsToLoad, true, "" },
        // a display failure loads the next video, which is not shown by itself
        { AdSimulationMode.FailsToShow, true, "loaded,loaded" },
        { AdSimulationMode.NeverReady, false, "rewarded  0,dismissed" },
    };

    [Theory]
    [MemberData(nameof(RewardedVideos))]
    public void ARewardedVideoPaysOutOnlyWhenWatchedOrWhenAdsAreOff(AdSimulationMode mode, bool enabled, string events)
    {
        using var rig = new Rig(mode);
        rig.Ads.AdsEnabled = enabled;
        // the ad-free month stops interstitials only
        AdsManager.NoInterstitialsForAMonth();
        rig.Ads.ShowRewardedVideoAsync();
        rig.Run();
        Assert.Equal(events, string.Join(",", rig.Heard));
    }

    [Fact]
    public void EveryEndOfAnAdRestartsTheSeventySecondWindow()
    {
        using var rig = new Rig(AdSimulationMode.ReadyAfterDelay);
        rig.Clock = rig.Clock.AddSeconds(30);
        rig.Ads.ShowInterstitialAdAsync();
        // Run has not been called, so the refusal must raise its event within the request itself.
        Assert.Equal("interstitial finished", rig.Heard.Last());
        // refused at 30 s: the window runs from then
        rig.Clock = rig.Clock.AddSeconds(69);
        Assert.False(rig.Ads.CanShowInterstitials());
        // Now 100 s after the start and 70 s after the refusal at 30 s. Had the refusal not
        // restarted the window, the check at 99 s would already have allowed an ad.
        rig.Clock = rig.Clock.AddSeconds(1);
        Assert.True(rig.Ads.CanShowInterstitials());

        rig.Ads.ShowRewardedVideoAsync();
        rig.Run();
        Assert.Equal("dismissed", rig.Heard.Last());
        // The video ended with Clock still at 100 s, so a rewarded video opens a new window just
        // as an interstitial does.
        Assert.False(rig.Ads.CanShowInterstitials());
        rig.Clock = rig.Clock.AddSeconds(70);
        Assert.True(rig.Ads.CanShowInterstitials());
    }

    [Fact]
    public void TheAdFreeMonthRunsThirtyOneDaysFromTheLastGrant()
    {
        using var game = new GameFixture();
        var first = new DateTime(2026, 3, 1, 9, 0, 0);
        AdsManager.NoInterstitialsForAMonth(first);
        AdsManager.NoInterstitialsForAMonth(first.AddDays(10));
        Assert.True(User.ReadNoAdsEndDate(out var end));
        // The second grant replaces the first end date instead of adding to it: 10 days plus 31
        // makes 41, where adding up would give 62.
        Assert.Equal(first.AddDays(41), end);
    }

    [Fact]
    public void TheAdTestPanelShowsItsShowButtonsOnlyWhileReadyAndTouchesNoAd()
    {
        using var rig = new Rig(AdSimulationMode.ReadyAfterDelay);
        rig.Watch();
        var panel = new GameObject("ad tests").AddComponent<TestAds>();
        rig.Game.Frames(2);
        Rolvex.Menu.UIOptionButton Button(string name) =>
            panel.canvas.GameObject.GetComponentsInChildren<Rolvex.Menu.UIOptionButton>(true).Single(b => b.Transform.Parent.GameObject.Name == name);
        // Button looks a button up by its parent's name through Single, which throws on none or
        // several, so this also proves that each of the seven names has exactly one button.
        Assert.Equal(7, TestAds.Buttons.Count(n => Button(n) != null));
        Assert.Equal(new[] { false, false }, new[] { "Show Rewarded Video", "Show Interstitial Ad" }.Select(n => Button(n).GameObject.ActiveInHierarchy));
        (panel._rewardedVideoReady, panel._interstitialReady) = (true, true);
        // The flags were set from outside; the panel turns them into visible buttons on its next
        // frame.
        rig.Game.Frames(1);
        Assert.True(Button("Show Rewarded Video").GameObject.ActiveInHierarchy);
        Button("Show Async Video").ExecuteClick();
        // The async video button clears the video flag and leaves the interstitial one, so the two
        // are used up separately.
        Assert.Equal((false, true), (panel._rewardedVideoReady, panel._interstitialReady));
        Button("InitMUAds").ExecuteClick();
        rig.Game.Frames(1);
        Assert.False(Button("Show Interstitial Ad").GameObject.ActiveInHierarchy);
        rig.Run();
        // only the first video the manager loads at its start
        Assert.Equal(new[] { "loaded" }, rig.Heard);
        Assert.False(rig.CardShown);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheTestAdsSwitchDrawsTheAdTestPanelOverTheMenuAndItsButtonsTakeTaps(bool switched)
    {
        using var rig = new Rig(AdSimulationMode.ReadyAfterDelay);
        rig.Watch();
        // Goes through the real command line parser, so the switch's spelling is covered too, and
        // is set before Boot so that the start-up sees it.
        Application.Options.TestAds = EngineOptions.Parse(switched ? new[] { "--test-ads" } : Array.Empty<string>()).TestAds;
        Game.Boot();
        rig.Game.FramesUntil(() => SceneManager.ActiveScene?.Name == "Menu" && Rolvex.Menu.RolvexMenu.instance != null, 1200);
        var input = new ScriptedInputSource();
        Input.Source = input;
        rig.Game.Frames(5);
        // An open popup could lie over the panel and take the tap, so all are closed first.
        Rolvex.Dialogs.Popups.ClearAll();
        var panel = SceneManager.FindFirst<TestAds>();
        if (!switched)
        {
            Assert.Null(panel);
            return;
        }
        Assert.NotNull(panel);
        Rolvex.Menu.UIOptionButton Button(string name) =>
            panel.canvas.GameObject.GetComponentsInChildren<Rolvex.Menu.UIOptionButton>(true).Single(b => b.Transform.Parent.GameObject.Name == name);
        (panel._rewardedVideoReady, panel._interstitialReady) = (true, true);
        rig.Game.Frames(1);
        // A scripted tap at the button's centre, unlike ExecuteClick, also proves that the panel
        // is on top and receives input over the menu.
        rig.Game.Tap(input, GameFixture.Centre(Button("Show Async Interstitial Ad")), 12);
        Assert.Equal((true, false), (panel._rewardedVideoReady, panel._interstitialReady));
        Assert.False(Button("Show Interstitial Ad").GameObject.ActiveInHierarchy);
        Assert.False(rig.CardShown);
    }
}
