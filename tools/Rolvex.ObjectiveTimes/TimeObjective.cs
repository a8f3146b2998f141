namespace Rolvex.ObjectiveTimes;

/// <summary>
/// A time target of the objectives file and what a run of its level measures for it: the fastest race
/// ("finish_any_track_under_time"), the slowest ("finish_each_track_under_time", all races finished) or the sum
/// ("finish_level_under_time", all races finished). A run meets the target when its figure is below the limit.
/// </summary>
public static class TimeObjective
{
    public static readonly string[] Names = { "finish_any_track_under_time", "finish_each_track_under_time", "finish_level_under_time" };

    /// <summary>The description template of each target name.</summary>
    public static string Template(string name) => name switch
    {
        "finish_any_track_under_time" => "template_finish_track_under_time",
        "finish_each_track_under_time" => "template_finish_each_track_under_time",
        _ => "template_finish_level_under_time",
    };

    /// <summary>The objective's text without colours, for the tool's table.</summary>
    public static string Text(string name, long? limit) => limit is not long v ? name : name switch
    {
        "finish_any_track_under_time" => $"Finish one race under {v / 100} seconds",
        "finish_each_track_under_time" => $"Finish each race under {v / 100} seconds",
        _ => $"Finish level under {v / 6000}{(v % 6000 == 3000 ? " and a half" : "")} minute{(v / 6000 == 1 && v % 6000 != 3000 ? "" : "s")}",
    };

    public static bool IsTime(string name) => Names.Contains(name);

    /// <summary>The run's figure for the target, or null when the run cannot meet it at any limit.</summary>
    public static long? Figure(string name, long?[] run) => name switch
    {
        "finish_any_track_under_time" => run.Where(t => t != null).Min(),
        "finish_each_track_under_time" => run.Any(t => t == null) ? null : run.Max(),
        "finish_level_under_time" => run.Any(t => t == null) ? null : run.Sum(),
        _ => throw new ArgumentException(name),
    };

    /// <summary>The smallest figure of the runs (null when none has one).</summary>
    public static long? Fastest(string name, IEnumerable<long?[]> runs) => runs.Select(r => Figure(name, r)).Where(f => f != null).Min();

    /// <summary>The median run's figure over an odd number of runs; a run without a figure counts as slowest (null).</summary>
    public static long? Median(string name, IReadOnlyList<long?[]> runs)
    {
        var figures = runs.Select(r => Figure(name, r) ?? long.MaxValue).OrderBy(f => f).ToList();
        long m = figures[figures.Count / 2];
        return m == long.MaxValue ? null : m;
    }

    /// <summary>Met by the figure: below the limit.</summary>
    public static bool Meets(long? figure, long limit) => figure != null && figure < limit;

    /// <summary>The step of a limit so that its text tells it exactly: whole seconds, or half minutes for the level.</summary>
    public static long Step(string name) => name == "finish_level_under_time" ? 3000 : 100;
}
