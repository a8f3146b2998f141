using Xunit;
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.Tests.GameFlow;

/// <summary>The back key during a race: a press that closes a popup never opens the quit dialog too.</summary>
public class BackKeyTests
{
    /// <summary>
    /// Escape pressed during a running race with no popup on screen for <c>hold</c> frames, then (after <c>gap</c> frames, when above 0)
    /// once more for one frame; the quit dialogs queued and whether one is on screen at the end.
    /// </summary>
    public static TheoryData<string, int, int, int, bool> Presses => new()
    {
        { "one press opens the quit dialog", 1, 0, 1, true },
        { "a second press within the repeat time is ignored", 1, 5, 1, true },
        { "a second press over the open dialog closes it", 1, 45, 0, false },
        { "a held key opens the dialog once", 90, 0, 1, true },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Escape_in_a_race(string why, int hold, int gap, int quitDialogs, bool shown)
    {
        using var level = new LevelFixture();
        var game = level.Game;
        game.FramesUntil(() => RaceState.instance.raceRunning && !Popups.isThereAnyPopupShown);
        var keys = new ScriptedInputSource();
        Input.Source = keys;

        keys.HoldKey(Input.EscapeKey);
        game.Frames(hold);
        keys.ReleaseKey(Input.EscapeKey);
        if (gap > 0)
        {
            game.Frames(gap);
            keys.HoldKey(Input.EscapeKey);
            game.Frames(1);
            keys.ReleaseKey(Input.EscapeKey);
        }
        game.Frames(40);

        Assert.True(quitDialogs == Popups.Queue.Count(t => t.Type == typeof(PopupQuit)), why + ": " + string.Join(",", Popups.Queue.Select(t => t.Type.Name)));
        Assert.True(shown == Popups.Get<PopupQuit>().IsVisible(), why);
        Assert.True(RaceState.instance.raceRunning, why);
    }

    [Fact]
    public void Quitting_from_the_dialog_saves_the_last_race_and_leaves_for_the_menu()
    {
        using var level = new LevelFixture();
        var game = level.Game;
        level.FinishRace(playerFirst: true);
        level.Press<PopupNextRace>("Next");
        game.FramesUntil(() => RaceState.instance.raceRunning && Economy.Progression.RaceIndex == 1, 3000);

        RolvexGame.instance.onBackToMainMenuButtonClick();
        level.Press<PopupQuit>("No");
        game.FramesUntil(() => Rolvex.Menu.RolvexMenu.instance != null, 3000);
        Assert.Equal(1, User.ReadLastPlayedLevel());
        Assert.Equal(1, User.ReadLastPlayedRace());
    }

    [Fact]
    public void APressThatClosesAPopupOpensNoQuitDialogEvenHeldTheNextPressDoes()
    {
        using var f = new LevelFixture();
        f.Game.FramesUntil(() => LevelFixture.Race.raceRunning);
        var input = new ScriptedInputSource();
        Input.Source = input;
        PopupGenericInfo.show("Note", "A popup over the race", "OK", null, false);
        f.Game.FramesUntil(() => Popups.IsPopupTypeShown<PopupGenericInfo>() && Popups.Get<PopupGenericInfo>().IsVisible() && !Popups.Get<PopupGenericInfo>().animating, 120);

        // held for a second, far longer than the key's repeat
        input.HoldKey(Input.EscapeKey);
        f.Game.Frames(60);
        input.ReleaseKey(Input.EscapeKey);
        f.Game.Frames(60);
        Assert.False(Popups.IsPopupTypeShown<PopupGenericInfo>());
        Assert.False(Popups.IsPopupTypeShown<PopupQuit>());

        input.HoldKey(Input.BackspaceKey);
        f.Game.Frames(1);
        input.ReleaseKey(Input.BackspaceKey);
        f.Game.FramesUntil(() => Popups.IsPopupTypeShown<PopupQuit>(), 60);
    }
}
