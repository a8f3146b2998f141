using Rolvex.JsonDtos;
using Rolvex.ObjectiveTimes;
using Xunit;
using static Rolvex.Tests.Progression.EconomyKit;

namespace Rolvex.Tests.Progression;

/// <summary>
/// The shipped time objectives against the race times the objectives tool measured and committed next to them
/// (seeded headless runs of each level, with and without the player's power-ups).
/// </summary>
public class ObjectiveTimesTests
{
    static RaceTimes Measured() => RaceTimes.Read(Path.Combine(AppContext.BaseDirectory, "content", "data", "objectives", RaceTimes.FileName));

    [Fact]
    public void Every_time_objective_is_met_by_a_seeded_run_with_power_ups_and_missed_by_the_median_run_without()
    {
        var measured = Measured();
        var file = ReadShipped<ObjectivesDto>("data/objectives/level_objectives.json");
        var timed = file.objectives.objectives
            .SelectMany(o => o.targets.targets.Where(t => TimeObjective.IsTime(t.name)).Select(t => (o.level, o.index, target: t)))
            .ToList();
        Assert.NotEmpty(timed);
        foreach (var (level, index, target) in timed)
        {
            string what = $"level {level} objective {index} ({target.name} {target.value})";
            var runs = measured.For(level);
            Assert.True(runs != null, $"{what}: no measured races");
            Assert.All(new[] { runs.with, runs.without }, r => Assert.Equal(measured.seeds, r.Length));
            Assert.True(target.value % TimeObjective.Step(target.name) == 0, $"{what}: its text would not tell the limit");
            Assert.True(TimeObjective.Meets(TimeObjective.Fastest(target.name, runs.with), target.value), $"{what}: no run with power-ups meets it");
            Assert.False(TimeObjective.Meets(TimeObjective.Median(target.name, runs.without), target.value), $"{what}: the median run without power-ups meets it");
        }
    }

    // the races repeat exactly, so the committed figures must be what a race gives now
    [Theory]
    [InlineData(2, 0, 1)]
    [InlineData(33, 4, 1)]
    public void The_measured_times_are_what_the_races_give_now(int level, int race, int seed)
    {
        var runs = Measured().For(level);
        Assert.Equal(runs.with[seed - 1][race], LevelRaces.Race(level, race, seed, true));
        Assert.Equal(runs.without[seed - 1][race], LevelRaces.Race(level, race, seed, false));
    }
}
