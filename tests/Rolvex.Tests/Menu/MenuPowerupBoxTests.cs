/*
 * Exercises the tower's power-up boxes on hand-built objects, without the menu scene: what a box
 * reveals for its order and episode, how a cycling box stops for a marble, and how long it holds
 * one. PopupHarness is opened first in each test and supplies the frames and popups. Passing a
 * marble to ballGoesIn freezes and hides it; it is released when the info popup is dismissed or,
 * where there is no power-up, after two seconds.
 */
using System.Numerics;
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Race;
using Rolvex.Tests.Dialogs;
using Xunit;
using Levels = Rolvex.Economy.Progression;

namespace Rolvex.Tests.Menu;

public class MenuPowerupBoxTests
{
    /// <summary>A box with its blank cover, question mark, seven screens and an icon per power-up.</summary>
    static MenuPowerupBox Box(int id, bool looping)
    {
        var go = new GameObject("PowerupBox");
        var box = go.AddComponent<MenuPowerupBox>();
        box.meshScreen = new GameObject("Screen", go.Transform);
        box.meshQuestionMark = new GameObject("QuestionMark", go.Transform);
        box.screens = Enumerable.Range(0, 7).Select(i => new GameObject("Screen" + i, go.Transform)).ToArray();
        // Screens and icons start hidden, so one found active later was switched on by the box
        // itself.
        foreach (var s in box.screens) s.SetActive(false);
        box.icons = Enumerable.Range(0, (int)PowerupType.TOTAL).Select(i => new GameObject("Icon" + i, go.Transform)).ToArray();
        foreach (var i in box.icons) i.SetActive(false);
        box.id = id;
        box.looping = looping;
        return box;
    }

    static Ball Marble()
    {
        MarbleTemplate.Register();
        var ball = Templates.Instantiate(MarbleTemplate.NAME).GetComponent<Ball>();
        // A velocity with two unlike, non-zero parts lets a test recognise it when the box gives
        // it back.
        ball.getRigibody().Velocity = new Vector3(0, -1, 2);
        return ball;
    }

    /// <summary>
    /// Orders 0 and 1 have a power-up in episodes 0 to 3; the last two rows step just outside, to
    /// order 2 and to episode 4, and expect a blank box.
    /// </summary>
    public static TheoryData<int, int, PowerupType, int> Keys => new()
    {
        // box order, episode, power-up shown, screen (−1: still blank)
        { 0, 0, PowerupType.DECOY, MenuPowerupBox.GREEN }, { 1, 0, PowerupType.BRICK_WALL, MenuPowerupBox.PURPLE },
        { 0, 1, PowerupType.RAM, MenuPowerupBox.RED }, { 1, 1, PowerupType.GHOST, MenuPowerupBox.YELLOW },
        { 0, 2, PowerupType.BOMB, MenuPowerupBox.RED }, { 1, 2, PowerupType.SHOCKWAVE, MenuPowerupBox.RED },
        { 0, 3, PowerupType.EMP, MenuPowerupBox.RED }, { 1, 3, PowerupType.SHIELD, MenuPowerupBox.BLUE },
        { 2, 0, PowerupType.INVALID, -1 }, { 0, 4, PowerupType.INVALID, -1 },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void ABoxRevealsThePowerUpOfItsOrderAndEpisode(int id, int episode, PowerupType shown, int screen)
    {
        using var h = new PopupHarness();
        Levels.CurrentEpisode = episode;
        var box = Box(id, false);
        box.refreshIcon();
        Assert.Equal((shown, screen), (box.powerup, box.shownScreen));
        // FindIndex gives the first active icon, or −1 if none is, which is the answer wanted for
        // INVALID.
        Assert.Equal(shown == PowerupType.INVALID ? -1 : (int)shown, Array.FindIndex(box.icons, i => i.ActiveSelf));
    }

    [Fact]
    public void ACyclingBoxStopsOnItsPowerUpWhenTheMarbleRollsInAndShowsItsInfoBeforeLettingItGo()
    {
        using var h = new PopupHarness();
        Levels.CurrentEpisode = 0;
        var box = Box(1, true);
        // the 0.7 s delay counts down only in the frames in which the screen changes (about 42 changes of 0.1 s)
        h.Game.Frames(240);
        Assert.Equal(-1, box.shownScreen);
        // The first 240 frames are 4 s, short of the delay's 42 × 0.1 = 4.2 s; these 80 bring the
        // total to about 5.3 s, when the screens are cycling.
        h.Game.Frames(80);
        var seen = new HashSet<int>();
        // One second holds about ten screen changes, so at least five of the seven screens should
        // turn up.
        for (int i = 0; i < 60; i++) { h.Game.Frames(1); seen.Add(box.shownScreen); }
        Assert.True(seen.Count >= 5, "the screens cycle");

        var ball = Marble();
        box.ballGoesIn(ball);
        Assert.Equal((true, false), (ball.isKinematic(), ball.visible));
        // the stop count-down too runs only in the frames in which the screen changes
        h.Game.Frames(50);
        // The power-up is already recorded as acquired and noted for the player before its popup
        // opens.
        Assert.Equal((PowerupType.BRICK_WALL, MenuPowerupBox.PURPLE, true), (box.powerup, box.shownScreen, box.newPowerAdquired));
        Assert.Contains(((int)PowerupType.BRICK_WALL).ToString(), User.ReadPowersNotifications());
        Assert.False(Popups.isThereAnyPopupShown);

        var info = h.Shown<PopupPowerupInfo>(200);
        Assert.Equal(PowerupType.BRICK_WALL, info.powerup);
        Assert.Same(ball, box.ball);
        info.dismiss();
        h.Settle();
        Assert.Null(box.ball);
        // The marble leaves with the velocity it had on entering, not from rest.
        Assert.Equal((false, true, new Vector3(0, -1, 2)), (ball.isKinematic(), ball.visible, ball.getRigibody().Velocity));
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(0, true)]
    public void AMarbleInABoxWithoutAPowerUpGoesOnAfterTwoSecondsAndARevealedBoxOnlyShowsItsInfo(int id, bool revealed)
    {
        using var h = new PopupHarness();
        Levels.CurrentEpisode = 0;
        var box = Box(id, false);
        // Revealing the box beforehand means the marble finds nothing new: the popup opens, yet no
        // power-up is acquired and no notification is stored.
        if (revealed) box.refreshIcon();
        var ball = Marble();
        box.ballGoesIn(ball);
        // The two checks straddle the two-second hold: 110 frames are about 1.83 s, and 15 more
        // make 2.08 s.
        h.Game.Frames(110);
        Assert.Same(ball, box.ball);
        h.Game.Frames(15);
        Assert.Equal(revealed, Popups.IsPopupTypeShown<PopupPowerupInfo>());
        Assert.Equal(!revealed, box.ball == null);
        Assert.False(box.newPowerAdquired);
        Assert.Empty(User.ReadPowersNotifications());
    }
}
