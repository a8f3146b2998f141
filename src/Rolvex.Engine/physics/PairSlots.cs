using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;

namespace Rolvex.Engine;

/// <summary>
/// Keeps the broad phase's set of overlapping proxy pairs small. The library scans every slot of that set in each
/// step, and never lets it have fewer than 16,384, which costs more than a race of a few marbles does; the set is
/// rehashed here into the fewest slots that leave it at most a quarter full. The library grows it again on its own
/// when pairs come. Which slot a pair sits in decides only the order in which pairs are tested, never what a step
/// finds or solves (the deterministic solve order does not depend on it). Where the library's set is not laid out as
/// expected, or the library is of another version, nothing is done.
/// </summary>
internal sealed class PairSlots
{
    /// <summary>The set is never given fewer slots than this.</summary>
    internal const int Fewest = 256;

    static readonly FieldInfo setField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);
    static readonly FieldInfo slotsField = SlotsField();

    readonly DynamicTree tree;

    public PairSlots(DynamicTree tree) { this.tree = tree; }

    /// <summary>Leaves the set as the library sizes it (tests compare the two ways).</summary>
    internal bool Off;

    /// <summary>The library's version whose hash and probing <see cref="Trim"/> repeats; another one is left alone.</summary>
    const string Checked = "2.13.0";

    /// <summary>Whether this version of the library can be shrunk.</summary>
    internal static readonly bool Supported = slotsField != null && LibraryVersion == Checked;

    static string LibraryVersion =>
        typeof(DynamicTree).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0];

    /// <summary>The slots a set holding count pairs is given: a power of two, at most a quarter full.</summary>
    internal static int Wanted(int count)
    {
        int size = Fewest;
        while (size < 4 * count) size *= 2;
        return size;
    }

    /// <summary>Rehashes the set into fewer slots when it has more than it needs (outside a step only).</summary>
    public void Trim()
    {
        var (total, count) = tree.HashSetInfo;
        int wanted = Wanted(count);
        if (Off || total <= wanted || !Supported) return;
        var set = setField.GetValue(tree);
        if (slotsField.GetValue(set) is not Array old || old.Length != total) return;
        var fresh = Array.CreateInstance(slotsField.FieldType.GetElementType()!, wanted);
        var from = Ids(old);
        var to = Ids(fresh);
        int mask = wanted - 1;
        foreach (long id in from)
        {
            if (id == 0) continue;
            // the library's own hash and linear probing, so that it finds every pair where it looks
            int slot = HashCode.Combine((int)id, (int)(id >> 32)) & mask;
            while (to[slot] != 0) slot = (slot + 1) & mask;
            to[slot] = id;
        }
        slotsField.SetValue(set, fresh);
    }

    /// <summary>A pair's slot is one 64-bit id: the two proxies' node numbers, the lower one in the low half.</summary>
    static Span<long> Ids(Array slots) =>
        MemoryMarshal.CreateSpan(ref Unsafe.As<byte, long>(ref MemoryMarshal.GetArrayDataReference(slots)), slots.Length);

    static FieldInfo SlotsField()
    {
        var slots = setField?.FieldType.GetField("Slots", BindingFlags.Instance | BindingFlags.Public);
        var pair = slots?.FieldType.GetElementType();
        if (pair == null || !pair.IsValueType || Marshal.SizeOf(pair) != sizeof(long)) return null;
        var id = pair.GetField("ID", BindingFlags.Instance | BindingFlags.Public);
        var id1 = pair.GetField("ID1", BindingFlags.Instance | BindingFlags.Public);
        var id2 = pair.GetField("ID2", BindingFlags.Instance | BindingFlags.Public);
        if (id?.FieldType != typeof(long) || id1?.FieldType != typeof(int) || id2?.FieldType != typeof(int)) return null;
        if (Marshal.OffsetOf(pair, "ID") != 0 || Marshal.OffsetOf(pair, "ID1") != 0 || Marshal.OffsetOf(pair, "ID2") != 4) return null;
        return slots;
    }
}
