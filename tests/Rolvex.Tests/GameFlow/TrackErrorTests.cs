using Rolvex.Core;
using Rolvex.Tests.Support;
using Rolvex.Dialogs;
using Rolvex.Menu;
using Rolvex.Online;
using Xunit;

namespace Rolvex.Tests.GameFlow;

/// <summary>A level whose master line does not build, started from its level card.</summary>
public class TrackErrorTests
{
    [Theory]
    // a segment that does not exist: the list stops after the start and the first segment, with no finish
    [InlineData("14.99999.190", false)]
    // a second end: the list built before it runs from the start to the finish and is raced
    [InlineData("14.303.128.190.190", true)]
    [ExpectsLoggedError("segment", "the failing signature lists are the case")]
    public void A_list_that_fails_is_raced_only_from_a_start_to_a_finish_else_the_menu_says_the_track_failed(string line, bool raced)
    {
        using var f = new LevelFixture(server: GameServerAddress.OFFLINE, waitForRace: false,
            beforePlay: () => LevelsManager.instance.tracks_signatures[0] = line);
        if (raced)
        {
            f.WaitState(scenes.MainGameFlow.RACE);
            // the start, the line's four segments and the second end, which the marbles never reach
            Assert.Equal(new[] { "47", "14", "303", "128", "190", "190" },
                LevelFixture.Race.current_level.GameObject.GetComponentsInChildren<Segment>().Select(s => s.id));
            return;
        }
        f.Game.FramesUntil(() => RolvexMenu.instance != null && Popups.IsPopupTypeShown<PopupGenericInfo>() && Popups.Get<PopupGenericInfo>().IsVisible(), 1200);
        var info = Popups.Get<PopupGenericInfo>();
        Assert.Equal(RolvexGame.TRACK_ERROR_TITLE, info.titleField.Text);
        Assert.Null(RolvexGame.instance);
    }
}
