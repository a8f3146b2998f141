/*
 * Checks the table of opponent names and the lists of first names and surnames behind it. Names
 * keeps them in static members, so each test calls RaceTestWorld.Init before it uses them. The
 * last test points the content folder at a path without lists to see what remains.
 */
using Rolvex.Tests.Support;
using System.Text.RegularExpressions;
using Rolvex.Engine;
using Rolvex.Race;
using Xunit;

namespace Rolvex.Tests.Race;

public class NamesTests
{
    [Fact]
    public void New_list_has_a_name_per_identifier_in_the_guest_first_cpu_guest_pattern()
    {
        RaceTestWorld.Init();
        var names = Names.Opponents;
        Assert.Equal(256, names.Count);
        for (int p = 0; p < 256; p++)
        {
            string n = names[p];
            // The remainder decides the kind: 1 is a first name, 2 a CPU and both 0 and 3 a guest.
            // So 254 is a CPU and 255 a guest.
            switch (p % 4)
            {
                case 1:
                    Assert.Contains(n, Names.FirstNames);
                    break;
                case 2:
                    var cpu = Regex.Match(n, @"^CPU-(\d+)$");
                    Assert.True(cpu.Success, n);
                    Assert.InRange(int.Parse(cpu.Groups[1].Value), 1, 99998);
                    break;
                default:
                    var guest = Regex.Match(n, @"^Guest-(\d+)$");
                    Assert.True(guest.Success, n);
                    // Guest numbers have five digits, while CPU numbers may start at 1; both
                    // bounds are inclusive.
                    Assert.InRange(int.Parse(guest.Groups[1].Value), 10000, 99998);
                    break;
            }
        }
    }

    [Fact]
    public void Shipped_lists_load_once_after_their_placeholder()
    {
        RaceTestWorld.Init();
        Names.LoadNameLists();
        int first = Names.FirstNames.Count, sur = Names.UKSurnames.Count;
        // Counts above 300 show that the files were read, since a failed load leaves a single
        // entry.
        Assert.True(first > 300 && sur > 300, $"{first} first names, {sur} surnames");
        Assert.All(Names.FirstNames, n => Assert.False(string.IsNullOrWhiteSpace(n)));
        // A second load must not append the same names again.
        Names.LoadNameLists();
        Assert.Equal(first, Names.FirstNames.Count);
        Assert.Equal(sur, Names.UKSurnames.Count);
    }

    [ExpectsLoggedError("Unable to load", "the missing lists are the case")]
    [Fact]
    public void Missing_lists_log_and_leave_only_the_placeholder()
    {
        RaceTestWorld.Init();
        var errors = new List<string>();
        Action<LogLevel, string> collect = (level, line) => { if (level == LogLevel.Error) errors.Add(line); };
        Log.LineWritten += collect;
        var saved = AppPaths.ContentDir;
        AppPaths.ContentDir = Path.Combine(TestEngine.RunDir, "rolvex-no-content");
        try
        {
            Names.GenerateNewNames();
            Assert.Single(Names.FirstNames);
            Assert.Contains("Unable to load first names list.", errors);
            Assert.Contains("Unable to load surnames list.", errors);
            // Index 1 takes a first name, and with one entry in the list it can only be the
            // placeholder.
            Assert.Equal(Names.FirstNames[0], Names.Opponents[1]);
        }
        finally
        {
            // The folder and the log event are static, so they are put back even when an assertion
            // fails.
            AppPaths.ContentDir = saved;
            Log.LineWritten -= collect;
        }
    }
}
