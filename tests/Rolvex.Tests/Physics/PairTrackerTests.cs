using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.Physics;

public class PairTrackerTests
{
    /// <summary>
    /// Pairs touched in a shuffled order, new ones every step, some colliders forgotten between steps: the events
    /// are those of a plain model (enter when first seen, stay while seen, exit once not seen, nothing for the
    /// forgotten), ordered by the colliders' registration numbers.
    /// </summary>
    [Theory]
    [InlineData(1, 6)]
    [InlineData(2, 12)]
    [InlineData(3, 40)]
    public void Events_come_in_registration_order_whatever_order_pairs_are_touched_in(int seed, int colliders)
    {
        var random = new Random(seed);
        var all = new SphereCollider[colliders];
        // registration numbers not in creation order
        var serials = Enumerable.Range(1, colliders).OrderBy(_ => random.Next()).ToArray();
        for (int i = 0; i < colliders; i++) all[i] = new SphereCollider { Serial = serials[i] };
        var tracker = new PairTracker();
        var reported = new HashSet<(int, int)>();
        for (int step = 0; step < 60; step++)
        {
            if (step % 7 == 3)
            {
                var gone = all[random.Next(colliders)];
                tracker.Remove(gone);
                reported.RemoveWhere(p => p.Item1 == gone.Serial || p.Item2 == gone.Serial);
            }
            var touched = new HashSet<(int, int)>();
            int count = random.Next(2 * colliders);
            for (int k = 0; k < count; k++)
            {
                var a = all[random.Next(colliders)];
                var b = all[random.Next(colliders)];
                if (a == b) continue;
                tracker.Touch(a, b);
                touched.Add((Math.Min(a.Serial, b.Serial), Math.Max(a.Serial, b.Serial)));
            }
            var expected = touched.Union(reported).Order()
                .Select(p => (p, touched.Contains(p) ? reported.Contains(p) ? PairTracker.Phase.Stay : PairTracker.Phase.Enter : PairTracker.Phase.Exit))
                .ToList();
            var events = tracker.TakeEvents().Select(e => ((e.Pair.A.Serial, e.Pair.B.Serial), e.Phase)).ToList();
            tracker.EndStep();
            Assert.Equal(expected, events);
            reported = touched;
        }
    }
}
