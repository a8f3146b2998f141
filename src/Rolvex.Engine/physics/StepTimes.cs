using System.Diagnostics;
using Jitter2;
using Jitter2.Collision;

namespace Rolvex.Engine;

/// <summary>
/// Where the steps' time goes while it is set as <see cref="PhysicsWorld.Timing"/>: each pass of a step of ours, and
/// the phases the physics library times inside its own step and broad phase, in microseconds, one sample a step.
/// </summary>
internal sealed class StepTimes
{
    /// <summary>A step's passes in order: Gather finds the spheres' contacts (and, with helpers, registers those that only
    /// add points to a sphere's own existing mesh arbiters), Register hands the rest (and the other convex shapes' mesh contacts) to the
    /// library.</summary>
    internal enum Pass { SyncIn, Gather, Register, PairSlots, Library, SyncOut, Collect, Callbacks }

    internal static readonly int PassCount = Enum.GetValues<Pass>().Length;

    readonly List<double>[] passes = NewLists(PassCount);
    readonly List<double>[] library = NewLists((int)World.Timings.Last);
    readonly List<double>[] tree = NewLists((int)DynamicTree.Timings.Last);
    long mark;

    static List<double>[] NewLists(int n)
    {
        var lists = new List<double>[n];
        for (int i = 0; i < n; i++) lists[i] = new List<double>();
        return lists;
    }

    internal void Begin() => mark = Stopwatch.GetTimestamp();

    /// <summary>The time since the last mark goes to the pass.</summary>
    internal void End(Pass pass)
    {
        long now = Stopwatch.GetTimestamp();
        passes[(int)pass].Add((now - mark) * 1e6 / Stopwatch.Frequency);
        mark = now;
    }

    /// <summary>Takes the library's own timings of the step just made (it gives them in milliseconds).</summary>
    internal void Library(World world)
    {
        for (int i = 0; i < library.Length; i++) library[i].Add(world.DebugTimings[i] * 1000);
        for (int i = 0; i < tree.Length; i++) tree[i].Add(world.DynamicTree.DebugTimings[i] * 1000);
    }

    readonly List<double> gatheredHere = new();

    /// <summary>Notes the share of a step's spheres that the stepping thread gathered itself, when others helped.</summary>
    internal void GatheredHere(int here, int spheres) => gatheredHere.Add(here / (double)spheres);

    /// <summary>For each step gathered with helpers, the share the stepping thread gathered itself.</summary>
    internal IReadOnlyList<double> SharesGatheredHere => gatheredHere;

    internal int Steps => passes[0].Count;

    /// <summary>Microseconds of each step of each pass, then of each library phase, then of each broad-phase stage.</summary>
    internal IEnumerable<(string name, IReadOnlyList<double> samples)> Samples()
    {
        for (int i = 0; i < passes.Length; i++) yield return (((Pass)i).ToString(), passes[i]);
        for (int i = 0; i < library.Length; i++) yield return ("library " + (World.Timings)i, library[i]);
        for (int i = 0; i < tree.Length; i++) yield return ("broad phase " + (DynamicTree.Timings)i, tree[i]);
    }
}
