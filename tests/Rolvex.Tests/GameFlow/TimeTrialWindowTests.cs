/*
 * Checks the time trial by what a real window draws as well as by the texts of its popups. A ghost
 * run is recorded and stored in a temporary data directory first, then the game boots on that
 * directory inside a window session, opens the challenge card, races without firing anything and
 * ends in the failed card. The session hands its texts, flags and screen rectangle back as plain
 * values, which are checked after it together with the pixels of the saved screenshot.
 */
using System.Globalization;
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Race;
using Rolvex.Server;
using Rolvex.Tests.Support;
using Xunit;

namespace Rolvex.Tests.GameFlow;

/// <summary>The day's time trial in the window: its challenge card with a ghost run, then the race's split display.</summary>
public class TimeTrialWindowTests
{
    static string ShotPath(string name) => Path.Combine(Path.GetTempPath(), "rolvex-time-trial-shots", name);

    /// <summary>
    /// Log lines collected during the session; the last 40 become the failure message of a wait
    /// that runs out.
    /// </summary>
    readonly List<string> lines = new();

    /// <summary>
    /// Runs frames until the condition holds or max is reached. The condition is evaluated once
    /// more for the assertion, so it must give the same answer when asked twice.
    /// </summary>
    void FramesUntil(Func<bool> condition, int max)
    {
        for (int i = 0; i < max && !condition(); i++) EngineLoop.Frame();
        Assert.True(condition(), string.Join("\n", lines.TakeLast(40)));
    }

    [WindowFact]
    public void The_challenge_card_shows_the_ghost_run_the_race_shows_its_splits_and_a_slower_run_ends_almost_achieved()
    {
        // The random part of the name gives each run its own data directory, so no earlier profile
        // or record can influence the card.
        string dir = Path.Combine(Path.GetTempPath(), "rolvex-time-trial-" + Guid.NewGuid().ToString("N"));
        string card = ShotPath("challenge-card.png"), split = ShotPath("split-display.png");
        Directory.CreateDirectory(Path.GetDirectoryName(card)!);
        Directory.CreateDirectory(dir);
        try
        {
            // a ghost run of today's challenge, made as the server makes them and stored before the game starts its server
            var today = TimeTrialChallenge.Today(DateTime.UtcNow);
            var run = TimeTrialAuthoring.Record(today.Signature, 4, 120f, Path.Combine(dir, "authoring"));
            Assert.NotNull(run);
            // The store is disposed as soon as the save has finished, before the game boots on the
            // same directory.
            using (var store = new SqliteGameStore(Path.Combine(dir, ServerOptions.DATABASE_FILE)))
                Rolvex.Tests.Online.ServerKit.Wait(store.SaveRecordAsync(new TimeTrialRecord(0, GhostRuns.GHOST_DID, "Nova", "GB", today.Date, today.Signature, run.hundredths,
                    Convert.ToBase64String(run.bytes), run.powersText, 3, today.Date.Replace("/", "") + "154200000000")));

            // A named local function rather than a lambda, so that the finally can unsubscribe the
            // very handler that was added.
            void Keep(LogLevel _, string line) { lock (lines) lines.Add(line); }
            var (cardShot, splitShot, texts) = WindowSession.Run(window =>
            {
                Log.ToConsole = false;
                Log.LineWritten += Keep;
                try
                {
                    EngineLoop.Init(new EngineOptions { DataDir = dir }, window);
                    Game.Boot();
                    FramesUntil(() => RolvexMenu.instance != null && (GameData.instance.playerProfile?.startupLambdaLoaded ?? false), 1800);
                    RolvexGame.SetDefaultLoadout();
                    User.SetPlayerNickname("Tester");
                    // The card is asked for only when the curtain has stopped and no other popup
                    // is shown, otherwise something could cover it in the screenshot.
                    FramesUntil(() => !(Rolvex.Fx.Curtain.current?.IsAnimating() ?? false) && !Popups.isThereAnyPopupShown, 1200);

                    PopupTimeTrial.show(() => { }, today.Date, today.Name);
                    var popup = Popups.Get<PopupTimeTrial>();
                    FramesUntil(() => popup.IsVisible() && !popup.animating && popup.btn.Enabled, 1200);
                    bool first = window.SaveScreenshot(card);
                    var shown = (popup.challengeDate.Text, popup.Duration.Text, popup.PlayerName.Text);

                    popup.btn.ExecuteClick();
                    FramesUntil(() => RolvexGame.instance != null && RaceState.instance?.current_level?.type == Track.LevelType.TIME_TRIAL
                        && RaceState.instance.raceRunning, 1800);
                    var report = TimeTrialReportTime.current;
                    FramesUntil(() => report.GameObject.ActiveSelf, 1800);
                    // Further frames after the split display turns active, so the screenshot is
                    // not taken on the very frame it appears.
                    for (int i = 0; i < 30; i++) EngineLoop.Frame();
                    bool ghostShown = AssetsManager.instance.timetrialGhostBall.ActiveSelf;
                    bool second = window.SaveScreenshot(split);
                    // No frame runs between the screenshot and these reads, so the texts and the
                    // rectangle belong to the picture that was saved.
                    var splitSeen = (shown, report.text.Text, report.diff.Text, ghostShown, report.diff.GetComponent<RectTransform>().ScreenRect);

                    // the ghost's run was faster than a marble that fires nothing: the race ends in the failed card
                    var failed = Popups.Get<PopupTimeTrialFailed>();
                    FramesUntil(() => Popups.IsPopupTypeShown<PopupTimeTrialFailed>() && failed.IsVisible() && !failed.animating, 3600);
                    bool third = window.SaveScreenshot(ShotPath("failed-card.png"));
                    Assert.True(third);
                    Assert.Equal("almost achieved", failed.titleField.Text);
                    Assert.Contains("Challenge time was <color=#11AA66>" + PopupTimeTrial.TimeText(run.hundredths / 100, run.hundredths % 100) + "</color>",
                        failed.contentField.Text);
                    // Everything the later assertions need is gathered before the engine is reset.
                    var result = (first, second, splitSeen);
                    EngineLoop.Reset();
                    return result;
                }
                finally { Log.LineWritten -= Keep; }
            });
            Assert.True(cardShot && splitShot);
            var (shownCard, splitText, diffText, ghost, diffRect) = texts;
            // The stored duration is a total of hundredths, split into whole seconds and the rest:
            // 2345 gives 23 and 45.
            Assert.Equal((today.Name, PopupTimeTrial.TimeText(run.hundredths / 100, run.hundredths % 100), "Nova"), shownCard);
            Assert.Matches("^\\d+\"\\d\\d$", splitText);
            Assert.Matches("^[+-]?\\d+\"\\d\\d$", diffText);
            Assert.True(ghost, "the ghost marble replays the run");

            // the difference to the ghost in green (not slower) or red (slower) on the display at the top centre
            var image = PngImage.Load(split);
            bool coloured = false;
            // Both loops also test the flag, so the scan of the difference's rectangle ends at the
            // first coloured pixel.
            for (int x = (int)diffRect.X; x < (int)(diffRect.X + diffRect.Width) && !coloured; x++)
                for (int y = (int)diffRect.Y; y < (int)(diffRect.Y + diffRect.Height) && !coloured; y++)
                {
                    var c = image[x, y];
                    // White text matches neither half: at 255, 255, 255 its red is too high for
                    // the green test and its green too high for the red one.
                    coloured = (c.G > 200 && c.R < 170 && c.B < 170) || (c.R > 230 && c.G < 200 && c.B < 200);
                }
            Assert.True(coloured, "no coloured difference on the split display");
        }
        finally
        {
            // The server goes first, because a database file it still holds open could block
            // deleting the directory.
            Rolvex.Online.GameServerAddress.StopEmbedded();
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
