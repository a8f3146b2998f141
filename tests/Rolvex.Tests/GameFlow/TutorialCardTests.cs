using Xunit;
using Rolvex.Core;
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
        game.FramesUntil(() => Popups.IsPopupTypeShown<PopupTutorialSpeed>() && !Popups.Get<PopupTutorialSpeed>().animating, 3000);
        var card = Popups.Get<PopupTutorialSpeed>();
        var buttons = AssetsManager.instance.powerupButtons;
        Assert.True(SimulationControl.paused);
        Assert.Same(buttons[0], card.inGamePowerupButton);
        Assert.Equal(0, card.index);
        Assert.Contains(0, RolvexGame.instance.tutorialTriggers);
        Assert.False(buttons[0].visible);

        level.Press<PopupTutorialSpeed>("Tap");
        game.FramesUntil(() => !Popups.IsPopupTypeShown<PopupTutorialSpeed>(), 300);
        game.Frames(2);
        Assert.False(SimulationControl.paused);
        Assert.True(buttons[0].visible);
        Assert.False(buttons[1].visible);
    }
}
