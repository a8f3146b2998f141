using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Rolvex.Tests.Support;

/// <summary>
/// The test sources are built into several test assemblies, one a shard (the projects under shards/), which
/// <c>dotnet test</c> runs side by side, each in its own process: the game and the engine keep their state in
/// statics, so the tests of one process run one after another. A shard runs the test methods whose namespace, class
/// or full name its entry names, the longest entry deciding; <see cref="CatchAll"/> runs every test no entry names.
/// The slowest classes (whole games in a window, a game process playing every level) have shards of their own.
/// </summary>
public static class TestShards
{
    public const string CatchAll = "Engine";

    /// <summary>
    /// Each shard's namespaces, classes or test methods. Keep the projects under shards/ and the list in
    /// Directory.Build.props to the same names.
    /// </summary>
    public static readonly (string Shard, string[] Names)[] Table =
    {
        (CatchAll, new[] { "Rolvex.Tests" }),
        ("Processes", new[] { "Rolvex.Tests.ExecutableTests", "Rolvex.Tests.GameProcessSignalTests" }),
        ("Autoplay", new[] { "Rolvex.Tests.ExecutableTests.Autoplay_of_40_levels_wins_every_one_and_ends_with_the_standing_the_save_holds" }),
        ("Physics", new[] { "Rolvex.Tests.Physics" }),
        ("Online", new[] { "Rolvex.Tests.Online" }),
        ("Track", new[] { "Rolvex.Tests.Tracks" }),
        ("Obstacles", new[] { "Rolvex.Tests.Obstacles" }),
        ("ObstacleWindow", new[]
        {
            "Rolvex.Tests.Obstacles.ObstacleWindowTests",
        }),
        ("ObstacleWindowRace", new[]
        {
            "Rolvex.Tests.Obstacles.ObstacleWindowTests.Screenshots_show_the_box_switch_and_the_power_up_pins_in_a_race",
            "Rolvex.Tests.Obstacles.ObstacleWindowTests.Screenshots_show_the_large_piston_and_the_arch_ring_in_a_race",
        }),
        ("Race", new[] { "Rolvex.Tests.Race" }),
        ("Powerups", new[] { "Rolvex.Tests.Powerups" }),
        ("Progression", new[] { "Rolvex.Tests.Progression" }),
        ("Dialogs", new[] { "Rolvex.Tests.Dialogs" }),
        ("Menu", new[] { "Rolvex.Tests.Menu", "Rolvex.Tests.MenuTower" }),
        ("MenuWindow", new[] { "Rolvex.Tests.MenuTower.MenuWindowTests" }),
        ("GameFlow", new[] { "Rolvex.Tests.GameFlow" }),
        ("Restless", new[] { "Rolvex.Tests.GameFlow.RestlessPlayerTests" }),
        ("Startup", new[] { "Rolvex.Tests.Startup" }),
        ("Fx", new[] { "Rolvex.Tests.Fx" }),
    };

    /// <summary>The shard that runs the test method (or class) of this full name.</summary>
    public static string ShardOf(string fullName)
    {
        string shard = CatchAll;
        int longest = -1;
        foreach (var (name, entries) in Table)
            foreach (var entry in entries)
                if (entry.Length > longest && (fullName == entry || fullName.StartsWith(entry + ".", StringComparison.Ordinal)))
                    (shard, longest) = (name, entry.Length);
        return shard;
    }

    /// <summary>The shard this assembly was built as; null (every test) for a build outside the shard projects.</summary>
    public static string Current { get; } = typeof(TestShards).Assembly.GetCustomAttribute<TestShardAttribute>()?.Name;

    public static bool Runs(string fullName) => Current == null || ShardOf(fullName) == Current;
}

/// <summary>Names the shard a test assembly was built as (set by the shard's project).</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class TestShardAttribute : Attribute
{
    public TestShardAttribute(string name) => Name = name;
    public string Name { get; }
}

/// <summary>The xunit framework of the test assemblies: it finds only the classes of the assembly's shard.</summary>
public sealed class ShardedTestFramework : XunitTestFramework
{
    public ShardedTestFramework(IMessageSink messageSink) : base(messageSink) { }

    protected override ITestFrameworkDiscoverer CreateDiscoverer(IAssemblyInfo assemblyInfo) =>
        new ShardDiscoverer(assemblyInfo, SourceInformationProvider, DiagnosticMessageSink);

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new ShardExecutor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    sealed class ShardDiscoverer : XunitTestFrameworkDiscoverer
    {
        public ShardDiscoverer(IAssemblyInfo assemblyInfo, ISourceInformationProvider sourceProvider, IMessageSink diagnosticMessageSink)
            : base(assemblyInfo, sourceProvider, diagnosticMessageSink) { }

        protected override bool FindTestsForMethod(ITestMethod testMethod, bool includeSourceInformation, IMessageBus messageBus, ITestFrameworkDiscoveryOptions discoveryOptions) =>
            !TestShards.Runs(testMethod.TestClass.Class.Name + "." + testMethod.Method.Name)
            || base.FindTestsForMethod(testMethod, includeSourceInformation, messageBus, discoveryOptions);
    }

    sealed class ShardExecutor : XunitTestFrameworkExecutor
    {
        public ShardExecutor(AssemblyName assemblyName, ISourceInformationProvider sourceProvider, IMessageSink diagnosticMessageSink)
            : base(assemblyName, sourceProvider, diagnosticMessageSink) { }

        protected override ITestFrameworkDiscoverer CreateDiscoverer() =>
            new ShardDiscoverer(AssemblyInfo, SourceInformationProvider, DiagnosticMessageSink);
    }
}
