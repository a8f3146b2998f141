/*
 * Finds the benchmarks in this assembly by their attribute, runs the chosen ones in order of name,
 * and holds the timing helpers they share. Main first checks whether the process was started as a
 * child of another benchmark, then lists or filters by the arguments. Benchmarks print their own
 * figures, usually by passing the times from Sample to Median.
 */
using System.Diagnostics;
using System.Reflection;

namespace Rolvex.Bench;

/// <summary>A named benchmark: it prints its own figures.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BenchmarkAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

public static class Program
{
    /// <summary>Runs every benchmark, or those whose names contain one of the arguments.</summary>
    public static int Main(string[] args)
    {
        if (Environment.GetEnvironmentVariable(ColdRaceBenchmarks.CHILD) is { Length: > 0 } cold) return ColdRaceBenchmarks.RunChild(cold);
        if (Environment.GetEnvironmentVariable(FallsBenchmarks.CHILD) is { Length: > 0 } falls) return FallsBenchmarks.RunChild(falls);
        // Private methods are found too, but only static ones. They must take no parameters, as
        // they are invoked with none.
        var benches = typeof(Program).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            .Select(m => (method: m, attr: m.GetCustomAttribute<BenchmarkAttribute>()))
            .Where(x => x.attr != null)
            .OrderBy(x => x.attr.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Contains("--list")) { foreach (var b in benches) Console.WriteLine(b.attr.Name); return 0; }
        foreach (var (method, attr) in benches)
        {
            // One matching argument is enough, in any case: "6-marble" picks physics.6-marbles and
            // both race.6-marble benchmarks.
            if (args.Length > 0 && !args.Any(a => attr.Name.Contains(a, StringComparison.OrdinalIgnoreCase))) continue;
            Console.WriteLine($"== {attr.Name}");
            method.Invoke(null, null);
        }
        return 0;
    }

    /// <summary>Median of a list of samples.</summary>
    public static double Median(IReadOnlyList<double> samples)
    {
        var sorted = samples.OrderBy(x => x).ToArray();
        // No samples give 0 rather than an exception. With an even count the middle two are
        // averaged: 4, 1, 3, 2 gives 2.5.
        if (sorted.Length == 0) return 0;
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>Times each call in milliseconds.</summary>
    public static List<double> Sample(int count, Action body)
    {
        var list = new List<double>(count);
        var sw = new Stopwatch();
        for (int i = 0; i < count; i++)
        {
            // Restarting here keeps the list's own work out of the next sample. Nothing is warmed
            // up, so callers do that first.
            sw.Restart();
            body();
            list.Add(sw.Elapsed.TotalMilliseconds);
        }
        return list;
    }
}
