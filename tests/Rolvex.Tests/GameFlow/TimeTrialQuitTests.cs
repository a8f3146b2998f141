/*
 * Starts the day's time trial from its card in a booted game, lets the race recorder run, then
 * opens the quit dialog over the running race and closes it again with its yes button. The
 * recorder's frame count and race length, taken when the dialog has settled, must stand still
 * while it is open and grow once it is gone. Each step waits on a condition with a frame limit,
 * because menu, popups and scenes change over several frames.
 */
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Menu;
using Rolvex.Race;
using Rolvex.Server;
using Rolvex.Tests.Startup;
using Xunit;

namespace Rolvex.Tests.GameFlow;

/// <summary>The day's time trial started from its card, with the race's quit dialog opened from the HUD.</summary>
public class TimeTrialQuitTests
{
    [Fact]
    public void Two_seconds_of_the_quit_dialog_add_nothing_to_the_recorded_run_which_goes_on_after_resume()
    {
        using var game = new GameFixture(boot: true);
        // The embedded server is stopped in the finally, so a failed assertion does not leave it
        // running for later tests.
        try
        {
            game.FramesUntil(() => RolvexMenu.instance != null && (GameData.instance.playerProfile?.startupLambdaLoaded ?? false), 1800);
            RolvexGame.SetDefaultLoadout();
            game.FramesUntil(() => !(global::Rolvex.Fx.Curtain.current?.IsAnimating() ?? false) && !Popups.isThereAnyPopupShown, 1200);
            var today = TimeTrialChallenge.Today(DateTime.UtcNow);
            PopupTimeTrial.show(() => { }, today.Date, today.Name);
            var card = Popups.Get<PopupTimeTrial>();
            game.FramesUntil(() => card.IsVisible() && !card.animating && card.btn.Enabled, 1200);
            card.btn.ExecuteClick();
            // A missing race or level compares as not equal, so raceRunning is only read once an
            // instance exists.
            game.FramesUntil(() => RolvexGame.instance != null && RaceState.instance?.current_level?.type == Track.LevelType.TIME_TRIAL
                && RaceState.instance.raceRunning, 1800);
            game.Frames(30);
            var recorder = RolvexGame.instance.recorder;
            Assert.True(recorder.recording);

            var input = new Engine.ScriptedInputSource();
            Engine.Input.Source = input;
            game.Tap(input, GameFixture.Centre(AssetsManager.instance.backToMainMenuBtn), 12);
            var quit = Popups.Get<PopupQuit>();
            game.FramesUntil(() => Popups.IsPopupTypeShown<PopupQuit>() && quit.IsVisible() && !quit.animating, 600);
            // Both totals are taken only after the dialog's animation, so frames recorded while it
            // was opening do not count against it.
            var before = (recorder.totalFrames, recorder.totalRaceLength);
            game.Frames(120);
            Assert.Equal(before, (recorder.totalFrames, recorder.totalRaceLength));
            Assert.False(recorder.recording);

            game.Tap(input, GameFixture.Centre(quit.yesButton), 12);
            game.FramesUntil(() => !Popups.IsPopupTypeShown<PopupQuit>(), 600);
            game.Frames(30);
            Assert.True(recorder.recording);
            Assert.True(recorder.totalFrames > before.totalFrames);
        }
        finally { global::Rolvex.Online.GameServerAddress.StopEmbedded(); }
    }
}
