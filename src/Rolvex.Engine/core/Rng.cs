namespace Rolvex.Engine;

/// <summary>The one random source of the game; seeded by --seed so runs repeat.</summary>
public static class Rng
{
    static Random random = new();
    static Rng() => EngineLoop.Resetting += Randomize;

    public static void Seed(int seed) => random = new Random(seed);
    public static void Randomize() => random = new Random();

    /// <summary>An integer in [min, max).</summary>
    public static int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (float)(random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));

    public static double NextDouble() => random.NextDouble();
}
