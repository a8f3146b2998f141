/*
 * Plays whole levels to their end by deciding who finishes each race, and taps the popups that
 * follow with a scripted input source. One test loses the tutorial's second race, gives up and
 * replays it to the win; the other wins level 1 while nothing is unlocked. Both finish back in the
 * menu, where the unlocked level must agree in memory and in the saved profile.
 */
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Race;
using Xunit;
using Levels = global::Rolvex.Economy.Progression;
using static Rolvex.scenes.MainGameFlow;

namespace Rolvex.Tests.GameFlow;

/// <summary>
/// A new player's way through the tutorial and out of it, tapped through the input layer: no lost race leaves the
/// tutorial behind unplayed, and no first win of a level goes uncounted.
/// </summary>
public class TutorialProgressTests
{
    [Fact]
    public void A_lost_tutorial_race_given_up_shows_the_tutorials_card_whose_replay_plays_the_tutorial_from_its_first_race_and_its_win_unlocks_level_one()
    {
        using var f = new LevelFixture(level: 0, server: "none");
        var input = new ScriptedInputSource();
        Input.Source = input;
        // One win before the loss moves the tutorial past its first race, so the race index of 0
        // after the replay proves a restart.
        f.FinishRace(playerFirst: true);
        f.WaitState(RACE);
        f.FinishRace(playerFirst: false);
        f.Tap<PopupGameOver>(input, "GiveUp");

        f.Game.FramesUntil(() => Popups.IsPopupTypeShown<PopupStartLevel>() && !Popups.Get<PopupStartLevel>().animating, 600);
        var card = Popups.Get<PopupStartLevel>();
        Assert.Equal((0, "TUTORIAL"), (card.level, card.title.Text));
        Assert.All(card.objectives, o => Assert.False(o.GameObject.ActiveSelf));
        f.Tap<PopupStartLevel>(input, "Replay2");

        f.WaitState(RACE);
        Assert.Equal((Track.LevelType.TUTORIAL, 0, 0), (LevelFixture.Race.current_level.type, Levels.ActiveLevel, Levels.RaceIndex));
        Assert.Equal(6, LevelFixture.Race.balls_fallingdown.Count);
        // All five races are won again. The fifth is followed by the congratulation card instead
        // of another race, so only the first four wait for one.
        for (int race = 0; race < 5; race++)
        {
            f.FinishRace(playerFirst: true);
            if (race < 4) f.WaitState(RACE);
        }
        f.Tap<PopupCongratsTutorial>(input, "Ok");
        f.Game.FramesUntil(() => RolvexMenu.instance != null, 1200);
        Assert.Equal((1, 1), (Levels.LastUnlockedLevel, User.ReadSavedProgressionLevel()));
        Assert.DoesNotContain(f.Game.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal) && l.Contains("objectives", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_won_before_its_turn_counts_as_its_first_win_and_unlocks_the_next_level()
    {
        using var f = new LevelFixture(level: 1, server: "none");
        var input = new ScriptedInputSource();
        Input.Source = input;
        // the tutorial was never won: nothing is unlocked yet
        Levels.LastUnlockedLevel = 0;
        // Memory and save are both set back, because both are compared at the end.
        User.SaveCurrentProgressionLevel(0);
        f.WinAllRaces();
        f.WaitState(LEVEL_WON);
        f.Tap<PopupStartLevel>(input, "Next");
        // The coin wheel stands between the won level and the menu: it is skipped, then its coins
        // are collected.
        f.Tap<PopupWheelCoins>(input, "Skip");
        f.Tap<PopupWheelCoins>(input, "Collect");
        f.Game.FramesUntil(() => RolvexMenu.instance != null, 1200);
        // Winning level 1 takes the unlocked level from 0 straight to 2, although the tutorial is
        // still not won.
        Assert.Equal((2, 2), (Levels.LastUnlockedLevel, User.ReadSavedProgressionLevel()));
    }
}
