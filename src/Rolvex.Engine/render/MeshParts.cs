using System.Numerics;

namespace Rolvex.Engine;

/// <summary>
/// Splits a mesh's triangles into parts of at most a given number of vertices, each with 16-bit indices
/// into its own vertex list (Raylib indexes meshes with 16 bits).
/// </summary>
internal static class MeshParts
{
    /// <summary>One part: the source vertex of each part vertex, and the part's triangle indices.</summary>
    public readonly record struct Part(int[] Vertices, ushort[] Indices);

    /// <summary>
    /// Splits a mesh of more than <paramref name="maxTriangles"/> triangles by space first: halves at the median of the
    /// triangles' centres along the widest side of their spread until each group holds at most that many, so that each
    /// part covers a compact box the view can leave out. Each group keeps its triangles' order; a smaller mesh splits as
    /// <see cref="Split(int, int[], int)"/> does.
    /// </summary>
    public static List<Part> Split(Vector3[] positions, int[] triangles, int maxVertices, int maxTriangles)
    {
        int vertexCount = positions.Length;
        var starts = new List<int>(triangles.Length / 3);
        for (int i = 0; i + 2 < triangles.Length; i += 3)
            if ((uint)triangles[i] < vertexCount && (uint)triangles[i + 1] < vertexCount && (uint)triangles[i + 2] < vertexCount) starts.Add(i);
        if (maxTriangles <= 0 || starts.Count <= maxTriangles) return Split(vertexCount, triangles, maxVertices);
        var centres = new Vector3[starts.Count];
        for (int k = 0; k < centres.Length; k++)
        {
            int i = starts[k];
            centres[k] = (positions[triangles[i]] + positions[triangles[i + 1]] + positions[triangles[i + 2]]) / 3f;
        }
        // triangles by number, reordered group by group; keys[p] is the sorting key of order[p]
        var order = Enumerable.Range(0, centres.Length).ToArray();
        var keys = new float[order.Length];
        var parts = new List<Part>();
        Group(0, order.Length);
        return parts;

        void Group(int from, int to)
        {
            int count = to - from;
            if (count <= maxTriangles)
            {
                Array.Sort(order, from, count);
                var group = new int[count * 3];
                for (int p = 0; p < count; p++) Array.Copy(triangles, starts[order[from + p]], group, p * 3, 3);
                parts.AddRange(Split(vertexCount, group, maxVertices));
                return;
            }
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int p = from; p < to; p++) { min = Vector3.Min(min, centres[order[p]]); max = Vector3.Max(max, centres[order[p]]); }
            var spread = max - min;
            int axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
            for (int p = from; p < to; p++) keys[p] = centres[order[p]][axis];
            Array.Sort(keys, order, from, count);
            int mid = from + count / 2;
            Group(from, mid);
            Group(mid, to);
        }
    }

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
