using System.Globalization;
using Rolvex.Tests.Startup;
using Xunit;
using Xunit.Abstractions;

namespace Rolvex.Tests.GameFlow;

/// <summary>
/// The booted game, from a fresh data directory and with its own in-process server, played by a restless player
/// across the menu, the tutorial, level races, popups, the massive race and the time trial: no dead end and no
/// lost progress. ROLVEX_RESTLESS_SEEDS ("first-last" or a count from 1) and ROLVEX_RESTLESS_MINUTES soak it longer.
/// </summary>
public class RestlessPlayerTests(ITestOutputHelper output)
{
    const double DEFAULT_MINUTES = 8;

    public static TheoryData<int> Seeds()
    {
        var seeds = new TheoryData<int>();
        string range = Environment.GetEnvironmentVariable("ROLVEX_RESTLESS_SEEDS");
        if (string.IsNullOrWhiteSpace(range)) range = "1-3";
        var ends = range.Split('-', 2);
        int first = int.Parse(ends[0], CultureInfo.InvariantCulture), last = ends.Length > 1 ? int.Parse(ends[1], CultureInfo.InvariantCulture) : first;
        if (ends.Length == 1) (first, last) = (1, first);
        for (int seed = first; seed <= last; seed++) seeds.Add(seed);
        return seeds;
    }

    static double Minutes => double.TryParse(Environment.GetEnvironmentVariable("ROLVEX_RESTLESS_MINUTES"), NumberStyles.Float, CultureInfo.InvariantCulture, out double m) && m > 0 ? m : DEFAULT_MINUTES;

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_restless_player_never_meets_a_dead_end_nor_loses_a_won_level(int seed)
    {
        using var game = new GameFixture(boot: true, server: null, seed: seed);
        var input = game.MenuUnderScriptedInput();
        var player = new RestlessPlayer(game, input, seed);
        if (Environment.GetEnvironmentVariable("ROLVEX_RESTLESS_TRACE") == "1") player.History = new List<string>();
        var wall = System.Diagnostics.Stopwatch.StartNew();
        player.Play(Minutes * 60);

        output.WriteLine($"seed {seed}: {Minutes} min of game time in {wall.Elapsed.TotalSeconds:0} s; levels won [{string.Join(",", player.LevelsWon)}]; "
            + $"relaunches {player.Relaunches}; reached: {string.Join(", ", player.Reached)}");
        if (player.History != null) output.WriteLine(string.Join("\n", player.History));
        Assert.True(player.Faults.Count == 0, $"seed {seed}: {player.Faults.Count} fault(s)\n\n{player.Report()}");
    }
}
