/*
 * Boots the game into the massive race and compares screen rectangles, to check that the HUD
 * leaves the betting popup's buttons clear. The order matters: the menu must exist, the massive
 * level is made active, and then the game scene is loaded. Rectangles are read after the popup has
 * stopped animating and ten more frames have run.
 */
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Tests.Startup;
using Xunit;

namespace Rolvex.Tests.GameFlow;

/// <summary>The booted game's massive race while its betting screen is up, over the race HUD.</summary>
public class MassiveBettingHudTests
{
    [Fact]
    public void The_HUD_s_power_up_slots_are_hidden_and_no_shown_HUD_button_lies_under_the_betting_screen_s_buttons()
    {
        using var game = new GameFixture(boot: true);
        game.FramesUntil(() => RolvexMenu.instance != null, 1200);
        // the menu's massive entry, past its server query and curtain
        Rolvex.Economy.Progression.ActiveLevel = Rolvex.Economy.Progression.MASSIVE_LEVEL_NUMBER;
        StaticSceneLoader.LoadScene(RolvexGame.SCENE);
        game.FramesUntil(() => RolvexGame.instance != null && Popups.instance != null
            && Popups.Get<PopupSelectGroup>() is { } p && p.IsVisible() && !p.animating, 1200);
        game.Frames(10);
        var betting = Popups.Get<PopupSelectGroup>();
        Assert.True(betting.IsVisible());

        var hud = AssetsManager.instance;
        Assert.All(hud.powerupButtons, b => Assert.False(b.GameObject.ActiveInHierarchy, b.GameObject.Name));
        // A button counts as shown if it is active in the hierarchy and its own Image has some
        // alpha; one without an Image is left out.
        static bool Shown(UIOptionButton b) => b.GameObject.ActiveInHierarchy && b.GetComponent<Image>() is { } i && i.Color.A > 0f;
        var own = betting.GameObject.GetComponentsInChildren<UIOptionButton>().Where(Shown).Select(b => b.GetComponent<RectTransform>().ScreenRect).ToList();
        // Without this check an empty list would let the overlap loop pass with nothing compared.
        Assert.NotEmpty(own);
        foreach (var b in hud.safeArea.GameObject.GetComponentsInChildren<UIOptionButton>().Where(Shown))
        {
            var r = b.GetComponent<RectTransform>().ScreenRect;
            // A null intersection, or one without width or height, is accepted, so buttons that
            // merely share an edge pass; an overlap of 2 by 1 fails.
            Assert.DoesNotContain(own, o => o.Intersect(r) is { } both && both.Width > 0f && both.Height > 0f);
        }
    }
}
