using System.Numerics;
using System.Runtime.InteropServices;

namespace Rolvex.Engine;

/// <summary>
/// Which collider pairs touch (or overlap) from step to step, turned into enter, stay and exit events in a stable
/// order (by the colliders' registration numbers).
/// </summary>
internal sealed class PairTracker
{
    internal enum Phase { Enter, Stay, Exit }

    internal sealed class Pair
    {
        public Collider A, B; // A registered first
        public bool Reported, Seen, Kept, Removed;
        public readonly List<(Vector3 point, Vector3 normal, float separation)> Points = new(2); // normals from A to B
    }

    internal readonly record struct Event(Pair Pair, Phase Phase);

    readonly Dictionary<(int, int), Pair> map = new();
    readonly List<Pair> pairs = new();
    readonly List<Event> events = new();

    public int Count => pairs.Count;

    /// <summary>The pair last touched: a collider's contacts with another come one after another.</summary>
    Pair last;

    Pair Get(Collider a, Collider b, out bool swapped)
    {
        swapped = a.Serial > b.Serial;
        if (swapped) (a, b) = (b, a);
        if (last != null && last.A == a && last.B == b) return last;
        var key = (a.Serial, b.Serial);
        if (!map.TryGetValue(key, out var p))
        {
            p = new Pair { A = a, B = b };
            map[key] = p;
            pairs.Add(p);
        }
        return last = p;
    }

    /// <summary>The pair touches in this step; with a point, the normal points from a to b.</summary>
    public void Touch(Collider a, Collider b, Vector3 point, Vector3 normal, float separation)
    {
        var p = Get(a, b, out bool swapped);
        p.Seen = true;
        p.Points.Add((point, swapped ? -normal : normal, separation));
    }

    /// <summary>The pair overlaps in this step (no points).</summary>
    public void Touch(Collider a, Collider b) => Get(a, b, out _).Seen = true;

    /// <summary>The two colliders' pair, or null while they have none; a pair once removed never comes back.</summary>
    public Pair Find(Collider a, Collider b)
    {
        if (a.Serial > b.Serial) (a, b) = (b, a);
        return map.TryGetValue((a.Serial, b.Serial), out var p) ? p : null;
    }

    public void KeepWhere(Func<Collider, Collider, bool> test)
    {
        foreach (var p in pairs) if (!p.Seen && test(p.A, p.B)) p.Kept = true;
    }

    /// <summary>Forgets every pair of a collider without events (it was disabled or changed kind).</summary>
    public void Remove(Collider c)
    {
        last = null;
        for (int i = pairs.Count - 1; i >= 0; i--)
        {
            var p = pairs[i];
            if (p.A != c && p.B != c) continue;
            p.Removed = true;
            map.Remove((p.A.Serial, p.B.Serial));
            pairs.RemoveAt(i);
        }
    }

    /// <summary>Turns the step's findings into events and readies the next step.</summary>
    public List<Event> TakeEvents()
    {
        events.Clear();
        last = null;
        SortIn();
        int write = 0;
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            if (p.Seen)
            {
                events.Add(new Event(p, p.Reported ? Phase.Stay : Phase.Enter));
                p.Reported = true;
            }
            else if (!p.Kept)
            {
                if (p.Reported) events.Add(new Event(p, Phase.Exit));
                map.Remove((p.A.Serial, p.B.Serial));
                p.Removed = true;
                continue;
            }
            pairs[write++] = p;
        }
        pairs.RemoveRange(write, pairs.Count - write);
        return events;
    }

    static int Compare(Pair x, Pair y) => x.A.Serial != y.A.Serial ? x.A.Serial.CompareTo(y.A.Serial) : x.B.Serial.CompareTo(y.B.Serial);

    static readonly Comparison<Pair> order = Compare;
    Pair[] newer = new Pair[16];

    /// <summary>
    /// Puts the pairs in order. They keep their places from step to step and new ones come at the end, so only the
    /// run after the ordered start is sorted, then merged in from the back.
    /// </summary>
    void SortIn()
    {
        var all = CollectionsMarshal.AsSpan(pairs);
        int start = 1;
        while (start < all.Length && Compare(all[start - 1], all[start]) <= 0) start++;
        if (start >= all.Length) return;
        var tail = all[start..];
        tail.Sort(order);
        if (Compare(all[start - 1], tail[0]) <= 0) return;
        if (newer.Length < tail.Length) newer = new Pair[Math.Max(tail.Length, 2 * newer.Length)];
        tail.CopyTo(newer);
        int i = start - 1, j = tail.Length - 1;
        for (int k = all.Length - 1; j >= 0; k--)
            all[k] = i >= 0 && Compare(all[i], newer[j]) > 0 ? all[i--] : newer[j--];
        Array.Clear(newer, 0, tail.Length);
    }

    /// <summary>Clears the per-step marks once the events were delivered.</summary>
    public void EndStep()
    {
        foreach (var p in pairs) { p.Seen = p.Kept = false; p.Points.Clear(); }
    }
}
