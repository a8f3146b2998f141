using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.Online;
using Rolvex.Tests.Fx;
using Xunit;
using Id = Rolvex.Fx.SoundManagerX.SoundClipId;
using VolumeState = Rolvex.Fx.SoundManagerX.VolumeState;

namespace Rolvex.Tests.Dialogs;

/// <summary>The ad popup with consent, the settings, the rate and the login popups.</summary>
public class PlatformPopupTests
{
    /// <summary>Every code of the consent list, as the game server writes it.</summary>
    public static readonly TheoryData<string> ConsentCountries = new(
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "EL", "HU", "IE", "IT", "LV", "LT",
        "LU", "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE", "UK", "GB", "NO", "IS", "LI", "BR", "CA");

    /// <summary>
    /// Membership of the list alone must withhold consent: with nothing stored the answer is no,
    /// and a stored yes then overrides it.
    /// </summary>
    [Theory]
    [MemberData(nameof(ConsentCountries))]
    public void APlayerOfAConsentCountryHasNotConsentedUntilAsked(string country)
    {
        using var game = new Startup.GameFixture();
        User.SaveCountryCode(country);
        Assert.True(GDPRFlow.IsEEAUser(country));
        Assert.False(GDPRFlow.IsConsentGiven());
        User.SaveTargetedAdsConsent(true);
        Assert.True(GDPRFlow.IsConsentGiven());
    }

    /// <summary>
    /// A country outside the list gives consent even against a stored refusal, as the last row
    /// shows. An unknown country with nothing stored does not, so the game cannot take silence for
    /// a yes before it knows where the player is.
    /// </summary>
    [Theory]
    [InlineData(null, "US", true)]
    [InlineData(null, "GR", true)]   // the list writes Greece as EL
    [InlineData(null, "gb", true)]   // codes compare exactly
    [InlineData(null, "de", true)]
    [InlineData(null, " DE", true)]
    [InlineData(null, "", false)]    // no country known yet
    [InlineData(false, "DE", false)]
    [InlineData(false, "US", true)]
    public void ConsentIsGivenWhenStoredSoOrOutsideTheListOnceTheCountryIsKnown(bool? stored, string country, bool given)
    {
        using var game = new Startup.GameFixture();
        // Null writes nothing, which keeps a player who was never asked apart from one who
        // refused.
        if (stored.HasValue) User.SaveTargetedAdsConsent(stored.Value);
        User.SaveCountryCode(country);
        Assert.Equal(given, GDPRFlow.IsConsentGiven());
    }

    [Theory]
    [InlineData("DE", true, true)]
    [InlineData("DE", false, true)]
    [InlineData("US", false, false)]
    [InlineData("", false, false)]
    public void AVideoForAnEeaPlayerAsksForConsentOnceAndKeepsTheAnswer(string country, bool yes, bool asked)
    {
        using var h = new PopupHarness();
        // With no ad ever ready, the ad card can only end without a reward, so the test sees the
        // consent step and not a video's outcome.
        SdkStandIns.Ads.Mode = AdSimulationMode.NeverReady;
        PopupHarness.App();
        User.SaveCountryCode(country);
        var heard = new List<bool>();
        PopupAdvertising.showVideo(8, heard.Add);
        if (asked)
        {
            var consent = h.Shown<PopupAdsConsent>();
            // The question is marked as displayed on opening, before an answer exists.
            Assert.True(User.ReadAdsConsentDisplayed());
            // opening the question stores consent given and tells the SDK so
            Assert.True(User.ReadTargetedAdsConsent());
            Assert.True(SdkStandIns.Ads.HasUserConsent);
            // Consent is already true at this point, so the yes case confirms it and the no case
            // has to undo it in both the store and the SDK.
            if (yes) consent.onConfirmYes(); else consent.onConfirmNo();
            h.Settle();
            Assert.Equal(yes, User.ReadTargetedAdsConsent());
            Assert.Equal(yes, SdkStandIns.Ads.HasUserConsent);
        }
        // the ad card opens for the same request; no video arrives, so it closes unrewarded
        h.CloseAdCardWithoutVideo();
        // A single false means that the video request went on after the question and reported its
        // result once.
        Assert.Equal(new[] { false }, heard);
        // Players outside the list, or without a known country, get no stored consent value at
        // all.
        Assert.Equal(asked, GamePrefs.HasKey(User.TARGETED_ADS_CONSENT_KEY));

        // a second video does not ask again
        PopupAdvertising.showVideo(8, heard.Add);
        // The ad card must be up before the queue is searched; otherwise a missing question might
        // only mean that nothing had opened yet.
        h.Shown<PopupAdvertising>();
        Assert.DoesNotContain(Rolvex.Dialogs.Popups.Queue, t => t.Type == typeof(PopupAdsConsent));
    }

    [Fact]
    public void AConsentQuestionClosedWithoutAnAnswerLeavesConsentGivenAndTheTermsAreAcceptedOnce()
    {
        using var h = new PopupHarness();
        User.SaveCountryCode("DE");
        // Starts from a refusal in the store and passes it on to the SDK through RefreshConsent,
        // so the switch back to true on opening is visible in both.
        User.SaveTargetedAdsConsent(false);
        AdsManager.RefreshConsent();
        Assert.False(SdkStandIns.Ads.HasUserConsent);
        bool? yes = null;
        PopupRevokeMessage.show(() => yes = true, () => yes = false);
        var revoke = h.Shown<PopupRevokeMessage>();
        Assert.True(GDPRFlow.IsConsentGiven());
        Assert.True(SdkStandIns.Ads.HasUserConsent);
        // Hiding without an answer calls the second callback, so yes becomes false, yet the
        // consent stored on opening stays true. The nullable variable also catches the case where
        // no callback ran, since Assert.False fails on null.
        revoke.hide();
        h.Settle();
        Assert.False(yes);
        Assert.True(User.ReadTargetedAdsConsent());
        Assert.True(SdkStandIns.Ads.HasUserConsent);

        // the tracking question of other platforms only runs its completion here
        bool ran = false;
        PopupAppleTrackingConsent.show(() => ran = true);
        // Checked with no frame in between, so the completion must run inside show itself.
        Assert.True(ran);
        Assert.DoesNotContain(Rolvex.Dialogs.Popups.Queue, t => t.Type == typeof(PopupAppleTrackingConsent));

        bool accepted = false;
        PopupFirstConsent.show(() => accepted = true);
        var terms = h.Shown<PopupFirstConsent>();
        terms.openTermsWebsite();
        Assert.Contains(PopupFirstConsent.TERMS_URL, SdkStandIns.UrlOpener.Opened);
        terms.onAccept();
        h.Settle();
        Assert.True(accepted);
        Assert.True(User.ReadFirstConsentDisplayed());
    }

    [Fact]
    public void AWatchedVideoRewardsOnceAfterTheCardAndARefusedInterstitialShowsNothing()
    {
        using var h = new PopupHarness();
        PopupHarness.App();
        // Waits until a rewarded ad is loaded, so the request below ends in a real playback and
        // not in a failed load.
        h.Game.FramesUntil(() => SdkStandIns.Ads.Rewarded.IsReady(AdsManager.adUnitVideo), 300);
        var heard = new List<bool>();
        PopupAdvertising.showVideo(9, heard.Add);
        var card = h.Shown<PopupAdvertising>();
        Assert.Equal("LOADING...", card.titleField.Text);
        h.Game.FramesUntil(() => SdkStandIns.Ads.Card != null, 120);
        Assert.True(RolvexApp.instance.Analytics.IsSessionEventException);
        // The card closes by itself after the video, and the single true in heard shows that the
        // reward came once.
        h.Game.FramesUntil(() => !card.IsVisible(), 600);
        Assert.Equal(new[] { true }, heard);

        // within 70 s of that video: the interstitial is refused without an ad
        bool? shown = null;
        PopupAdvertising.show(false, () => shown = true, () => shown = false, 10);
        // The nullable result separates a refusal from a callback that has not come yet.
        h.Game.FramesUntil(() => shown.HasValue, 300);
        Assert.False(shown);
        Assert.Null(SdkStandIns.Ads.Card);
    }

    [Theory]
    [InlineData("Yes", "rate")]
    [InlineData("No", "never")]
    [InlineData("Later", "later")]
    public void TheRatePopupsAnswerRaisesItsEventAndRateOpensTheStorePage(string button, string heard)
    {
        using var h = new PopupHarness();
        var rate = RateRolvexApp.Instance;
        var events = new List<string>();
        rate.ClearEvents();
        rate.ClearEvents();
        rate.OnRateNow += () => events.Add("rate");
        rate.OnDontShow += () => events.Add("never");
        rate.OnRemindLater += () => events.Add("later");
        // The handlers attached so far are the ones that count for this question, which is why the
        // next handler, added after the call, stays silent.
        rate.AskForReviewNow();
        // a later handler attached after the popup opened is not called
        rate.OnRemindLater += () => events.Add("late");
        var popup = h.Shown<PopupRate>();
        // The buttons are told apart by the name of their parent object, so the theory data must
        // match the names in the popup.
        popup.GameObject.GetComponentsInChildren<Rolvex.Menu.UIOptionButton>().First(b => b.Transform.Parent.GameObject.Name == button).ExecuteClick();
        h.Settle();
        Assert.Equal(new[] { heard }, events);
        // Only the rate answer opens the store page, and it does so once; the other two leave the
        // opener alone.
        Assert.Equal(heard == "rate" ? 1 : 0, SdkStandIns.UrlOpener.Opened.Count(u => u.Contains("/store/apps/details?id=", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheSettingsSwitchesChangeWhatIsPlayedAndAreKeptAcrossARestart()
    {
        using var h = new PopupHarness();
        Rolvex.Race.SimulationControl.Reset();
        var manager = SoundTestWorld.MakeManager();
        // Gives the test a known start with music and effects both on, so the first switch should
        // be lit.
        manager.setVolumeState(VolumeState.MUSIC_AND_FX, false);
        manager.playLoop(Id.MUSIC);
        PopupSettings.show(null);
        var settings = h.Shown<PopupSettings>();
        Assert.True(settings.soundOptionsOn[0].ActiveSelf);

        settings.toggleSoundToOption(2);
        Assert.Equal((true, false), (settings.soundOptionsOn[1].ActiveSelf, settings.soundOptionsOn[0].ActiveSelf));
        // The pair is the volume of a fresh click and that of the running music loop: effects stay
        // at 1 while the loop is silenced without being restarted.
        Assert.Equal((1f, 0f), (Played(() => manager.play(Id.BUTTON_CLICK, true)), manager.loop.Volume));
        settings.toggleSoundToOption(4);
        Assert.Equal(VolumeState.ONLY_FX, manager.getVolumeState());
        // The switch goes round three states. From ONLY_FX one press silences everything and two
        // more return to ONLY_FX; a plain on and off switch would end silent after three presses.
        settings.toggleSound();
        Assert.Equal((0f, 0f), (Played(() => manager.play(Id.BUTTON_CLICK, true)), manager.loop.Volume));
        settings.toggleSound();
        settings.toggleSound();
        Assert.Equal(VolumeState.ONLY_FX, manager.getVolumeState());

        bool vibration = manager.getVibration();
        settings.toggleVibration();
        Assert.Equal((!vibration, !vibration), (manager.getVibration(), settings.vibrationOn.ActiveSelf));
        settings.dismiss();
        h.Settle();

        // The manager made after the restart can only know the choices from storage, so equal
        // values prove that they were saved.
        Progression.EconomyKit.Restart(h.Game);
        Rolvex.Race.SimulationControl.Reset();
        var again = SoundTestWorld.MakeManager();
        Assert.Equal((VolumeState.ONLY_FX, !vibration), (again.getVolumeState(), again.getVibration()));
        // The music is still started, but at volume 0, because ONLY_FX was restored.
        Assert.Equal(0f, Played(() => again.playLoop(Id.MUSIC)));
    }

    /// <summary>
    /// Clears the recorder, runs the action and returns the volume of the one sound it caused.
    /// Assert.Single fails on none or several, so a muted sound must still be recorded, with volume
    /// 0.
    /// </summary>
    static float Played(Action play)
    {
        Engine.Audio.Recorder.Clear();
        play();
        return Assert.Single(Engine.Audio.Recorder.Played).Volume;
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("US", false)]
    [InlineData("FR", true)]
    public void TheConsentSwitchShowsInTheEeaAndTheSupportMailCarriesTheIdentity(string country, bool adsPanel)
    {
        using var h = new PopupHarness();
        User.SaveCountryCode(country);
        PopupSettings.show(null);
        var settings = h.Shown<PopupSettings>();
        Assert.Equal(adsPanel, settings.adsControlPanel.ActiveSelf);
        if (adsPanel)
        {
            // Nothing is stored yet for the French player, so the switch starts off.
            Assert.True(settings.adsControlOff.ActiveSelf);
            bool sdkConsent = SdkStandIns.Ads.HasUserConsent;
            // Turning consent on takes effect at once, whereas turning it off, below, first opens
            // the revoke question and depends on its answer.
            settings.showConsentPopup();
            Assert.True(settings.adsControlOn.ActiveSelf);
            // the switch stores the consent; the ads manager is left alone
            Assert.Equal(sdkConsent, SdkStandIns.Ads.HasUserConsent);
            settings.showConsentPopup();
            var revoke = h.Shown<PopupRevokeMessage>();
            revoke.onConfirmNo();
            // The settings come back after the answer, and their switch has to show the refusal
            // just stored.
            h.Shown<PopupSettings>();
            Assert.False(User.ReadTargetedAdsConsent());
            Assert.True(settings.adsControlOff.ActiveSelf);
        }

        settings.emailSupport();
        string id = DeviceData.UniqueIdentifier;
        // The expected link is percent-encoded: %20 is a space, %3A a colon and %0D%0A a line
        // break. Without a platform login the device identifier fills both id fields and the login
        // type is basic.
        Assert.Equal("mailto:" + PopupSettings.SUPPORT_EMAIL + "?subject=Rolvex%20Support&body=CustomerID%3A%20" + id
            + "%0D%0ASocialID%3A%20" + id + "%0D%0ALoginType%3A%20basic%0D%0A%0D%0AType%20your%20question%20here", PopupSettings.SupportMailLink());
        Assert.Single(SdkStandIns.UrlOpener.Opened, u => u.StartsWith("mailto:", StringComparison.Ordinal));
    }

    [Fact]
    public void TheLoginPopupOffersTheServicesOfThisPlatformAndHandsOverTheChoice()
    {
        using var h = new PopupHarness();
        string chosen = null;
        PopupLogin.show(kind => chosen = kind, null);
        var login = h.Shown<PopupLogin>();
        // The tuple runs Apple, Facebook, Game Center, Google Play, so the second and fourth are
        // the ones offered.
        Assert.Equal((false, true, false, true),
            (PopupStyle.IsShown(login.appleButton), PopupStyle.IsShown(login.facebookButton), PopupStyle.IsShown(login.gameCenterButton), PopupStyle.IsShown(login.googlePlayButton)));
        login.googlePlayButton.ExecuteClick();
        // The click disables the other button at once, which rules out a second choice, while the
        // callback waits until the popup has closed.
        Assert.False(login.facebookButton.Enabled);
        Assert.Null(chosen);
        h.Settle();
        Assert.Equal(LoginManager.LOGIN_TYPE_PLATFORM, chosen);
    }

    [Fact]
    public void AFailedSignInOffersRetryAndContinueAsAGuest()
    {
        using var h = new PopupHarness();
        User.SaveLoginType(LoginManager.LOGIN_TYPE_PLATFORM);
        bool? quiet = null;
        // A quick login fails without asking the player: it reports false and drops the stored
        // platform type back to basic.
        LoginManager.QuickLogin(ok => quiet = ok);
        Assert.Equal((false, LoginManager.LOGIN_TYPE_BASIC), (quiet, LoginManager.LoginType));

        int continued = 0;
        LoginManager.PerformLogin(() => continued++);
        h.Shown<PopupLogin>().googlePlayButton.ExecuteClick();
        var error = h.Shown<PopupGenericConfirm>();
        Assert.Equal(("LOGIN ERROR", "Login could not be completed"), (error.titleField.Text, error.contentField.Text));
        // Yes brings the login popup back for another attempt, which fails in the same way.
        error.onConfirmYes();
        h.Shown<PopupLogin>().googlePlayButton.ExecuteClick();
        h.Shown<PopupGenericConfirm>().onConfirmNo();
        h.Settle();
        // After two failed attempts the game continues exactly once, and only when No is chosen,
        // with the player left on the basic login.
        Assert.Equal((1, LoginManager.LOGIN_TYPE_BASIC), (continued, LoginManager.LoginType));
    }
}
