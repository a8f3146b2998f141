using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Levels = global::Rolvex.Economy.Progression;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Tests.Startup;
using Xunit;

namespace Rolvex.Tests.GameFlow;

/// <summary>The massive race's betting screen while no recording can be had (offline): the back key is its way out.</summary>
public class MassiveBettingBackKeyTests
{
    static PopupSelectGroup Betting => Popups.Get<PopupSelectGroup>();

    static UIOptionButton Button(BasePopup popup, string name) =>
        popup.GameObject.GetComponentsInChildren<UIOptionButton>().First(b => b.IsActiveAndEnabled && b.Transform.Parent.GameObject.Name == name);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_back_key_asks_to_abandon_over_the_betting_screen_and_leaving_keeps_the_coins(bool leave)
    {
        using var game = new GameFixture(boot: true, server: "none");
        var keys = game.MenuUnderScriptedInput();
        int coins = Inventory.coins;
        Levels.ActiveLevel = Levels.MASSIVE_LEVEL_NUMBER;
        StaticSceneLoader.LoadScene(RolvexGame.SCENE);
        game.FramesUntil(() => RolvexGame.instance != null && Betting is { } p && p.IsVisible() && !p.animating, 1200);
        // the downloads fail one after another
        game.FramesUntil(() => Betting.failedAttempts >= 2, 600);
        int owned = global::Rolvex.Race.RaceState.MASSIVE_TOTAL_BALLS - Betting.ballsAvailable.Count;
        // a download that came through after all: the recording of this race, not of the next one
        if (leave) global::Rolvex.Race.SimulationControl.payload = new byte[] { 1, 2, 3 };

        BackKeyTests.Escape(keys, 9);
        var question = Popups.Get<PopupGenericConfirm>();
        Assert.True(Popups.IsPopupTypeShown<PopupGenericConfirm>() && question.IsVisible(), string.Join(",", Popups.Queue.Select(t => t.Type.Name)));
        Assert.Equal("ABANDON RACE", question.titleField.Text);
        Assert.False(Betting.IsVisible());

        game.Tap(keys, GameFixture.Centre(Button(question, leave ? "Yes" : "No")), 2);
        if (leave)
        {
            // the betting screen does not come back while the race is left
            var betting = Betting;
            game.FramesUntil(() => !question.IsVisible(), 120);
            game.Frames(1);
            Assert.True(betting.IsDestroyed || !betting.IsVisible());
            Assert.DoesNotContain(Popups.Queue, t => t.Type == typeof(PopupSelectGroup));
            game.FramesUntil(() => RolvexMenu.instance != null, 1200);
            game.Frames(30);
            Assert.Equal(coins, Inventory.coins);
            Assert.DoesNotContain(Popups.Queue, t => t.Type == typeof(PopupSelectGroup));
            // the next race (a time trial without a ghost, say) does not play the left race's recording
            Assert.Null(global::Rolvex.Race.SimulationControl.payload);
        }
        else
        {
            // the betting goes on where it was, and the downloads are tried again
            game.FramesUntil(() => Betting.IsVisible() && !Betting.animating, 120);
            Assert.True(global::Rolvex.Race.RaceState.MASSIVE_TOTAL_BALLS - Betting.ballsAvailable.Count >= owned);
            int failed = Betting.failedAttempts;
            game.FramesUntil(() => Betting.failedAttempts > failed, 600);
            Assert.Equal(coins, Inventory.coins);
        }
    }
}
