/*
 * Covers the tutorial cards from two sides: level 0 is raced until its first trigger box opens the
 * speed card, and showTutorialPopup is called directly with an index in a running race. Either way
 * the card pauses the simulation and points at a power-up button of the HUD. Its tap resumes the
 * race and logs the tutorial as done, whereas ClearAllTutorials takes the card away with neither
 * effect. Indexes 0 to 4 each have their own card, and from 100 on the information card opens,
 * with the index less 100 choosing its text.
 */
using Xunit;
using Rolvex.Tests.Support;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Tests.Startup;
using Rolvex.Dialogs;
using Rolvex.Race;

namespace Rolvex.Tests.GameFlow;

public class TutorialCardTests
{
    [Fact]
    public void The_first_tutorial_box_stops_the_race_on_the_speed_card_whose_tap_resumes_it_and_reveals_the_speed_button()
    {
        using var level = new LevelFixture(level: 0);
        var game = level.Game;
        // The marbles have to roll to the trigger box first, hence the much longer limit than for
        // a card opened by a direct call.
        game.FramesUntil(() => Popups.IsPopupTypeShown<PopupTutorialSpeed>() && !Popups.Get<PopupTutorialSpeed>().animating, 3000);
        var card = Popups.Get<PopupTutorialSpeed>();
        var buttons = AssetsManager.instance.powerupButtons;
        Assert.True(SimulationControl.paused);
        Assert.Same(buttons[0], card.inGamePowerupButton);
        Assert.Equal(0, card.index);
        Assert.Contains(0, RolvexGame.instance.tutorialTriggers);
        // the ring circles the HUD button it teaches, drawn but not usable yet; the others stay hidden
        Assert.True(buttons[0].visible);
        Assert.False(buttons[1].visible);

        level.Press<PopupTutorialSpeed>("Tap");
        game.FramesUntil(() => !Popups.IsPopupTypeShown<PopupTutorialSpeed>(), 300);
        // The popup leaves the queue first; two more frames pass before the pause flag is read.
        game.Frames(2);
        Assert.False(SimulationControl.paused);
        Assert.True(buttons[0].visible);
        Assert.False(buttons[1].visible);
        Assert.Contains(game.Lines, l => l.Contains("Tutorial 0 done: tut_speed"));
    }

    /// <summary>
    /// Waits for the end of the opening animation too, so that a following tap meets a card at
    /// rest.
    /// </summary>
    static void WaitForCard<T>(GameFixture game) where T : PopupTutorialBase =>
        game.FramesUntil(() => Popups.IsPopupTypeShown<T>() && !Popups.Get<T>().animating, 3000);

    /// <summary>Taps the card where it says to, on its own text, through the input layer.</summary>
    static void TapTheCard(GameFixture game, ScriptedInputSource input, PopupTutorialBase card, string on) =>
        game.Tap(input, GameFixture.Centre(card.GameObject.FindInChildren(on).GetComponent<RectTransform>()), 2);

    /// <summary>
    /// Each row names a child object of the card. The tap lands on that object's centre through the
    /// input source instead of clicking a button in code, so it fails if the card's own texts or
    /// picture keep the tap from getting through.
    /// </summary>
    [Theory]
    [InlineData("TapToContinue")]
    [InlineData("Description")]
    [InlineData("PowerUp")]
    public void A_tap_on_the_card_itself_continues_the_race(string on)
    {
        using var level = new LevelFixture(level: 0, server: "none");
        var input = new ScriptedInputSource();
        // The source has to be installed before the tap, which is scripted on this same object.
        Input.Source = input;
        WaitForCard<PopupTutorialSpeed>(level.Game);
        var card = Popups.Get<PopupTutorialSpeed>();
        TapTheCard(level.Game, input, card, on);
        level.Game.FramesUntil(() => !card.IsVisible(), 120);
        level.Game.Frames(2);
        Assert.False(SimulationControl.paused);
        Assert.Contains(level.Game.Lines, l => l.Contains("Tutorial 0 done: tut_speed"));
    }

    /// <summary>Each index's card, the HUD button it points at and the button its tap reveals (-1: none).</summary>
    public static TheoryData<int, Type, int, int> Cards => new()
    {
        { 1, typeof(PopupTutorialJump), 1, 1 },
        { 2, typeof(PopupTutorialShrink), 2, 2 },
        { 3, typeof(PopupTutorialGhost), 3, -1 },
        { 4, typeof(PopupTutorialBrake), 3, 3 },
        { 100, typeof(PopupTutorialInfo), -1, -1 },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void A_tutorial_index_opens_its_card_on_its_button_and_the_tap_reveals_its_button(int index, Type card, int anchor, int revealed)
    {
        using var level = new LevelFixture();
        var game = level.Game;
        game.FramesUntil(() => RaceState.instance.raceRunning);
        var buttons = AssetsManager.instance.powerupButtons;
        // With every button hidden first, one that is visible at the end can only have been shown
        // by the card.
        foreach (var b in buttons) b.visible = false;

        RolvexGame.instance.showTutorialPopup(index);
        game.FramesUntil(() => Popups.IsPopupTypeShown(card) && !Popups.Get(card).animating, 120);
        var shown = (PopupTutorialBase)Popups.Get(card);
        Assert.True(SimulationControl.paused);
        // An anchor of -1 stands for a card without a button, which must then hold null.
        Assert.Same(anchor < 0 ? null : buttons[anchor], shown.inGamePowerupButton);

        shown.tapButton.ExecuteClick();
        game.FramesUntil(() => !shown.IsVisible(), 120);
        game.Frames(2);
        Assert.False(SimulationControl.paused);
        // A button is visible if the card pointed at it or revealed it. For index 3 that is button
        // 3 by its anchor alone; for index 100 both values are -1, which matches no position, so
        // all stay hidden.
        for (int i = 0; i < buttons.Length; i++) Assert.True((i == revealed || i == anchor) == buttons[i].visible, $"button {i}");
    }

    /// <summary>
    /// The values sit at the edges of the valid ranges: below 0, just past the last card at 4, and
    /// just before the information cards at 100.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    [InlineData(99)]
    public void Indexes_without_a_card_open_nothing(int index)
    {
        using var level = new LevelFixture();
        level.Game.FramesUntil(() => RaceState.instance.raceRunning);
        RolvexGame.instance.showTutorialPopup(index);
        level.Game.Frames(5);
        // Tests for the shared base class, so a card of whichever tutorial type would be caught.
        Assert.DoesNotContain(Popups.Queue, t => t.Type.IsSubclassOf(typeof(PopupTutorialBase)));
    }

    [ExpectsLoggedError("higher than list", "an information card past its texts is the case")]
    [Fact]
    public void Clearing_the_tutorials_removes_a_shown_card_without_its_completion_and_an_information_card_past_its_texts_keeps_its_text()
    {
        using var level = new LevelFixture();
        var game = level.Game;
        game.FramesUntil(() => RaceState.instance.raceRunning);
        var game1 = RolvexGame.instance;
        // The trigger is added by hand because the direct call passes no trigger box; without it
        // the later check for an empty collection could pass with nothing to clear.
        game1.tutorialTriggers.Add(2);
        game1.showTutorialPopup(2);
        game.FramesUntil(() => Popups.IsPopupTypeShown<PopupTutorialShrink>() && !Popups.Get<PopupTutorialShrink>().animating, 120);
        game1.ClearAllTutorials();
        game.Frames(40);
        Assert.False(Popups.Get<PopupTutorialShrink>().IsVisible());
        Assert.Empty(game1.tutorialTriggers);
        Assert.DoesNotContain(game.Lines, l => l.Contains("Tutorial 2 done"));
        // The race is still paused, since the resume belongs to the completion that was skipped.
        // Code that clears the cards cannot count on the race going on.
        Assert.True(SimulationControl.paused);

        // Index 150 asks for text 50, which is past the list: the error is logged and the
        // description keeps the first label.
        game1.showTutorialPopup(100 + 50);
        game.FramesUntil(() => Popups.IsPopupTypeShown<PopupTutorialInfo>(), 120);
        var info = Popups.Get<PopupTutorialInfo>();
        Assert.Equal(info.labels[0], info.description.Text);
        Assert.Contains(game.Lines, l => l.Contains("PopupTutorialInfo textIndex:50 higher than list"));
    }
}
