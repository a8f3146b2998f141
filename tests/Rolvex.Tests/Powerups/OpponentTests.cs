/*
 * Checks how a computer marble decides on power-ups, using scripted race states instead of a
 * simulated race. Race builds the marbles and the state, Equip fills a loadout and Box makes a
 * trigger box; a test then changes one fact and asks the marble's powerups object. Two paths are
 * covered: a box queues delayed actions in botActions, which processBotActions fires later, and a
 * timer in processBotTimersAndActions tries other kinds without a box. Level, unlock progress and
 * random seed are static, so the tests call Race first and override progress after it.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;
using Rolvex.Tests.Race;
using Xunit;
using static Rolvex.PowerupType;

namespace Rolvex.Tests.Powerups;

/// <summary>The computer opponents' decisions on scripted race states, with a seeded random.</summary>
public class OpponentTests
{
    /// <summary>A race of <paramref name="n"/> marbles on fake bodies; marble 0 is the player's, the others computer marbles.</summary>
    static (RaceState, Ball[]) Race(int n, int level = 10, Track.LevelType type = Track.LevelType.ELIMINATION, int seed = 3)
    {
        // The seed and the level are static values that outlive a test, so they are set afresh
        // here before the marbles and the race are made.
        RaceTestWorld.Init();
        Rng.Seed(seed);
        Rolvex.Economy.Progression.ActiveLevel = level;
        var balls = Enumerable.Range(0, n).Select(i => RaceTestWorld.MakeBall(i, new Vector3(i * 10f, 0, 0))).ToArray();
        var state = RaceTestWorld.MakeRace(type, balls);
        state.game = new TestRaceGame();
        foreach (var b in balls)
        {
            // Starting the timers and then running them on by 100 s leaves the cooldowns at zero,
            // so a kind that does not fire was held back by a rule, unless the test itself starts
            // a cooldown.
            b.powerups.initPowerUpTimers();
            b.powerups.updatePowerUpTimers(100f);
            b.getRigibody().Velocity = new Vector3(0, 0, 3);
        }
        // ranks in marble order: marble 0 (the player) leads
        state.positionsManager.ranks.Clear();
        // Marble i gets the value 1 − 0.1 × i, so six marbles run from 1.0 down to 0.5; a test
        // reverses the list to put the player last.
        foreach (var b in balls) state.positionsManager.ranks.Add((b.index, 1f - b.index * 0.1f));
        return (state, balls);
    }

    /// <summary>
    /// Fills the slots in the given order and pads the rest with INVALID, so the marble owns only
    /// what the test names. Kinds beyond AILoadout.SLOTS are dropped.
    /// </summary>
    static void Equip(Ball b, params PowerupType[] kinds)
    {
        for (int i = 0; i < AILoadout.SLOTS; i++) b.aiLoadout.slots[i] = i < kinds.Length ? kinds[i] : INVALID;
    }

    /// <summary>
    /// A chance left at 0 keeps that kind out of the box's offer. The delay is the upper end of the
    /// random wait given to a queued action; with 0 the action is due in the next step.
    /// </summary>
    static BoxTrigger Box(BoxTriggerType type, float speed = 0, float ghost = 0, float shrink = 0, float jump = 0, float delay = 0.5f)
    {
        var box = new GameObject("box").AddComponent<BoxTrigger>();
        box.triggerType = type;
        box.randomDelaySecs = delay;
        box.chanceSpeedBooster = speed;
        box.chanceGhostBooster = ghost;
        box.chanceShrinkBooster = shrink;
        box.chanceJumpBooster = jump;
        return box;
    }

    /// <summary>
    /// The threshold is the share of checks the gate stops: 1 blocks them all, 0 lets them all
    /// through. In between it is the racing marbles over 7 at level 2 and over 8 at levels 3 and
    /// 20, so six marbles give 6/7 or 6/8 and three give 3/8. A decoy is not counted: seven marbles
    /// with one decoy still give 6/8.
    /// </summary>
    public static TheoryData<string, int, int, bool, float> Gates() => new()
    {
        // situation, level, racing marbles, only if behind the player, threshold
        { "massive", 10, 6, false, 1f },
        { "player finished", 10, 6, true, 0f },
        { "close to the player", 2, 6, true, 1f },
        { "ahead of the player", 1, 6, true, 1f },
        { "far behind the player", 2, 6, true, 6f / 7f },
        { "far behind, not asked", 2, 6, false, 6f / 7f },
        { "level 3", 3, 6, true, 6f / 8f },
        { "level 3, a decoy racing", 3, 7, true, 6f / 8f },
        { "three left", 20, 3, false, 3f / 8f },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void Gate_threshold_by_level_type_place_and_racing_marbles(string situation, int level, int racing, bool onlyIfBehind, float threshold)
    {
        var (state, balls) = Race(racing, level, situation == "massive" ? Track.LevelType.MASSIVE : Track.LevelType.ELIMINATION);
        var player = balls[0];
        var bot = balls[^1];
        if (situation.Contains("decoy")) bot.isDecoy = true;
        if (situation == "player finished") player.reachedFinishLine = true;
        player.step = 10;
        // With the player at step 10, three steps behind counts as close and closes the gate,
        // while eight steps behind counts as far and leaves it partly open.
        bot.step = situation == "close to the player" ? 7 : 2;
        if (situation == "ahead of the player")
        {
            // The ranks and the step are both turned round, so that place and distance agree that
            // the marble leads.
            state.positionsManager.ranks.Reverse();
            bot.step = 40;
        }
        // The last marble is the decoy in this row, so the question goes to an ordinary computer
        // marble.
        if (situation.Contains("decoy")) bot = balls[1];
        Assert.Equal(threshold, bot.powerups.GetAIProbability(onlyIfBehind), 5);
    }

    /// <summary>
    /// The expected rate is one minus the gate's threshold: six marbles at level 3 give 1 − 6/8 =
    /// 0.25, two at level 20 give 1 − 2/8 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(3, 6, 0.25)]
    [InlineData(2, 6, 1.0 / 7)]
    [InlineData(20, 2, 0.75)]
    public void Seeded_gate_lets_the_complement_of_its_threshold_through(int level, int racing, double expected)
    {
        var (_, balls) = Race(racing, level, seed: 17);
        var bot = balls[^1];
        // The player is moved well ahead, since a marble close behind would face a threshold of 1
        // and queue nothing.
        balls[0].step = 30;
        Equip(bot, SPEED);
        var box = Box(BoxTriggerType.BOT_ACTION, speed: 1);
        int queued = 0;
        for (int i = 0; i < 4000; i++)
        {
            // The queue has to be empty before each try, or earlier actions would be counted
            // again. A try then adds 0 or 1, as the marble has only SPEED.
            bot.powerups.resetAllForces();
            bot.powerups.AddToBotActions(box);
            queued += bot.powerups.botActions.Count;
        }
        // Over 4000 tries the standard deviation of the rate is at most about 0.008, so a margin
        // of 0.03 absorbs chance and still tells 1/7 from 1/4.
        Assert.InRange(queued / 4000.0, expected - 0.03, expected + 0.03);
    }

    /// <summary>
    /// Most rows add one obstacle to a box that would otherwise serve the loadout. A shrunk marble
    /// loses SPEED and JUMP, one in ghost or braking loses only JUMP, and a decoy or another type
    /// of box queues nothing.
    /// </summary>
    public static TheoryData<string, PowerupType[], AIActionType[]> BoxQueues() => new()
    {
        { "all allowed", new[] { SPEED, GHOST, SHRINK, JUMP }, new[] { AIActionType.SPEED, AIActionType.GHOST, AIActionType.SHRINK, AIActionType.JUMP } },
        { "speed cooling down", new[] { SPEED, GHOST, SHRINK, JUMP }, new[] { AIActionType.GHOST, AIActionType.SHRINK, AIActionType.JUMP } },
        { "shrunk", new[] { SPEED, GHOST, SHRINK, JUMP }, new[] { AIActionType.GHOST, AIActionType.SHRINK } },
        { "in ghost", new[] { SPEED, JUMP }, new[] { AIActionType.SPEED } },
        { "braking", new[] { JUMP, SHRINK }, new[] { AIActionType.SHRINK } },
        { "box without jump", new[] { SPEED, JUMP }, new[] { AIActionType.SPEED } },
        { "not equipped", new[] { BRAKE, BOMB, SHIELD, RAM }, new AIActionType[0] },
        { "not an action box", new[] { SPEED, JUMP }, new AIActionType[0] },
        { "a decoy", new[] { SPEED, JUMP }, new AIActionType[0] },
        { "jump needs speed here", new[] { JUMP }, new AIActionType[0] },
        { "no boosted jump here", new[] { SPEED, JUMP }, new[] { AIActionType.SPEED } },
    };

    /// <summary>
    /// Enters through BoxTriggerEvent with the random gate wide open, so the queue depends on the
    /// box, the loadout and the marble's state alone. The queue is compared as a sequence, so its
    /// order counts too.
    /// </summary>
    [Theory]
    [MemberData(nameof(BoxQueues))]
    public void Action_box_queues_what_the_box_allows_and_the_marble_can_do(string situation, PowerupType[] loadout, AIActionType[] expected)
    {
        var (state, balls) = Race(6);
        var bot = balls[1];
        var p = bot.powerups;
        balls[0].reachedFinishLine = true; // threshold 0: every check goes ahead
        Equip(bot, loadout);
        // A jump chance of 0.01 is expected to queue just as a 1 does: with the gate at threshold
        // 0 a chance above zero is enough.
        var box = Box(situation == "not an action box" ? BoxTriggerType.ZOOM_OUT : BoxTriggerType.BOT_ACTION,
            speed: 1, ghost: 1, shrink: 1, jump: situation == "box without jump" ? 0 : 0.01f, delay: 0.7f);
        switch (situation)
        {
            // Triggering SPEED starts both its boost and its cooldown; clearing the boost timer
            // leaves the cooldown as the one reason for a refusal.
            case "speed cooling down": p.triggerFromSimulationControl((byte)SPEED); p.speedBoosterTimer = 0; break;
            case "shrunk": p.setRestoreSizeTimer(2f); break;
            case "in ghost": p.ghostBoosterTimer = 2f; break;
            case "braking": p.brakeBoosterTimer = 0.5f; break;
            case "a decoy": bot.isDecoy = true; break;
            // The marble has neither a running boost nor SPEED to start one, so a segment that
            // needs speed for a jump refuses it.
            case "jump needs speed here": OnSegment(bot, BallPowerups.JumpOnlyWithSpeed.First()); break;
            // The running boost rules out the jump on this segment. SPEED is still queued, because
            // setting the boost timer directly starts no cooldown.
            case "no boosted jump here": OnSegment(bot, BallPowerups.JumpOnlyWithoutSpeed.First()); p.speedBoosterTimer = 1f; break;
        }
        p.BoxTriggerEvent(box);
        Assert.Equal(expected, p.botActions.Select(a => a.type));
        Assert.All(p.botActions, a => Assert.InRange(a.timer, 0f, 0.7f));
    }

    /// <summary>
    /// Gives the marble just enough track for the jump rules: a plain pipe whose segment carries
    /// the id that decides the case.
    /// </summary>
    static void OnSegment(Ball b, string segmentId)
    {
        var block = new GameObject("block").AddComponent<Block>();
        block.typeDto = new Rolvex.JsonDtos.BlockTypeDto { name = "PIPE_STRAIGHT" };
        block.segment = new GameObject("segment").AddComponent<Segment>();
        block.segment.id = segmentId;
        b.currentPath = new PathSegment { block = block };
    }

    /// <summary>
    /// Two passes over one box queue four actions, because cooldowns start when an action fires and
    /// not when it is queued. The repeats are refused only at firing time, and refused actions
    /// leave the queue as well.
    /// </summary>
    [Fact]
    public void Queued_actions_fire_when_their_delay_runs_out_and_the_step_reports_the_last_one()
    {
        var (_, balls) = Race(6);
        var bot = balls[1];
        var p = bot.powerups;
        balls[0].reachedFinishLine = true;
        Equip(bot, SPEED, GHOST, SHRINK, JUMP);
        var box = Box(BoxTriggerType.BOT_ACTION, speed: 1, ghost: 1, delay: 0f);
        p.AddToBotActions(box);
        p.AddToBotActions(box);
        Assert.Equal(4, p.botActions.Count);
        // both speeds and both ghosts fire in one step, the second of each refused by its cooldown:
        // the refused second speed comes last, so the step reports false although a speed and a ghost started
        Assert.False(p.processBotActions(1f / 60f));
        Assert.Empty(p.botActions);
        Assert.True(p.isSpeedBoosterActive && p.isGhost);
        // The full 15 s and 12 s show that a cooldown is set as its action fires and that the
        // refused repeats did not change it.
        Assert.Equal(15f, p.powerUpTimers[SPEED]);
        Assert.Equal(12f, p.powerUpTimers[GHOST]);

        // A running ghost would keep the jump out of the queue, so it is cleared first and put
        // back once the jump is waiting.
        var jumpBox = Box(BoxTriggerType.BOT_ACTION, jump: 1, delay: 0f);
        p.ghostBoosterTimer = 0f;
        p.AddToBotActions(jumpBox);
        p.ghostBoosterTimer = 2f; // a ghost started after the jump was queued does not stop it
        Assert.True(p.processBotActions(0.01f));
        Assert.Equal(3f, p.jumping);
    }

    /// <summary>
    /// Rows with several kinds pin down the choice: SHIELD wins over BRAKE although BRAKE sits in
    /// the first slot, so slot order does not decide, and DECOY wins over SHIELD when both rules
    /// hold.
    /// </summary>
    public static TheoryData<string, PowerupType[], PowerupType> IndependentRules() => new()
    {
        // situation, loadout, kind that fires (INVALID: none)
        { "shield always holds", new[] { SPEED, SHIELD, JUMP, EMP }, SHIELD },
        { "a decoy when ahead of the player", new[] { DECOY, SHIELD }, DECOY },
        { "no decoy behind the player", new[] { DECOY }, INVALID },
        { "a wall when ahead of the player", new[] { BRICK_WALL }, BRICK_WALL },
        { "a bomb when behind the player", new[] { BOMB }, BOMB },
        { "no bomb off the track", new[] { BOMB }, INVALID },
        { "a shockwave in a crowd", new[] { SHOCKWAVE }, SHOCKWAVE },
        { "no shockwave alone", new[] { SHOCKWAVE, EMP }, INVALID },
        { "a brake in the finish basket", new[] { BRAKE }, BRAKE },
        { "no brake without a block", new[] { BRAKE }, INVALID },
        { "shield before a brake in the basket", new[] { BRAKE, GHOST, SPEED, SHIELD }, SHIELD },
        { "box kinds never fire on their own", new[] { SPEED, SHRINK, JUMP, GHOST }, INVALID },
        { "stunned", new[] { SHIELD }, INVALID },
    };

    /// <summary>
    /// Runs a single step with the rule check due and reads the outcome from the cooldowns: a kind
    /// that fired is one whose timer rose. Comparing the whole list also shows that no second kind
    /// starts in the same step.
    /// </summary>
    [Theory]
    [MemberData(nameof(IndependentRules))]
    public void Independent_rules_fire_the_first_ready_kind_in_value_order_whose_rule_holds(string situation, PowerupType[] loadout, PowerupType fired)
    {
        var (state, balls) = Race(6);
        var player = balls[0];
        var bot = balls[3];
        var p = bot.powerups;
        player.reachedFinishLine = true;
        Equip(bot, loadout);
        var straight = new GameObject("straight").AddComponent<Block>();
        straight.typeDto = new Rolvex.JsonDtos.BlockTypeDto { name = "PIPE_STRAIGHT" };
        bot.currentPath = new PathSegment { block = straight };
        // Reversing the ranks drops the player from first to last, which puts marble 3 ahead of
        // it.
        if (situation.Contains("ahead of the player")) state.positionsManager.ranks.Reverse();
        if (situation.Contains("off the track") || situation.Contains("without a block")) bot.currentPath = null;
        // Marbles start 10 m apart, too far for a crowd, so three are moved to half a metre from
        // the marble. The player is left out, so the crowd consists of computer marbles.
        if (situation.Contains("crowd"))
            foreach (var b in balls.Where(b => b != bot && b != player).Take(3)) b.getRigibody().Position = bot.getRigibody().Position + new Vector3(0.5f, 0, 0);
        if (situation.Contains("basket"))
        {
            var basket = new GameObject("basket").AddComponent<Block>();
            basket.typeDto = new Rolvex.JsonDtos.BlockTypeDto { name = "FINISH_BASKET" };
            bot.currentPath = new PathSegment { block = basket };
        }
        if (situation == "stunned") p.EMPAffectedTimer = 1f;
        // Zero makes the check due in this very step instead of after the marble's staggered first
        // wait.
        p.boxTriggerIndependentBotActionsTimer = 0f;
        var before = p.powerUpTimers.ToDictionary(e => e.Key, e => e.Value);
        p.processBotTimersAndActions(1f / 60f);
        var started = p.powerUpTimers.Where(e => e.Value > before[e.Key]).Select(e => e.Key).ToList();
        Assert.Equal(fired == INVALID ? new PowerupType[0] : new[] { fired }, started);
        // The timer goes back to 1 s even when no rule held, so a failed check also waits for the
        // next second.
        if (situation != "stunned") Assert.Equal(1f, p.boxTriggerIndependentBotActionsTimer);
    }

    /// <summary>
    /// initialiseIndex sets the first wait, so it comes before the steps are counted. Firing is
    /// read from SHIELD's cooldown, and the cap of 600 steps ends the loop if it never starts.
    /// </summary>
    [Fact]
    public void Independent_rules_are_tested_once_a_second_staggered_by_the_marbles_index()
    {
        var (_, balls) = Race(3);
        balls[0].reachedFinishLine = true;
        var bot = balls[2];
        bot.initialiseIndex(2);
        Equip(bot, SHIELD);
        var p = bot.powerups;
        bool Fired() => p.powerUpTimers[SHIELD] > 0f;
        int steps = 0;
        while (!Fired() && steps < 600) { p.processBotTimersAndActions(1f / 60f); steps++; }
        // At 60 steps a second 1.05 s is 63 steps; float rounding in the countdown may cost one
        // more.
        Assert.InRange(steps, 63, 64); // (2 + 1) × 0.35 s
        // The cooldown has to run out first, or Fired would still be true and SHIELD could not
        // start again.
        p.updatePowerUpTimers(20f);
        p.boxTriggerIndependentBotActionsTimer = 1f;
        // 59 steps make 0.983 s, short of the second, and two more make 1.017 s. Step 60 is not
        // checked by itself, as rounding decides it.
        for (int i = 0; i < 59; i++) p.processBotTimersAndActions(1f / 60f);
        Assert.False(Fired());
        for (int i = 0; i < 2; i++) p.processBotTimersAndActions(1f / 60f);
        Assert.True(Fired());
    }

    /// <summary>
    /// At level 2 just four kinds are open, so the loadout must use them all; at 16 and 36 three
    /// are drawn from a larger set, and fifty draws give a repeated or locked kind many chances to
    /// show.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(16)]
    [InlineData(36)]
    public void Loadout_up_to_level_36_takes_the_first_open_kind_and_three_others_once_each(int lastUnlocked)
    {
        var (state, balls) = Race(2, level: 20, seed: lastUnlocked);
        // Race sets only the active level. The open kinds follow the last unlocked level, so it is
        // set here, before the list is read.
        Rolvex.Economy.Progression.LastUnlockedLevel = lastUnlocked;
        var open = PowerUpsManager.GetPowerupsAvailableByProgression();
        for (int i = 0; i < 50; i++)
        {
            balls[1].powerups.initialiseAILoadout();
            var slots = balls[1].aiLoadout.slots;
            Assert.Equal(SPEED, slots[0]);
            Assert.Equal(4, slots.Distinct().Count());
            Assert.All(slots, s => Assert.Contains(s, open));
        }
    }

    /// <summary>
    /// A preset is compared slot by slot, order included. The autoplay switch takes precedence over
    /// the presets: the same marble then copies the player's equipped slots.
    /// </summary>
    [Fact]
    public void Loadout_from_level_37_is_a_preset_and_under_autoplay_the_players_own()
    {
        var (_, balls) = Race(2, level: 37);
        var seen = new HashSet<string>();
        for (int i = 0; i < 200; i++)
        {
            balls[1].powerups.initialiseAILoadout();
            var slots = balls[1].aiLoadout.slots;
            Assert.Contains(AILoadout.Presets, pr => pr.SequenceEqual(slots));
            seen.Add(string.Join(",", slots));
        }
        // If the 8 distinct presets are drawn evenly, the chance that 200 draws miss one is far
        // below one in a million.
        Assert.Equal(8, seen.Count);

        int bank = Rolvex.Core.User.ReadPowerupsBank();
        // A stored -1 is an empty slot and must come back as INVALID in the same place, without
        // the later kinds moving up.
        int[] equipped = { (int)EMP, -1, (int)JUMP, (int)BOMB };
        for (int s = 0; s < 4; s++) Rolvex.Core.User.SetPowerupEquipped(bank, s, equipped[s]);
        SimulationControl.AUTO_PLAY_AI_FROM_POPUP_DEBUG = true;
        balls[1].powerups.initialiseAILoadout();
        Assert.Equal(new[] { EMP, INVALID, JUMP, BOMB }, balls[1].aiLoadout.slots);
    }

    /// <summary>
    /// A computer marble entering the tutorial box changes nothing. The player enters it twice, yet
    /// its index is shown and logged once, and the freeze takes in the computer marbles too.
    /// </summary>
    [Fact]
    public void Player_boxes_freeze_a_tutorial_once_zoom_out_and_start_the_tank_hole_timer()
    {
        var (state, balls) = Race(3, type: Track.LevelType.TUTORIAL);
        var log = PowerupLog.Install();
        var cam = new GameObject("camera").AddComponent<CameraFollow>();
        state.cameraFollow = cam;
        var player = balls[0];
        var tutorial = Box(BoxTriggerType.TUTORIAL);
        tutorial.triggerIndex = 2;
        balls[1].powerups.BoxTriggerEvent(tutorial);
        Assert.Empty(log.TutorialBoxes);
        player.powerups.BoxTriggerEvent(tutorial);
        player.powerups.BoxTriggerEvent(tutorial);
        var game = (TestRaceGame)state.game;
        Assert.Equal(new[] { 2 }, game.tutorialsShown);
        Assert.Equal(new[] { 2 }, log.TutorialBoxes);
        Assert.All(balls, b => Assert.True(b.isKinematic()));

        // The timer belongs to the marble that entered: the player's goes to 1 s while the other
        // marble's stays at 0.
        player.powerups.BoxTriggerEvent(Box(BoxTriggerType.TANK_HOLE));
        Assert.Equal(1f, player.setCameraSegmentTimer);
        Assert.Equal(0f, balls[1].setCameraSegmentTimer);
    }
}
