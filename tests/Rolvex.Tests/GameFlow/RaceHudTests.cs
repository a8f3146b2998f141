/*
 * Drives a level frame by frame through LevelFixture and compares the race HUD with the race state
 * behind it: power-up buttons, progress bar, crowns, marble renderers and bubbles. Each test opens
 * its own fixture and waits for raceRunning before it reads the HUD. The game objects are reached
 * through static instances, so they are read only while that test's fixture is alive.
 */
using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Race;
using Xunit;

namespace Rolvex.Tests.GameFlow;

/// <summary>The race screen's HUD in a level started from the menu: its power-up buttons, their taps and the progress bar.</summary>
public class RaceHudTests
{
    /// <summary>
    /// Looked up anew at each use, so a test gets the current level's instance and not one kept
    /// from an earlier fixture.
    /// </summary>
    static AssetsManager Assets => AssetsManager.instance;

    [Fact]
    public void TheButtonsTakeTheLoadoutChargeFromTheStartAndATapThroughTheInputFiresIt()
    {
        using var level = new LevelFixture();
        level.Game.FramesUntil(() => LevelFixture.Race.raceRunning);
        var buttons = Assets.powerupButtons;
        Assert.Equal(new[] { PowerupType.SPEED, PowerupType.JUMP, PowerupType.SHRINK, PowerupType.BRAKE }, buttons.Select(b => b.powerType));
        Assert.All(buttons, b => Assert.True(b.visible));
        var speed = buttons[0];
        // The first charge runs on StartChargeTime; after a restart the button switches to
        // ChargeTime, as checked further down.
        Assert.Equal(PowerUpButton.StartChargeTime(PowerupType.SPEED), speed.speed);

        // charging: not charged, fill shown, disabled tint; then charged, fill hidden, enabled tint
        level.Game.FramesUntil(() => !speed.charged, 5);
        Assert.True(speed.chargeUpImage.GameObject.ActiveSelf);
        Assert.False(speed.isEnabled);
        level.Game.FramesUntil(() => speed.charged, 120);
        Assert.False(speed.chargeUpImage.GameObject.ActiveSelf);
        Assert.True(speed.isEnabled);

        // cooldown after a use: the slot's full charge time, flashing while its effect would last
        speed.restart(0f);
        speed.showFlashing(true);
        Assert.Equal(PowerUpButton.ChargeTime(PowerupType.SPEED), speed.speed);
        level.Game.Frames(2);
        Assert.False(speed.charged);
        // Two frames after restart(0f) the charge must have left zero but still be at most one
        // hundredth, so a kept old charge would fail here.
        Assert.InRange(speed.charging, 0.001f, 0.01f);
        Assert.True(speed.flashingActive);
        level.Game.Frames(3);
        Assert.False(speed.flashingActive); // no speed booster runs on the marble: flashing ends after its first check

        var input = new ScriptedInputSource();
        Input.Source = input;
        var jump = buttons[1];
        // The button must be charged before the tap, or the later wait for it to be uncharged
        // would pass without any tap.
        level.Game.FramesUntil(() => jump.charged, 120);
        var r = jump.btn.GetComponent<RectTransform>().ScreenRect;
        input.PointerPosition = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        level.Game.Frames(1);
        // Press and release are set on separate frames, so one frame sees the pointer down; the
        // release is picked up by the frames of the wait below.
        input.PointerDown = true;
        level.Game.Frames(1);
        input.PointerDown = false;
        // the tap reaches the player's power-up manager: the marble jumps and the button starts its cooldown
        level.Game.FramesUntil(() => !jump.charged, 30);
        Assert.Equal(PowerUpsManager.Cooldown(PowerupType.JUMP), jump.speed);
        Assert.Equal(1, RolvexGame.instance.powerupsManager.powerupUsageCounter[(int)PowerupType.JUMP]);
        // The restart of the speed button above went to the button directly, not through the
        // manager, so it does not count as a use.
        Assert.Equal(0, RolvexGame.instance.powerupsManager.powerupUsageCounter[(int)PowerupType.SPEED]);
        Assert.Equal(PowerUpsManager.Cooldown(PowerupType.SPEED), speed.speed);
    }

    [Fact]
    public void TheProgressBarFollowsThePlayersStepAlongThePathGraph()
    {
        using var level = new LevelFixture();
        level.Game.FramesUntil(() => LevelFixture.Race.raceRunning);
        var player = LevelFixture.Race.selectedBall;
        int steps = LevelFixture.Race.current_level.maxSteps;
        // Past a tenth of the path the expected fill is about 0.02, which two decimals can tell
        // from an empty bar: step 21 of 200 gives 0.021.
        level.Game.FramesUntil(() => player.step > steps / 10, 1200);
        var bar = Assets.trackProgressPanel.bar;
        level.Game.Frames(1);
        // One race fills a fifth of the bar, so the step's share of the path is scaled by 0.2.
        Assert.Equal(0.2f * player.step / steps, bar.FillAmount, 2);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ThePlayersFinishMovesTheProgressOnAndOnlyAWinLightsTheRacesCrown(int marblesAhead)
    {
        using var level = new LevelFixture();
        level.Game.FramesUntil(() => LevelFixture.Race.raceRunning);
        var race = LevelFixture.Race;
        var player = race.selectedBall;
        var others = race.balls_fallingdown.Where(b => b != player && !b.isDecoy).ToList();
        // Finishing order decides the place: with one marble ahead the calls go to others[0], the
        // player, then the rest. No frame runs before the checks, so these calls and terminateRace
        // must update the panel themselves.
        foreach (var b in others.Take(marblesAhead).Append(player).Concat(others.Skip(marblesAhead)).ToList()) b.finishLineReached();
        race.terminateRace();

        var panel = Assets.trackProgressPanel;
        Assert.Equal(1, panel.raceIndex);
        Assert.Equal(0.2f, panel.bar.FillAmount, 3);
        // The crown lit by a win is at index 1, the same as raceIndex; with a marble ahead all six
        // stay dark.
        Assert.Equal(new[] { false, marblesAhead == 0, false, false, false, false }, panel.crowns.Select(c => c.ActiveSelf));
        Assert.Equal("#" + (marblesAhead + 1), race.finishLineManager.localPlayerRow.position.Text);
    }

    [Fact]
    public void HidingTheMarblesHidesEveryRacingRendererAndItsIndicatorsAndNothingChangesOnceTheRaceIsOver()
    {
        using var level = new LevelFixture();
        level.Game.FramesUntil(() => LevelFixture.Race.raceRunning);
        level.Game.Frames(30);
        var race = LevelFixture.Race;
        Assets.ShowAllBallsRenderers(false);
        Assert.All(race.balls.Where(b => b.racing), b => Assert.False(b.meshRenderer().Enabled || (b.specular?.ActiveSelf ?? false)));
        Assert.False(race.youBubble.shown || race.starBubble.shown || race.skullBubble.shown);
        Assets.ShowAllBallsRenderers(true);
        Assert.All(race.balls.Where(b => b.racing), b => Assert.True(b.meshRenderer().Enabled));
        Assert.True(race.youBubble.shown);

        level.FinishRace(playerFirst: true);
        // ToList takes the values now; a lazy query would be read after the call and compare the
        // new state with itself.
        var before = race.balls.Select(b => b.meshRenderer().Enabled).ToList();
        Assets.ShowAllBallsRenderers(false);
        Assert.Equal(before, race.balls.Select(b => b.meshRenderer().Enabled));
    }
}
