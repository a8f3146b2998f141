/*
 * Tests a timer pin by itself, taken out of the timer-pins block. Pin builds it with a type and an
 * elapsed time; the look and colour tests read its fields directly, while RollInto places it
 * before two marbles on a flat track, runs the physics for a second and hands back both marbles.
 * The touch tests then read the power-up state of the marble that stood in the pin's lane.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;
using Rolvex.Tests.Powerups;
using Xunit;
using static Rolvex.PowerupType;

namespace Rolvex.Tests.Obstacles;

/// <summary>The power-up pin: its looks by type, its time and what it fires on the marble that touches it.</summary>
public class TimerPinTests
{
    /// <summary>A pin of the timer-pins block's template, standing in lane 0 of the flat track 1.5 ahead of the marbles.</summary>
    static TimerPin Pin(PowerupType type, float elapsed)
    {
        var block = Templates.Instantiate("SHUFFLER_TIMER_PINS");
        var pin = block.GetComponentsInChildren<TimerPin>(true).First();
        // The pin must leave its parent before the block is destroyed, or it would be destroyed
        // along with it.
        pin.Transform.SetParent(null);
        pin.Transform.Position = new Vector3(0f, 0.1f, 1.5f);
        GameObject.DestroyImmediate(block);
        pin.elapsedTime = elapsed;
        pin.setType(type);
        pin.manager = new PowerUpsManager();
        return pin;
    }

    public static TheoryData<PowerupType, string> Looks => new()
    {
        { SPEED, "speed" }, { JUMP, "jump" }, { SHRINK, "shrink" }, { GHOST, null }, { INVALID, null },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void The_type_shows_its_own_look_only(PowerupType type, string look)
    {
        using var w = new ObstacleWorld();
        var pin = Pin(type, 0f);
        // Reads the active flag of the four looks together, so a second one left on would fail as
        // surely as a wrong one.
        var shown = new[] { pin.jump, pin.shrink, pin.time, pin.speed }.Where(g => g.ActiveSelf).Select(g => g.Name).ToList();
        if (look == null)
        {
            Assert.Empty(shown);
            Assert.Null(pin.pin);
            Assert.True(w.Engine.Logged(LogLevel.Info, "Type was not found"));
            return;
        }
        Assert.Equal(new[] { look }, shown);
        Assert.Equal(look, pin.pin.Name);
        Assert.Same(pin.pin.Transform.GetChild(0).GameObject, pin.icon);
    }

    [Fact]
    public void The_colour_follows_half_seconds_of_time_up_to_five()
    {
        using var w = new ObstacleWorld();
        var pin = Pin(SPEED, 0f);
        // The select has side effects: each step adds to the same pin, giving 0.4, 0.6, 1.5, 2.6,
        // 3.6 and 6.6 s. Whole half seconds make 0, 1, 3 and 5, and the 7 and 13 that follow are
        // held at 5. The time itself is not capped.
        var colours = new[] { 0.4f, 0.2f, 0.9f, 1.1f, 1f, 3f }.Select(t => { pin.increaseTime(t); return (pin.elapsedTime, pin.colour); }).ToList();
        Assert.Equal(new[] { 0, 1, 3, 5, 5, 5 }, colours.Select(c => c.colour));
        Assert.Equal(6.6f, pin.elapsedTime, 3);
    }

    /// <summary>The player's marble, or a computer marble, rolls into a pin of the type; what its power-ups show a second later.</summary>
    static (Ball hit, Ball other) RollInto(PowerupType type, float elapsed, bool player)
    {
        var track = new FlatTrack();
        // The marble made first is the player's. Whichever marble is placed at 0 meets the pin,
        // and the other stands at -4, out of its way.
        var first = track.Marble(player ? 0f : -4f);
        var second = track.Marble(player ? -4f : 0f);
        TrackTemplates.RegisterAll();
        Pin(type, elapsed);
        track.Run(1f);
        return player ? (first, second) : (second, first);
    }

    [Theory]
    [InlineData(SPEED, 0f)]
    [InlineData(SHRINK, TimerPin.MAX_TIME)]
    [InlineData(JUMP, TimerPin.MAX_TIME)]
    public void The_players_marble_touching_the_pin_gets_its_power_up(PowerupType type, float elapsed)
    {
        var (ball, _) = RollInto(type, elapsed, player: true);
        switch (type)
        {
            case SPEED: Assert.True(ball.powerups.isSpeedBoosterActive); break;
            case SHRINK: Assert.True(ball.powerups.isShrinked); break;
            default: Assert.True(ball.powerups.IsJumpingTimerRunning, $"marble at {ball.getRigibody().Position}"); break;
        }
    }

    [Theory]
    [InlineData(SPEED)]
    [InlineData(SHRINK)]
    [InlineData(JUMP)]
    public void A_computer_marble_touching_the_pin_gets_nothing(PowerupType type)
    {
        var (ball, _) = RollInto(type, TimerPin.MAX_TIME, player: false);
        Assert.False(ball.powerups.isSpeedBoosterActive || ball.powerups.isShrinked);
        // A jump is judged by height here: a marble still under 1 after the second has not been
        // thrown up by the pin.
        Assert.True(ball.getRigibody().Position.Y < 1f);
    }
}
