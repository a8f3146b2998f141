/*
 * Runs complete races in RaceHarness and judges them by their outcome. Race sets the progression
 * level, optionally switches on autoplay with a fixed player loadout, and collects who fired what
 * by listening to the log while the race runs. FinishedByTheRule then checks the end state, and
 * the tests compare the firings with the loadouts. Fixed seeds choose the races, and static state
 * touched by Race is partly undone in its finally block. The shrunk-marble test drives the harness
 * directly.
 */
using System.Text.RegularExpressions;
using Rolvex.Engine;
using Rolvex.Race;
using Rolvex.Tests.Race;
using Xunit;
using Xunit.Abstractions;
using static Rolvex.PowerupType;

namespace Rolvex.Tests.Powerups;

/// <summary>Whole races on a master line with the physics engine, headless, in which the marbles fire power-ups.</summary>
public class RacePowerupTests
{
    readonly ITestOutputHelper output;
    public RacePowerupTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>
    /// Must match the wording of the game's log line: group 1 has to be a PowerupType name, group 2
    /// is the marble's index. If the wording changes, nothing matches and the tests see no firings.
    /// </summary>
    static readonly Regex Fired = new(@"Power-up (\w+) fired by marble (\d+)( \(player\))?");

    /// <summary>Runs a 6-marble race to its end; the power-ups fired by each marble, read from the log.</summary>
    (RaceHarness, Dictionary<int, List<PowerupType>>) Race(int level, bool autoplay, int seed)
    {
        var fired = new Dictionary<int, List<PowerupType>>();
        void Read(LogLevel l, string line)
        {
            // The handler receives other log lines too, and those are passed over.
            var m = Fired.Match(line);
            if (!m.Success) return;
            int marble = int.Parse(m.Groups[2].Value);
            if (!fired.TryGetValue(marble, out var list)) fired[marble] = list = new List<PowerupType>();
            list.Add(Enum.Parse<PowerupType>(m.Groups[1].Value));
        }
        // the longest master line: 18 segments, an action box on each race segment
        var h = new RaceHarness(6, 199, seed: seed);
        // LineWritten outlives the test, so the handler is removed in the finally block; otherwise
        // it would go on collecting from later races.
        Log.LineWritten += Read;
        try
        {
            Rolvex.Economy.Progression.ActiveLevel = level;
            Rolvex.Economy.Progression.LastUnlockedLevel = level;
            Rolvex.Economy.Progression.CurrentEpisode = 3;
            var manager = new PowerUpsManager();
            if (autoplay)
            {
                int bank = Rolvex.Core.User.ReadPowerupsBank();
                PowerupType[] loadout = { SPEED, JUMP, SHIELD, BRAKE };
                // Equips the four kinds in slots 0 to 3 of the power-up bank the user currently
                // has selected.
                for (int s = 0; s < loadout.Length; s++) Rolvex.Core.User.SetPowerupEquipped(bank, s, (int)loadout[s]);
                SimulationControl.AUTO_PLAY_AI_FROM_POPUP_DEBUG = true;
                HudButtons.Make(manager, loadout);
            }
            // Comes after the level, the equipped slots and the autoplay flag are set, because the
            // loadouts given out here are meant to reflect them.
            foreach (var b in h.State.balls) b.powerups.initialiseAILoadout();
            h.Start();
            bool finished = h.RunUntilFinished(240f);
            // Written before the assert so that a race that runs out of its 240 s still shows what
            // was fired.
            foreach (var b in h.State.balls)
                output.WriteLine($"marble {b.index}{(b == h.State.selectedBall ? " (player)" : "")} [{string.Join(",", b.aiLoadout.slots)}]: " +
                    string.Join(", ", fired.GetValueOrDefault(b.index) ?? new List<PowerupType>()));
            output.WriteLine($"{h.Frames / 60f:0.0} s, finishers {string.Join(", ", h.Game.finishers.Select(b => b.index))}, last {h.State.veryLastBall?.index}");
            Assert.True(finished, $"not finished after {h.Frames / 60f:0.0} s; racing {h.State.balls_fallingdown.Count}");
        }
        finally
        {
            Log.LineWritten -= Read;
            SimulationControl.AUTO_PLAY_AI_FROM_POPUP_DEBUG = false;
        }
        return (h, fired);
    }

    static void FinishedByTheRule(RaceHarness h)
    {
        // Six marbles start, but finishers holds five, in order of their positions 1 to 5. The
        // last marble has its own field and must be marked as having reached the line too.
        var s = h.State;
        Assert.False(s.raceRunning);
        Assert.Equal(5, h.Game.finishers.Count);
        Assert.Equal(Enumerable.Range(1, 5), h.Game.finishers.Select(b => b.racePosition));
        Assert.NotNull(s.veryLastBall);
        Assert.True(s.veryLastBall.reachedFinishLine);
        Assert.DoesNotContain(s.balls_fallingdown, b => b.isDecoy);
    }

    [Fact]
    public void Opponents_with_late_level_presets_fire_their_power_ups_and_the_race_still_ends_by_the_finish_rule()
    {
        var (h, fired) = Race(40, false, 7);
        FinishedByTheRule(h);
        var bots = h.State.balls.Where(b => b != h.State.selectedBall).ToList();
        // Without autoplay nobody presses the player's buttons, so its index must not occur in the
        // log.
        Assert.DoesNotContain(h.State.selectedBall.index, fired.Keys);
        // Four of the five opponents are enough, since whether a marble finds an occasion to fire
        // depends on its race.
        Assert.True(bots.Count(b => fired.ContainsKey(b.index)) >= 4, "most computer marbles fire power-ups");
        foreach (var b in bots)
            Assert.All(fired.GetValueOrDefault(b.index) ?? new List<PowerupType>(), k => Assert.True(b.aiLoadout.HasEquipped(k), $"marble {b.index} fired {k} it does not carry"));
        Assert.True(fired.Values.SelectMany(k => k).Distinct().Count() >= 4, "several kinds are fired");
    }

    [Fact]
    public void Under_autoplay_the_players_marble_fires_its_own_loadout_through_the_opponent_logic()
    {
        var (h, fired) = Race(20, true, 5);
        FinishedByTheRule(h);
        var player = h.State.selectedBall;
        Assert.True(fired.TryGetValue(player.index, out var own), "the player's marble fired nothing");
        // Kinds may be missing or repeat, but none from outside the loadout may appear, and the
        // shield must be among them.
        Assert.All(own, k => Assert.Contains(k, new[] { SPEED, JUMP, SHIELD, BRAKE }));
        Assert.Contains(SHIELD, own);
        // under autoplay every marble carries the player's loadout, and every one of them fires it
        Assert.All(h.State.balls, b => Assert.True(fired.ContainsKey(b.index), $"marble {b.index} fired nothing"));
    }

    [Fact]
    public void A_marble_shrunk_all_the_way_to_the_finish_line_still_crosses_it()
    {
        var h = new RaceHarness(6, 0, seed: 3);
        h.Start();
        var player = h.State.selectedBall;
        for (int i = 0; i < 8 * 60; i++) h.Step();
        // Shrinks the marble after 8 s of racing. The 60 s passed here outlast the loop below,
        // which gives up at frame 2400, that is 40 s, so the marble should not grow back on the
        // way.
        player.setSize(BallPowerups.SHRINK_SIZE, 60f, true);
        while (!player.reachedFinishLine && h.Frames < 40 * 60) h.Step();
        Assert.True(player.reachedFinishLine, $"the shrunk marble never crossed the finish line ({player.getCurrentBlock()?.typeDto?.name})");
    }
}
