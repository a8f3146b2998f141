using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Rolvex.Tests.Support;

/// <summary>
/// The test sources are built into several test assemblies, one a shard (the projects under shards/), which
/// <c>dotnet test</c> runs side by side, each in its own process: the game and the engine keep their state in
/// statics, so the tests of one process run one after another. A shard runs the test classes whose namespace
/// (or full name) its entry names, the longest entry deciding; <see cref="CatchAll"/> runs every class no entry names.
/// </summary>
public static class TestShards
{
    public const string CatchAll = "Engine";

    /// <summary>Each shard's namespaces or classes. Keep the projects under shards/ to the same names.</summary>
    public static readonly (string Shard, string[] Names)[] Table =
    {
        (CatchAll, new[] { "Rolvex.Tests" }),
        ("Physics", new[] { "Rolvex.Tests.Physics" }),
        ("Online", new[] { "Rolvex.Tests.Online" }),
        ("Track", new[] { "Rolvex.Tests.Tracks" }),
        ("Obstacles", new[] { "Rolvex.Tests.Obstacles" }),
        ("Race", new[] { "Rolvex.Tests.Race" }),
        ("Powerups", new[] { "Rolvex.Tests.Powerups" }),
        ("Progression", new[] { "Rolvex.Tests.Progression" }),
        ("Dialogs", new[] { "Rolvex.Tests.Dialogs" }),
        ("Menu", new[] { "Rolvex.Tests.Menu", "Rolvex.Tests.MenuTower" }),
        ("GameFlow", new[] { "Rolvex.Tests.GameFlow" }),
        ("Startup", new[] { "Rolvex.Tests.Startup" }),
        ("Fx", new[] { "Rolvex.Tests.Fx" }),
    };

    /// <summary>The shard that runs the class of this full name.</summary>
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

        protected override bool FindTestsForType(ITestClass testClass, bool includeSourceInformation, IMessageBus messageBus, ITestFrameworkDiscoveryOptions discoveryOptions) =>
            !TestShards.Runs(testClass.Class.Name) || base.FindTestsForType(testClass, includeSourceInformation, messageBus, discoveryOptions);
    }

    sealed class ShardExecutor : XunitTestFrameworkExecutor
    {
        public ShardExecutor(AssemblyName assemblyName, ISourceInformationProvider sourceProvider, IMessageSink diagnosticMessageSink)
            : base(assemblyName, sourceProvider, diagnosticMessageSink) { }

        protected override ITestFrameworkDiscoverer CreateDiscoverer() =>
            new ShardDiscoverer(AssemblyInfo, SourceInformationProvider, DiagnosticMessageSink);
    }
}
