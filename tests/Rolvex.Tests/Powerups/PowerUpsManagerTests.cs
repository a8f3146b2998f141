using Rolvex.Race;
using Rolvex.Tests.Fx;
using Xunit;
using static Rolvex.PowerupType;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Tests.Powerups;

public class PowerUpsManagerTests
{
    /// <summary>
    /// Order counts as well as content: up to level 36 the kinds stand in the order they open,
    /// while at 37 the list is the values 0 to 16 in number order.
    /// </summary>
    public static TheoryData<int, PowerupType[]> OpenKinds() => new()
    {
        { 2, new[] { SPEED, SHRINK, JUMP, BRAKE } },
        { 3, new[] { SPEED, SHRINK, JUMP, BRAKE, DECOY } },
        { 31, new[] { SPEED, SHRINK, JUMP, BRAKE, DECOY, BRICK_WALL, RAM, GHOST, BOMB, SHOCKWAVE } },
        { 32, new[] { SPEED, SHRINK, JUMP, BRAKE, DECOY, BRICK_WALL, RAM, GHOST, BOMB, SHOCKWAVE, EMP } },
        { 36, new[] { SPEED, SHRINK, JUMP, BRAKE, DECOY, BRICK_WALL, RAM, GHOST, BOMB, SHOCKWAVE, EMP, SHIELD } },
        { 37, Enumerable.Range(0, 17).Select(i => (PowerupType)i).ToArray() },
    };

    [Theory]
    [MemberData(nameof(OpenKinds))]
    public void Kinds_open_in_unlock_order_and_all_seventeen_from_level_37(int lastUnlocked, PowerupType[] expected)
    {
        Rolvex.Economy.Progression.LastUnlockedLevel = lastUnlocked;
        Assert.Equal(expected, PowerUpsManager.GetPowerupsAvailableByProgression());
        // The list and the per-kind levels are separate answers that must agree: a kind listed as
        // open may not report a higher unlock level.
        foreach (var k in expected.Where(k => k != COOLDOWN_REDUCTION)) Assert.True(PowerUpsManager.GetPowerupAvailableLevel(k) <= lastUnlocked);
    }

    /// <summary>
    /// 37 is also the answer for TOTAL and INVALID, so asking about a value that is no real kind
    /// returns a level instead of failing.
    /// </summary>
    [Theory]
    [InlineData(COOLDOWN_REDUCTION, 37)]
    [InlineData(TOTAL, 37)]
    [InlineData(INVALID, 37)]
    [InlineData(SLIME_TRAIL, 37)]
    [InlineData(SPEED, 0)]
    [InlineData(BOMB, 22)]
    [InlineData(SHIELD, 36)]
    public void Unlock_level_of_a_kind(PowerupType kind, int level) => Assert.Equal(level, PowerUpsManager.GetPowerupAvailableLevel(kind));

    /// <summary>
    /// For episodes 0 to 2 the limit is 2 × (episode + 1); from episode 3 on, 99999 amounts to no
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 4)]
    [InlineData(2, 6)]
    [InlineData(3, 99999)]
    [InlineData(9, 99999)]
    public void Action_boxes_serve_fewer_entries_in_the_first_episodes(int episode, int limit)
    {
        Rolvex.Economy.Progression.CurrentEpisode = episode;
        Assert.Equal(limit, PowerUpsManager.GetAITriggerBoxLimit());
        // The episode is static and would carry over into later tests, so it goes back to 0.
        Rolvex.Economy.Progression.CurrentEpisode = 0;
    }

    /// <summary>
    /// Two sets of counts work together: saveCurrentValues keeps the running ones aside, restore
    /// brings them back and reset zeroes both.
    /// </summary>
    [Fact]
    public void Usage_counts_are_saved_at_a_track_start_restored_at_a_restart_and_cleared_for_the_menu()
    {
        var m = new PowerUpsManager();
        m.increaseTimesUsedCounter(SPEED);
        m.saveCurrentValues();
        m.increaseTimesUsedCounter(SPEED);
        m.increaseTimesUsedCounter(JUMP);
        // One SPEED before the save and one after make 2 uses. Restoring drops the later one and
        // the JUMP, which leaves 1 and 0.
        Assert.Equal(999999999 - 2, m.getAmountLeft(SPEED));
        m.restore();
        Assert.Equal(1, m.powerupUsageCounter[(int)SPEED]);
        Assert.Equal(0, m.powerupUsageCounter[(int)JUMP]);
        m.reset();
        Assert.All(m.powerupUsageCounter.Concat(m.powerupPREVUsageCounter), n => Assert.Equal(0, n));
    }

    /// <summary>The player's marble with a loadout on the stand-in buttons, a sound manager and a power-up log.</summary>
    static (FlatTrack, Ball, PowerUpsManager, PowerupButtonsStandIn, PowerupLog) Player(params PowerupType[] loadout)
    {
        var t = new FlatTrack();
        SoundTestWorld.MakeManager();
        var log = PowerupLog.Install();
        var player = t.Marble(0f);
        t.Marble(3f);
        var manager = new PowerUpsManager();
        var buttons = new Rolvex.Engine.GameObject("buttons").AddComponent<PowerupButtonsStandIn>();
        buttons.SetLoadout(loadout);
        buttons.pressed = manager.executePowerup;
        // every button charged: the longest start charge is 1 s
        t.Run(1.1f);
        // Sounds from the set-up are dropped, so a COUNTUP found later comes from the press.
        log.Sounds.Clear();
        return (t, player, manager, buttons, log);
    }

    /// <summary>
    /// A refusal is not always heard: playback and a kind that is not equipped stay silent, and a
    /// hidden marble is silent for DECOY but plays COUNTUP for SPEED.
    /// </summary>
    public static TheoryData<string, PowerupType, bool, bool> Presses() => new()
    {
        // situation, kind, fires, plays COUNTUP
        { "charged", SPEED, true, false },
        { "charged", SHRINK, true, false },
        { "charged", DECOY, true, false },
        { "charging", SPEED, false, true },
        { "stunned", JUMP, false, true },
        { "playback", SPEED, false, false },
        { "on a rail", SHRINK, false, true },
        { "hidden", DECOY, false, false },
        { "hidden", SPEED, false, true },
        { "not equipped", GHOST, false, false },
    };

    /// <summary>
    /// Firing, counting and recharging must go together: a press that fires adds one use and puts
    /// the button on its full cooldown, a refused one leaves both as they were. No time runs
    /// between the press and the checks, so the charge can be compared exactly.
    /// </summary>
    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_fires_the_players_power_up_only_when_charged_and_not_stunned(string situation, PowerupType kind, bool fires, bool countUp)
    {
        var (t, player, manager, buttons, log) = Player(SPEED, SHRINK, JUMP, DECOY);
        var button = (PowerupButtonsStandIn.Button)buttons.getPowerupButtonByType(kind);
        switch (situation)
        {
            case "charging": button.restart(0f); break;
            case "stunned": player.powerups.EMPAffectedTimer = 2f; break;
            case "playback": SimulationControl._playback = true; break;
            case "on a rail":
                var rail = new Rolvex.Engine.GameObject("rail").AddComponent<Block>();
                rail.typeDto = new Rolvex.JsonDtos.BlockTypeDto { name = "RAIL_STRAIGHT" };
                player.currentPath = new PathSegment { block = rail };
                break;
            case "hidden": player.GameObject.SetActive(false); break;
        }
        float chargeBefore = button?.chargeLeft ?? 0f;
        buttons.pressPowerupButtonByType(kind);
        // A kind without a button cannot reach the manager by a press, so the manager is asked
        // directly and has to refuse by itself.
        if (situation == "not equipped") manager.executePowerup(kind);

        Assert.Equal(fires, log.Fired.Contains((player, kind)));
        Assert.Equal(fires ? 1 : 0, manager.powerupUsageCounter[(int)kind]);
        Assert.Equal(countUp, log.Sounds.Contains(SoundClipId.COUNTUP));
        if (button != null) Assert.Equal(fires ? PowerUpsManager.Cooldown(kind) : chargeBefore, button.chargeLeft);
        if (fires && kind == SHRINK) Assert.True(player.powerups.isShrinked);
        if (!fires) Assert.False(player.powerups.isSpeedBoosterActive || player.powerups.isShrinked);
    }

    /// <summary>
    /// Speed() answers false although the boost starts, because for the player's marble the call
    /// goes to the button and the manager starts the effect. The marble's own timers are run down
    /// first so that they do not refuse the action. The 15 s cooldown lands on the button, and the
    /// single log entry shows that the boost fired once.
    /// </summary>
    [Fact]
    public void A_computer_action_pressed_for_the_players_marble_goes_through_its_button()
    {
        var (t, player, manager, buttons, log) = Player(SPEED, JUMP);
        player.powerups.initPowerUpTimers();
        player.powerups.updatePowerUpTimers(1f);
        Assert.False(player.powerups.Speed());
        Assert.True(player.powerups.isSpeedBoosterActive);
        Assert.Equal(15f, ((PowerupButtonsStandIn.Button)buttons.getPowerupButtonByType(SPEED)).chargeLeft);
        Assert.Equal(new[] { (player, SPEED) }, log.Fired);
    }
}
