using Xunit;
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Race;
using Rolvex.Tests.Startup;

namespace Rolvex.Tests.GameFlow;

/// <summary>The back key: during a race the quit dialog, asked once however often it is pressed and only with no popup up; popups on screen stay; typing is not the back key.</summary>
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
        { "a second press over the open dialog asks nothing more", 1, 45, 1, true },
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

    /// <summary>Escape through the input layer: held for <paramref name="holdFrames"/> frames, or with 0 pressed and released within one frame.</summary>
    internal static void Escape(ScriptedInputSource keys, int holdFrames)
    {
        if (holdFrames == 0) keys.TapKey(Input.EscapeKey);
        else keys.HoldKey(Input.EscapeKey);
        RunFrames(Math.Max(1, holdFrames));
        keys.ReleaseKey(Input.EscapeKey);
        RunFrames(30);
    }

    static void RunFrames(int n)
    {
        for (int i = 0; i < n; i++) EngineLoop.Frame(1f / 60f);
    }

    static string QueueText => string.Join(",", Popups.Queue.Select(t => t.Type.Name));

    /// <summary>Escape held about 150 ms (nine frames), or a quick press within one frame.</summary>
    public static TheoryData<string, int> Escapes => new()
    {
        { "held about 150 ms", 9 },
        { "pressed and released within one frame", 0 },
    };

    [Theory]
    [MemberData(nameof(Escapes))]
    public void Escape_on_the_level_card_asks_nothing_and_the_race_after_Play_keeps_its_HUD_and_input(string why, int holdFrames)
    {
        var keys = new ScriptedInputSource();
        string onCard = null;
        using var level = new LevelFixture(onCard: () =>
        {
            Input.Source = keys;
            Escape(keys, holdFrames);
            onCard = QueueText;
        });
        Assert.True(onCard == nameof(PopupStartLevel), why + ": " + onCard);

        // the race's own popups come and go: nothing of the menu's waits in front of them
        var game = level.Game;
        game.FramesUntil(() => RaceState.instance.raceRunning && !Popups.isThereAnyPopupShown, 600);
        Assert.True(AssetsManager.instance.backToMainMenuBtn.GameObject.ActiveInHierarchy, why);
        Escape(keys, holdFrames);
        Assert.True(Popups.IsPopupTypeShown<PopupQuit>() && Popups.Get<PopupQuit>().IsVisible(), why + ": " + QueueText);
    }

    /// <summary>Escape on the menu with nothing on screen, held for the frames given (0: a quick press): the close-app question, once.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(90)]
    public void Escape_on_the_bare_menu_asks_to_close_the_app_once(int holdFrames)
    {
        using var game = new GameFixture(boot: true);
        var keys = game.MenuUnderScriptedInput();
        Escape(keys, holdFrames);
        Assert.Equal(nameof(PopupGenericConfirm), QueueText);
        Assert.Equal("CLOSE APP", Popups.Get<PopupGenericConfirm>().titleField.Text);
    }

    [Fact]
    public void The_close_app_question_over_a_running_race_holds_it_until_cancelled()
    {
        using var level = new LevelFixture(server: "none");
        var game = level.Game;
        game.FramesUntil(() => RaceState.instance.raceRunning && !Popups.isThereAnyPopupShown, 600);
        var keys = new ScriptedInputSource();
        Input.Source = keys;
        RolvexGame.instance.showCloseAppDialog();
        var question = Popups.Get<PopupGenericConfirm>();
        game.FramesUntil(() => question.IsVisible() && !question.animating, 120);

        float clock = TimeManager.instance.raceTime;
        var player = RaceState.instance.selectedBall.Transform.Position;
        game.Frames(60);
        Assert.Equal(clock, TimeManager.instance.raceTime);
        Assert.Equal(player, RaceState.instance.selectedBall.Transform.Position);

        var cancel = question.GameObject.GetComponentsInChildren<Rolvex.Menu.UIOptionButton>().First(b => b.Transform.Parent.GameObject.Name == "No");
        game.Tap(keys, Startup.GameFixture.Centre(cancel), 2);
        game.FramesUntil(() => !question.IsVisible(), 120);
        game.Frames(30);
        Assert.True(TimeManager.instance.raceTime > clock);
        Assert.True(RaceState.instance.raceRunning);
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
    public void The_back_key_over_a_popup_leaves_it_on_screen_and_asks_nothing()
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
        Assert.True(Popups.IsPopupTypeShown<PopupGenericInfo>() && Popups.Get<PopupGenericInfo>().IsVisible());
        // a question queued behind it would come up later over whatever the race shows then
        Assert.Equal(new[] { typeof(PopupGenericInfo) }, Popups.Queue.Select(t => t.Type));

        // with the popup gone the key asks to quit
        Popups.Get<PopupGenericInfo>().dismiss();
        f.Game.FramesUntil(() => !Popups.isThereAnyPopupShown, 120);
        input.HoldKey(Input.EscapeKey);
        f.Game.Frames(2);
        input.ReleaseKey(Input.EscapeKey);
        f.Game.FramesUntil(() => Popups.IsPopupTypeShown<PopupQuit>(), 60);
    }

    /// <summary>"abc" typed into the debug popup's signature field, then Backspace held as the keyboard gives it: an edit, nothing else.</summary>
    static void TypeAndErase(GameFixture game, ScriptedInputSource keys)
    {
        var debug = Popups.Get<PopupDebug>();
        Assert.True(debug.IsVisible());
        var typing = new ScriptedTyping();
        TextInput.Source = typing;
        game.Tap(keys, GameFixture.Centre(debug.signature), 2);
        Assert.True(debug.signature.IsFocused);
        typing.Frames.Enqueue(new TextInputFrame("abc", 0, false));
        game.Frames(2);
        keys.HoldKey(Input.BackspaceKey);
        typing.Frames.Enqueue(new TextInputFrame("", 1, false));
        game.Frames(30);
        keys.ReleaseKey(Input.BackspaceKey);
        game.Frames(30);

        Assert.Equal("ab", debug.signature.Text);
        Assert.True(debug.IsVisible());
        Assert.DoesNotContain(Popups.Queue, t => t.Type == typeof(PopupQuit) || t.Type == typeof(PopupGenericConfirm));
    }

    [Fact]
    public void Backspace_in_the_debug_popups_text_field_in_a_race_edits_the_text_and_closes_nothing()
    {
        using var f = new LevelFixture();
        f.Game.FramesUntil(() => LevelFixture.Race.raceRunning && !Popups.isThereAnyPopupShown);
        var keys = new ScriptedInputSource();
        Input.Source = keys;
        RolvexGame.instance.showDebugMenu();
        f.Game.Frames(30);
        TypeAndErase(f.Game, keys);
        Assert.True(LevelFixture.Race.raceRunning);

        // the field let go, the key is the back key again
        Popups.Get<PopupDebug>().signature.Blur();
        keys.HoldKey(Input.BackspaceKey);
        f.Game.Frames(2);
        keys.ReleaseKey(Input.BackspaceKey);
        f.Game.FramesUntil(() => Popups.IsPopupTypeShown<PopupQuit>(), 60);
    }

    [Fact]
    public void Backspace_in_the_debug_popups_text_field_in_the_menu_edits_the_text_and_closes_nothing()
    {
        using var game = new GameFixture(boot: true);
        game.FramesUntil(() => Rolvex.Menu.RolvexMenu.instance != null && Rolvex.Menu.MenuBottomBar.instance != null, 1200);
        var keys = new ScriptedInputSource();
        Input.Source = keys;
        game.Frames(5);
        Popups.ClearAll();
        game.Frames(40);
        Rolvex.Menu.RolvexMenu.instance.showDebugMenu();
        game.Frames(30);
        TypeAndErase(game, keys);
    }
}
