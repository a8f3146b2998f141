/*
 * Drives the time-trial cards as a player would: open a card, run frames until it has settled,
 * press a button, then check the texts, the energy and the values left in SimulationControl for
 * the race. Tests that need records use a ServerKit, where SignIn gives the client a player's ids
 * and rows are saved straight into the store. The others run with the server set to "none", so a
 * fetch fails at once. SimulationControl, Inventory and the popup objects are shared between
 * openings, so a test sets its starting energy and retry count before it reads a change.
 */
using System.Collections.Specialized;
using Rolvex.Tests.Support;
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Race;
using Rolvex.Server;
using Rolvex.Tests.Startup;
using Xunit;

namespace Rolvex.Tests.Online;

/// <summary>The time-trial challenge card and the two cards that end a time trial.</summary>
[ExpectsLoggedError("Popups instance couldn't be found", "the card is opened in a bare scene, which makes its popup manager")]
[ExpectsLoggedError("Scene 'MainGame' couldn't be loaded", "the test registers no race scene: the card's hand-over is what it checks")]
public class TimeTrialCardTests
{
    /// <summary>
    /// All three parts are needed: a card may be the shown type before it is visible, and visible
    /// while it still animates. The type is checked first, so the card is not fetched until it is
    /// the one shown.
    /// </summary>
    static bool Settled<T>() where T : BasePopup => Popups.IsPopupTypeShown<T>() && Popups.Get<T>().IsVisible() && !Popups.Get<T>().animating;

    /// <summary>This device plays as a player of <paramref name="kit"/>'s server after an accepted start-up.</summary>
    static async Task SignIn(ServerKit kit, string device)
    {
        // The kit performs the start-up for the named device, and the ids from its reply are
        // copied into the client. This gives the state of an accepted start-up without running
        // frames for it.
        var me = await kit.StartupAsync(device);
        Application.Options.Server = kit.Server.BaseUrl;
        var profile = GameData.instance.playerProfile;
        profile.uid = me["uid"];
        profile.startupLambdaLoaded = true;
        User.SaveFirstDid(me["first_did"]);
    }

    /// <summary>
    /// Builds the fields handed to OnLoadComplete. Values are still percent-encoded at that point,
    /// as the "no%20such%20day" case below shows.
    /// </summary>
    static NameValueCollection Reply(params (string key, string value)[] pairs)
    {
        var r = new NameValueCollection();
        foreach (var (k, v) in pairs) r.Add(k, v);
        return r;
    }

    [Fact]
    public async Task A_challenge_without_records_shows_new_and_hands_on_its_track_with_no_ghost_time()
    {
        using var game = new GameFixture();
        await using var kit = await ServerKit.StartAsync();
        await SignIn(kit, "dev-card");
        // The first argument is the energy: starting from 5, one play must leave 4.
        Inventory.ResetAllCurrencies(5, 0, 0);
        var today = TimeTrialChallenge.Today(DateTime.UtcNow);
        // A leftover ghost time from an earlier run. It must be back at 0 after Play, or the new
        // race would inherit a time the track does not have.
        SimulationControl.web_secs = 12;
        PopupTimeTrial.show(null, today.Date, today.Name);
        var card = Popups.Get<PopupTimeTrial>();
        // The play button becomes enabled only when the reply has been handled, so the texts are
        // final from here on.
        game.FramesUntil(() => Settled<PopupTimeTrial>() && card.btn.Enabled, 600);
        Assert.Equal((today.Name, "- new - ", "- - -", "n/a", "n/a"),
            (card.challengeDate.Text, card.Duration.Text, card.PlayerName.Text, card.Timestamp.Text, card.retries.Text));

        // Play closes the card and fills in the race's values. No race scene is registered, so the
        // test ends at this hand-over.
        card.Play();
        game.FramesUntil(() => !Popups.isThereAnyPopupShown, 600);
        Assert.Equal(4, Inventory.energy);
        Assert.Equal((today.Signature, 0, 0), (SimulationControl.web_signature, SimulationControl.web_secs, SimulationControl.web_cent));
        Assert.Equal(Economy.Progression.TIME_TRIAL_LEVEL_NUMBER, Economy.Progression.ActiveLevel);
        Assert.Equal(today.Date, SimulationControl.specificDate);
    }

    [Fact]
    public async Task A_record_shows_its_run_and_a_reply_missing_keys_keeps_the_last_ones()
    {
        using var game = new GameFixture();
        await using var kit = await ServerKit.StartAsync();
        await SignIn(kit, "dev-keys");
        var today = TimeTrialChallenge.Today(DateTime.UtcNow);
        // The duration is in hundredths of a second: 1650 is shown as 16"50. The last value begins
        // with 2026-12-18 15:42, which the card shows as "26/12/18 3:42PM".
        await kit.Server.Store.SaveRecordAsync(new TimeTrialRecord(0, GhostRuns.GHOST_DID, "Nova", "GB", today.Date, today.Signature, 1650,
            Convert.ToBase64String(new byte[] { 9, 8, 7 }), "1|3|2|15|4|6", 3, "20261218154200000000"));
        PopupTimeTrial.show(null, today.Date, today.Name);
        var card = Popups.Get<PopupTimeTrial>();
        game.FramesUntil(() => Settled<PopupTimeTrial>() && card.btn.Enabled, 600);
        Assert.Equal(("16\"50", "Nova", "26/12/18 3:42PM", "3"), (card.Duration.Text, card.PlayerName.Text, card.Timestamp.Text, card.retries.Text));
        // six power-ups for four slots: the first four show
        Assert.Equal(new[] { PowerupType.SPEED, PowerupType.JUMP, PowerupType.SHRINK, PowerupType.BRAKE }, card.powerups.Select(p => p.powerType));
        Assert.Equal("", card._user_id); // a ghost's run opens no profile

        // a second reply with only a time: name, country, track, recording and date stay; power-ups and user are cleared
        card.OnLoadComplete(Reply(("duration", "1420"), ("user_id", "77")));
        // The reply before this one set the user to 77, so the empty user below proves that a
        // missing key clears it and does not merely leave it unset.
        card.OnLoadComplete(Reply(("duration", "1410")));
        Assert.Equal(("14\"10", "Nova", "GB", today.Signature), (card.Duration.Text, card.name, card.cc, card.level_signature));
        // 1410 is split into 14 seconds and 10 hundredths.
        Assert.Equal((14, 10, ""), (card.secs, card.cent, card._user_id));
        Assert.Empty(card.powers);
        Assert.Equal(Convert.ToBase64String(new byte[] { 9, 8, 7 }), card._payload_str);

        // a reply whose numbers do not read leaves the card as it was
        card.OnLoadComplete(Reply(("duration", "soon")));
        // "soon" is not a number, so the duration of the last readable reply stays.
        Assert.Equal("14\"10", card.Duration.Text);

        // an error text closes the card and says why
        card.OnLoadComplete(Reply(("e", "no%20such%20day")));
        game.FramesUntil(() => Settled<PopupGenericInfo>(), 600);
        Assert.Equal("There was an error when receiving data.\nno such day", Popups.Get<PopupGenericInfo>().contentField.Text);
        Assert.False(Popups.IsPopupTypeShown<PopupTimeTrial>());
    }

    [Fact]
    public async Task A_challenge_whose_runs_are_still_being_made_keeps_the_card_waiting_until_a_run_is_stored()
    {
        using var game = new GameFixture();
        // The command that should make the runs only sleeps, so none appear by themselves during
        // the test. The short request wait lets the server answer that it is busy instead of
        // holding the request open.
        await using var kit = await ServerKit.StartAsync(gameCommand: ServerKit.Shell("sleep 60"), requestWait: TimeSpan.FromSeconds(1));
        await SignIn(kit, "dev-busy");
        var today = TimeTrialChallenge.Today(DateTime.UtcNow);
        // Both settings are static, so their values are saved here and put back in the finally
        // block for the tests that run later.
        float retry = Rolvex.Online.ServerCall.CloseRecordingRetrySeconds;
        var patience = Rolvex.Online.ServerCall.CloseRecordingPatience;
        // the card waits in real time between its asks: frames run until the condition holds or the time is up
        void Until(Func<bool> condition, double seconds)
        {
            // A real clock is used because the retry delay and the patience pass in real time,
            // however many frames are run.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!condition())
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(seconds), "condition not met after " + seconds + " s");
                // A condition that is already true, with a bound of one, keeps each turn short, so
                // that the outer loop checks its own condition and the clock often.
                game.FramesUntil(() => true, 1);
                Thread.Sleep(5);
            }
        }
        try
        {
            // A fifth of a second between asks fits many of them into the two seconds of patience.
            Rolvex.Online.ServerCall.CloseRecordingRetrySeconds = 0.2f;
            // waiting is bounded: past its patience the card closes into the connection error
            Rolvex.Online.ServerCall.CloseRecordingPatience = TimeSpan.FromSeconds(2);
            PopupTimeTrial.show(null, today.Date, today.Name);
            Until(() => Settled<PopupGenericConfirm>(), 30);
            // The fetch of this card words its dialog in capitals, unlike the start-up's
            // "Connection error".
            Assert.Equal(("CONNECTION ERROR", "RETRY"), (Popups.Get<PopupGenericConfirm>().titleField.Text, Popups.Get<PopupGenericConfirm>().yesButtonField.Text));

            // the server answers 503 while it makes the day's runs: the card asks again by itself and stays loading
            Rolvex.Online.ServerCall.CloseRecordingPatience = patience;
            // The normal patience is restored first, since the retry opens a new wait that would
            // otherwise end after two seconds again.
            Popups.Get<PopupGenericConfirm>().onConfirmYes();
            game.FramesUntil(() => Popups.IsPopupTypeShown<PopupTimeTrial>(), 600);
            var card = Popups.Get<PopupTimeTrial>();
            var waited = System.Diagnostics.Stopwatch.StartNew();
            // Three seconds is longer than the patience that closed the card before, so a card
            // still open here is really using the restored value.
            Until(() => waited.Elapsed > TimeSpan.FromSeconds(3), 10);
            Assert.True(Popups.IsPopupTypeShown<PopupTimeTrial>());
            Assert.False(Popups.IsPopupTypeShown<PopupGenericConfirm>());
            Assert.Equal("loading...", card.Duration.Text);

            // a run is stored meanwhile: the next ask takes it, without a tap
            await kit.Server.Store.SaveRecordAsync(new TimeTrialRecord(0, GhostRuns.GHOST_DID, "Nova", "GB", today.Date, today.Signature, 1650,
                "AQID", "1|2", 0, "20260101101000000000"));
            Until(() => Settled<PopupTimeTrial>() && card.btn.Enabled, 30);
            Assert.Equal(("Nova", "16\"50"), (card.PlayerName.Text, card.Duration.Text));
        }
        finally
        {
            // Runs after a failed assertion too, so the short delays do not leak into other tests.
            Rolvex.Online.ServerCall.CloseRecordingRetrySeconds = retry;
            Rolvex.Online.ServerCall.CloseRecordingPatience = patience;
        }
    }

    [Fact]
    public void Reopening_a_challenge_counts_a_retry_and_another_challenge_starts_again()
    {
        using var game = new GameFixture(server: "none");
        // Opens the card, lets its fetch fail, cancels the error and returns the retry count that
        // this opening produced.
        int Open(string name)
        {
            PopupTimeTrial.show(null, "2026/01/01", name);
            // offline the fetch fails at once: the card closes into the connection error, which is cancelled
            game.FramesUntil(() => Settled<PopupGenericConfirm>(), 600);
            Popups.Get<PopupGenericConfirm>().onConfirmNo();
            // The error must be gone before the next opening, or the following wait could take the
            // old dialog for the new one.
            game.FramesUntil(() => !Popups.isThereAnyPopupShown, 600);
            return SimulationControl.timetrialRetries;
        }
        // The date is the same for all five, so the name is what tells the challenges apart: A
        // counts 0, 1, 2, then B starts at 0 and counts 1.
        Assert.Equal(new[] { 0, 1, 2, 0, 1 }, new[] { Open("A"), Open("A"), Open("A"), Open("B"), Open("B") });
        // The closed dialog can still be fetched and keeps the text of its last showing.
        Assert.Equal("Please check your internet connection and try again", Popups.Get<PopupGenericConfirm>().contentField.Text);
    }

    [Fact]
    public void The_end_card_closed_after_a_refused_replay_reports_no_replay_and_comes_back_without_its_sound()
    {
        using var game = new GameFixture(server: "none");
        Inventory.ResetAllCurrencies(0, 0, 0);
        // Null means that the card has not reported yet, which keeps "no replay" (false) apart
        // from "no answer so far".
        bool? replay = null;
        PopupTimeTrialEnd.show("Copper Canyon", "18\"73", ShowCompletedObjectivesTop, new[] { PowerupType.SPEED }, r => replay = r);
        var end = Popups.Get<PopupTimeTrialEnd>();
        game.FramesUntil(Settled<PopupTimeTrialEnd>, 600);
        Assert.Equal(("Copper Canyon", "18\"73"), (end.date.Text, end.duration.Text));
        Assert.Equal(PowerupType.SPEED, end.powerups[0].powerType);
        // One power-up was passed, so the second slot must be explicitly empty.
        Assert.Equal(PowerupType.INVALID, end.powerups[1].powerType);

        end.replay(); // no energy: the energy store instead
        game.FramesUntil(Settled<PopupBuyEnergy>, 600);
        // Cleared while the energy store is up, so that only sounds played on the way back to the
        // end card are recorded.
        Engine.Audio.Recorder.Clear();
        Popups.Get<PopupBuyEnergy>().dismiss();
        game.FramesUntil(Settled<PopupTimeTrialEnd>, 600);
        // The win sound belongs to the first showing and must not play again when the store is
        // dismissed.
        Assert.DoesNotContain(Engine.Audio.Recorder.Played, p => p.Clip.StartsWith("win"));
        end.dismiss();
        game.FramesUntil(() => replay != null, 600);
        // The refused replay did not report anything; the answer comes from the later dismissal.
        Assert.False(replay);

        // with energy a replay costs one and counts a retry
        Inventory.ResetAllCurrencies(2, 0, 0);
        SimulationControl.timetrialRetries = 0;
        replay = null;
        PopupTimeTrialEnd.show("Copper Canyon", "18\"73", ShowCompletedObjectivesTop, Array.Empty<PowerupType>(), r => replay = r);
        game.FramesUntil(Settled<PopupTimeTrialEnd>, 600);
        // The card object fetched for the first showing is used again, since the same popup serves
        // both.
        end.replay();
        game.FramesUntil(() => replay != null, 600);
        Assert.Equal((true, 1, 1), (replay.Value, Inventory.energy, SimulationControl.timetrialRetries));
    }

    /// <summary>
    /// Taken from the action that shows the card, so the test passes the game's own text.
    /// </summary>
    const string ShowCompletedObjectivesTop = fsm.ShowCompletedObjectivesPopupAction.TOP_TEXT;

    [Fact]
    public void The_failed_card_retries_for_one_energy_and_gives_up_without_cost()
    {
        using var game = new GameFixture(server: "none");
        Inventory.ResetAllCurrencies(3, 0, 0);
        SimulationControl.timetrialRetries = 0;
        string chosen = null;
        // The two callbacks write different words, so the test can tell which button was reported
        // and, with null, that none was yet.
        void Show() => PopupTimeTrialFailed.show("almost achieved", "Your finish time is 19\"00", "RETRY", "GIVE UP", () => chosen = "yes", () => chosen = "no");
        // Fetched before the first showing; the same object is then used for both rounds.
        var card = Popups.Get<PopupTimeTrialFailed>();

        Show();
        game.FramesUntil(Settled<PopupTimeTrialFailed>, 600);
        Assert.Equal(("almost achieved", "RETRY", "GIVE UP", "3"), (card.titleField.Text, card.yesButtonField.Text, card.noButtonField.Text, card.energy.Text));
        card.onConfirmYes();
        game.FramesUntil(() => chosen != null, 600);
        // Retrying takes the energy from 3 to 2 and the retry count from 0 to 1.
        Assert.Equal(("yes", 2, 1), (chosen, Inventory.energy, SimulationControl.timetrialRetries));

        chosen = null;
        Show();
        game.FramesUntil(Settled<PopupTimeTrialFailed>, 600);
        card.onConfirmNo();
        game.FramesUntil(() => chosen != null, 600);
        // The energy and the count are those left by the first round, so giving up has changed
        // neither.
        Assert.Equal(("no", 2, 1), (chosen, Inventory.energy, SimulationControl.timetrialRetries));
    }
}
