namespace Rolvex.Engine;

/// <summary>
/// Splits a mesh's triangles into parts of at most a given number of vertices, each with 16-bit indices
/// into its own vertex list (Raylib indexes meshes with 16 bits).
/// </summary>
internal static class MeshParts
{
    /// <summary>One part: the source vertex of each part vertex, and the part's triangle indices.</summary>
    public readonly record struct Part(int[] Vertices, ushort[] Indices);

    /// <summary>Triangles in order; those with an index outside the vertices are dropped.</summary>
    public static List<Part> Split(int vertexCount, int[] triangles, int maxVertices = ushort.MaxValue)
    {
        var parts = new List<Part>();
        var remap = new Dictionary<int, int>();
        var order = new List<int>();
        var indices = new List<ushort>();
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            if ((uint)a >= vertexCount || (uint)b >= vertexCount || (uint)c >= vertexCount) continue;
            int fresh = (remap.ContainsKey(a) ? 0 : 1) + (remap.ContainsKey(b) ? 0 : 1) + (remap.ContainsKey(c) ? 0 : 1);
            if (order.Count + fresh > maxVertices) Flush();
            indices.Add(Local(a));
            indices.Add(Local(b));
            indices.Add(Local(c));
        }
        Flush();
        return parts;

        ushort Local(int index)
        {
            if (!remap.TryGetValue(index, out int local))
            {
                local = order.Count;
                remap[index] = local;
                order.Add(index);
            }
            return (ushort)local;
        }

        void Flush()
        {
            if (indices.Count == 0) return;
            parts.Add(new Part(order.ToArray(), indices.ToArray()));
            remap.Clear();
            order.Clear();
            indices.Clear();
        }
    }
}
