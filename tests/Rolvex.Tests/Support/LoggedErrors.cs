using System.Reflection;
using Rolvex.Engine;
using Xunit.Sdk;

[assembly: Rolvex.Tests.Support.FailOnLoggedError]

namespace Rolvex.Tests.Support;

/// <summary>
/// The error lines the engine's log receives while a test runs (its class's constructor included). The game loop
/// catches and logs every exception (an Update that throws, a contact callback, a completion on the main thread), so
/// a test that does not read the log would pass over them: every test fails on an error line it did not declare,
/// with <see cref="ExpectsLoggedErrorAttribute"/> or <see cref="ExpectsAnyLoggedErrorAttribute"/>. A line logged after a test ended (its
/// class's Dispose) counts for the next test of the process.
/// </summary>
public static class LoggedErrors
{
    static readonly object gate = new();
    static readonly List<string> seen = new();

    static LoggedErrors() => Log.LineWritten += OnLine;

    static void OnLine(LogLevel level, string line)
    {
        if (level != LogLevel.Error) return;
        lock (gate) seen.Add(line);
    }

    /// <summary>The error lines since the last test ended that no declared fragment covers; the lines are then cleared.</summary>
    internal static List<string> End(IEnumerable<string> declared, bool anyDeclared)
    {
        lock (gate)
        {
            var fragments = declared.ToList();
            var left = anyDeclared ? new List<string>() : seen.Where(line => !fragments.Any(f => line.Contains(f, StringComparison.Ordinal))).ToList();
            seen.Clear();
            return left;
        }
    }
}

/// <summary>Applied to the whole test assembly: a test fails when the log received an error line it did not expect.</summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class FailOnLoggedErrorAttribute : BeforeAfterTestAttribute
{
    const int Shown = 5;

    public override void After(MethodInfo methodUnderTest)
    {
        var declared = methodUnderTest.GetCustomAttributes<ExpectsLoggedErrorAttribute>()
            .Concat(methodUnderTest.ReflectedType?.GetCustomAttributes<ExpectsLoggedErrorAttribute>(true) ?? [])
            .Select(a => a.Fragment);
        bool any = methodUnderTest.GetCustomAttributes<ExpectsAnyLoggedErrorAttribute>().Any()
            || methodUnderTest.ReflectedType?.GetCustomAttributes<ExpectsAnyLoggedErrorAttribute>(true).Any() == true;
        var unexpected = LoggedErrors.End(declared, any);
        if (unexpected.Count == 0) return;
        var shown = unexpected.Take(Shown).Select(line => "  " + (line.Length > 2000 ? line[..2000] + "…" : line));
        string more = unexpected.Count > Shown ? $"\n  … and {unexpected.Count - Shown} more" : "";
        throw new XunitException($"{unexpected.Count} unexpected error line(s) in the log:\n{string.Join("\n", shown)}{more}");
    }
}

/// <summary>Error lines containing <see cref="Fragment"/> are expected in this test (or every test of the class); say why.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method, AllowMultiple = true)]
public sealed class ExpectsLoggedErrorAttribute : Attribute
{
    public ExpectsLoggedErrorAttribute(string fragment, string why)
    {
        Fragment = fragment;
        Why = why;
    }

    public string Fragment { get; }
    public string Why { get; }
}

/// <summary>
/// Any error line is expected in this test (or every test of the class): for tests that feed the game broken input
/// at random, where which lines appear depends on the draw; say why.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method)]
public sealed class ExpectsAnyLoggedErrorAttribute : Attribute
{
    public ExpectsAnyLoggedErrorAttribute(string why) => Why = why;
    public string Why { get; }
}
