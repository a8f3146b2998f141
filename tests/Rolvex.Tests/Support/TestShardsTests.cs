/*
 * Keeps the table in TestShards in step with the repository and with the compiled tests. One test
 * compares the shard names with three places on disk: the shard folders, the solution and
 * Directory.Build.props. Another looks up each table entry among the test methods found by
 * reflection, and the last checks how ShardOf picks between entries.
 */
using System.Text.RegularExpressions;
using Xunit;

namespace Rolvex.Tests.Support;

public class TestShardsTests
{
    /// <summary>
    /// Climbs from the folder the tests run in; Parent is null above the root, which ends the loop
    /// and leads to the exception.
    /// </summary>
    static string Repository()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Rolvex.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no Rolvex.sln above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Every_shard_of_the_table_has_its_project_in_the_solution_and_sees_the_internals()
    {
        string root = Repository();
        var table = TestShards.Table.Select(t => t.Shard).OrderBy(s => s, StringComparer.Ordinal).ToList();
        // A repeated shard name is caught here, as the later comparisons work on sorted lists, not
        // sets.
        Assert.Equal(table.Count, table.Distinct().Count());

        var folders = Directory.GetDirectories(Path.Combine(root, "tests", "Rolvex.Tests", "shards"))
            .Where(d => File.Exists(Path.Combine(d, "Rolvex.Tests." + Path.GetFileName(d) + ".csproj")))
            .Select(Path.GetFileName).OrderBy(s => s, StringComparer.Ordinal).ToList();
        Assert.Equal(table, folders);

        string solution = File.ReadAllText(Path.Combine(root, "Rolvex.sln"));
        // The \1 requires the project file to repeat its folder's name, so a mismatched pair is
        // not counted.
        var inSolution = Regex.Matches(solution, @"shards\\(\w+)\\Rolvex\.Tests\.\1\.csproj").Select(m => m.Groups[1].Value)
            .OrderBy(s => s, StringComparer.Ordinal).ToList();
        Assert.Equal(table, inSolution);

        var props = Regex.Match(File.ReadAllText(Path.Combine(root, "Directory.Build.props")), "<TestShardName Include=\"([^\"]*)\"");
        Assert.Equal(table, props.Groups[1].Value.Split(';').OrderBy(s => s, StringComparer.Ordinal));
    }

    [Fact]
    public void Every_entry_of_the_table_names_tests_that_exist()
    {
        // Attributes derived from FactAttribute count too, so theories and window tests are in the
        // list.
        var tests = typeof(TestShards).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods().Where(m => m.GetCustomAttributes(typeof(FactAttribute), true).Length > 0).Select(m => t.FullName + "." + m.Name))
            .ToList();
        // An entry must equal a test's full name or end at a dot in it: "A.Race" covers "A.Race.X"
        // but not "A.RaceLike.X".
        var stale = TestShards.Table.SelectMany(t => t.Names)
            .Where(entry => !tests.Any(name => name.StartsWith(entry + ".", StringComparison.Ordinal) || name == entry)).ToList();
        Assert.True(stale.Count == 0, "entries naming no test: " + string.Join(", ", stale));
    }

    [Theory]
    [InlineData("Rolvex.Tests.PrefsTests.Anything", TestShards.CatchAll)]
    [InlineData("Rolvex.Tests.UI.LabelTests.Anything", TestShards.CatchAll)]
    [InlineData("Rolvex.Tests.Race.RaceRepeatTests.Anything", "Race")]
    [InlineData("Rolvex.Tests.RaceLike.Anything", TestShards.CatchAll)]
    [InlineData("Rolvex.Tests.MenuTower.MenuCameraTests.Anything", "Menu")]
    [InlineData("Rolvex.Tests.MenuTower.MenuWindowTests.Anything", "MenuWindow")]
    [InlineData("Rolvex.Tests.ExecutableTests.Help_prints_every_option_and_the_exit_codes", "Processes")]
    [InlineData("Rolvex.Tests.ExecutableTests.Autoplay_of_40_levels_wins_every_one_and_ends_with_the_standing_the_save_holds", "Autoplay")]
    public void The_longest_entry_names_the_shard_and_every_other_test_runs_in_the_catch_all(string test, string shard) =>
        Assert.Equal(shard, TestShards.ShardOf(test));
}
