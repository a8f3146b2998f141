/*
 * Follows the race's objectives button through the two popups that change it. In the first test a
 * scripted tap opens the objectives list, which hides the button until the list is dismissed. In
 * the second a won race brings up the next-race card, which shows the button disabled and must
 * repeat the HUD's track numbers, race index and crowns. Both tests wait for a popup to be visible
 * and no longer animating before they look at the button.
 */
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Tests.Startup;
using Xunit;

namespace Rolvex.Tests.GameFlow;

/// <summary>The race's objectives button as the objectives list and the next-race card leave it.</summary>
public class ObjectivesButtonTests
{
    [Fact]
    public void The_objectives_list_hides_the_button_that_opened_it_and_brings_it_back_when_tapped_away()
    {
        using var level = new LevelFixture();
        var game = level.Game;
        // An open popup could take the tap meant for the button, so the test waits for a running
        // race with no popup left.
        game.FramesUntil(() => LevelFixture.Race.raceRunning && !Popups.isThereAnyPopupShown);
        var input = new ScriptedInputSource();
        Input.Source = input;
        var button = AssetsManager.instance.objectivesBtn;
        Assert.True(button.GameObject.ActiveInHierarchy);

        game.Tap(input, GameFixture.Centre(button), 2);
        var list = Popups.Get<PopupObjectives>();
        game.FramesUntil(() => list.IsVisible() && !list.animating, 120);
        Assert.False(button.GameObject.ActiveInHierarchy);

        list.dismiss();
        // No frame runs after dismiss, so the button has to come back within that call.
        Assert.True(button.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_next_race_card_shows_the_button_unclickable_with_the_huds_progress_and_its_close_hides_it()
    {
        using var level = new LevelFixture();
        level.FinishRace(playerFirst: true);
        var card = Popups.Get<PopupNextRace>();
        level.Game.FramesUntil(() => Popups.IsPopupTypeShown<PopupNextRace>() && card.IsVisible() && !card.animating, 1200);
        var hud = AssetsManager.instance;
        var button = hud.objectivesBtn;
        Assert.True(button.GameObject.ActiveInHierarchy);
        Assert.False(button.button.Enabled);
        Assert.True(card.progressPanel.GameObject.ActiveInHierarchy && card.track_number.GameObject.ActiveInHierarchy);
        Assert.Equal((hud.track_number.Text, hud.track_number_next.Text), (card.track_number.Text, card.track_number_next.Text));
        Assert.Equal((hud.trackProgressPanel.raceIndex, hud.trackProgressPanel.totalTracks), (card.progressPanel.raceIndex, card.progressPanel.totalTracks));
        // The crowns are compared one by one in order, so the same number won in different races
        // would still fail.
        Assert.Equal(hud.trackProgressPanel.crowns.Select(c => c.ActiveSelf), card.progressPanel.crowns.Select(c => c.ActiveSelf));

        card.dismiss();
        Assert.False(button.GameObject.ActiveSelf);
        // The button is enabled again although hidden, so a later showing does not inherit the
        // card's unclickable state.
        Assert.True(button.button.Enabled);
    }
}
