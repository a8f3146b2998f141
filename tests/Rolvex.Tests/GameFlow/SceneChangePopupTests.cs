using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Race;
using Rolvex.Tests.Startup;
using Xunit;

namespace Rolvex.Tests.GameFlow;

/// <summary>Popups belong to the scene that queued them: leaving it drops what it queued, and each dropped request's completion runs.</summary>
public class SceneChangePopupTests
{
    [Fact]
    public void Leaving_the_menu_drops_its_queued_popups_and_runs_their_completions()
    {
        using var game = new GameFixture(boot: true);
        game.MenuUnderScriptedInput();
        var done = new List<string>();
        PopupGenericInfo.show("NOTE", "on screen", "OK", () => done.Add("info"), false);
        PopupGenericConfirm.show("CLOSE APP", "waiting behind", "OK", "Cancel", () => done.Add("yes"), () =>
        {
            done.Add("no");
            // a popup its completion asks for belongs to the leaving scene too
            PopupGenericInfo.show("CHAINED", "", "OK", () => done.Add("chained"), false);
        });
        game.Frames(30);
        Assert.Equal(new[] { typeof(PopupGenericInfo), typeof(PopupGenericConfirm) }, Popups.Queue.Select(t => t.Type));

        var menu = RolvexMenu.instance;
        StaticSceneLoader.LoadScene(RolvexMenu.SCENE);
        game.FramesUntil(() => RolvexMenu.instance != null && RolvexMenu.instance != menu, 1200);
        game.Frames(60);

        Assert.Equal(new[] { "info", "no", "chained" }, done);
        Assert.DoesNotContain(Popups.Queue, t => t.Type == typeof(PopupGenericInfo) || t.Type == typeof(PopupGenericConfirm));
        Assert.False(Popups.Get<PopupGenericConfirm>().IsVisible());
        Assert.False(Popups.Get<PopupGenericInfo>().IsVisible());
    }
}
