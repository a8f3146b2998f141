using Rolvex.JsonDtos;

namespace Rolvex;

/// <summary>A map of segment records by id that yields its entries in insertion order.</summary>
public sealed class OrderedMap
{
    readonly Dictionary<string, SegmentDto> byId = new();
    readonly List<SegmentDto> order = new();

    public int Count => order.Count;
    public IReadOnlyList<SegmentDto> Values => order;

    public void Add(string id, SegmentDto dto)
    {
        if (!byId.TryAdd(id, dto)) return;
        order.Add(dto);
    }

    public bool TryGetValue(string id, out SegmentDto dto) => byId.TryGetValue(id ?? "", out dto);
    public bool ContainsKey(string id) => id != null && byId.ContainsKey(id);
}
