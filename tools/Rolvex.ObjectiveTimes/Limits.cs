namespace Rolvex.ObjectiveTimes;

/// <summary>
/// Chooses a time limit between the fastest seeded run with power-ups (which must meet it) and the median run
/// without (which must miss it): the first levels sit near the median, the last near the fastest, so the objectives
/// grow harder as the levels rise and stay within reach. Limits fall on whole seconds (half minutes for a level's
/// sum), so that the objective's text tells the limit exactly.
/// </summary>
public static class Limits
{
    const int FirstLevel = 2, LastLevel = 39;
    const double EasiestShare = 0.75, HardestShare = 0.2;

    /// <summary>Where between the fastest (0) and the median (1) the limit of a level aims.</summary>
    public static double Share(int level) =>
        EasiestShare + (HardestShare - EasiestShare) * Math.Clamp((level - FirstLevel) / (double)(LastLevel - FirstLevel), 0, 1);

    /// <summary>The limit, or null when no step lies above the fastest and at or below the median.</summary>
    public static long? Choose(string name, int level, long fastest, long? median)
    {
        long step = TimeObjective.Step(name);
        long lowest = (fastest / step + 1) * step;
        // a median run that cannot finish misses any limit; aim as if it took a fifth longer than the fastest
        long top = median ?? fastest + fastest / 5;
        long highest = median == null ? Math.Max(lowest, top / step * step) : top / step * step;
        if (lowest > highest) return null;
        double aim = fastest + Share(level) * (top - fastest);
        long limit = (long)Math.Round(aim / step) * step;
        return Math.Clamp(limit, lowest, highest);
    }
}
