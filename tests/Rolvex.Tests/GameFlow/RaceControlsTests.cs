/*
 * Drives the race's skip and back-key controls through their confirmation dialogs, headless. Each
 * test brings the game to a known state, triggers the control, answers the dialog and checks the
 * effect on the pause, progression or screen.
 */
using Xunit;
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Race;
using Levels = global::Rolvex.Economy.Progression;

namespace Rolvex.Tests.GameFlow;

public class RaceControlsTests
{
    [Theory]
    [InlineData("No", false)]
    [InlineData("Yes", true)]
    public void Skipping_the_tutorial_pauses_until_answered_and_yes_unlocks_level_1_for_a_new_player(string answer, bool left)
    {
        using var level = new LevelFixture(level: 0);
        level.Game.FramesUntil(() => RaceState.instance.raceRunning);
        // Starts from no unlocked level, so the 1 expected after "Yes" can only come from
        // skipping.
        Levels.LastUnlockedLevel = 0;
        RolvexGame.instance.SkipTutorial();
        Assert.True(SimulationControl.paused);

        level.Press<PopupGenericConfirm>(answer);
        // For "No" the condition holds at once, so the 30 frames that follow are what give a
        // wrongly opened menu time to appear.
        level.Game.FramesUntil(() => !left || Rolvex.Menu.RolvexMenu.instance != null, 600);
        level.Game.Frames(30);
        Assert.Equal(left, Rolvex.Menu.RolvexMenu.instance != null);
        Assert.Equal(left ? 1 : 0, Levels.LastUnlockedLevel);
        Assert.Equal(left ? 1 : 0, User.ReadSavedProgressionLevel());
        if (!left) Assert.False(SimulationControl.paused);
    }

    [Fact]
    public void After_the_race_with_no_popup_on_screen_the_back_key_opens_the_close_app_dialog_once_and_cancel_hides_the_power_up_buttons_and_ok_closes_the_app()
    {
        using var level = new LevelFixture();
        var game = level.Game;
        level.FinishRace(playerFirst: true);
        game.Frames(1);
        Assert.False(RaceState.instance.raceRunning);
        // the result popups gone, nothing on screen takes the key
        for (int i = 0; i < 120; i++)
        {
            // Cleared again on each of the 120 frames, because closing one popup can let another
            // follow.
            if (Popups.GetCurrentTask() is { } shown) Popups.ClearAllPopupsOfType(shown.Type);
            game.Frames(1);
        }
        Assert.Empty(Popups.Queue);
        var keys = new ScriptedInputSource();
        Input.Source = keys;
        keys.HoldKey(Input.EscapeKey);
        // The key stays down for 40 frames, so Assert.Single also proves that holding it does not
        // open a second dialog.
        game.Frames(40);
        keys.ReleaseKey(Input.EscapeKey);
        game.Frames(2);
        var dialog = Assert.Single(Popups.Queue, t => t.Type == typeof(PopupGenericConfirm));
        Assert.Equal("CLOSE APP", dialog.GetParam("title", ""));

        var buttons = AssetsManager.instance.powerupButtons;
        // Shown first, so that the check after cancelClick cannot pass on buttons that were
        // already hidden.
        foreach (var b in buttons) b.visible = true;
        RolvexGame.instance.cancelClick();
        Assert.All(buttons, b => Assert.False(b.visible));

        // "OK" hides the HUD and closes the app through the closing scene
        var hud = AssetsManager.instance.canvas.GameObject;
        level.Press<PopupGenericConfirm>("Yes");
        game.FramesUntil(() => Application.QuitRequested, 300);
        // A HUD destroyed along with its scene counts as hidden, and its ActiveSelf is not read.
        Assert.False(hud.IsDestroyed ? false : hud.ActiveSelf);
    }
}
