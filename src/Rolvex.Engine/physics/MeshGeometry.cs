using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Rolvex.Engine;

/// <summary>
/// Collision data of a triangle mesh in its (scaled) local space: triangles, face normals, the neighbour
/// across each edge (vertices at the same position are one vertex) and a bounding-volume tree. Shared by every
/// collider that uses the same mesh at the same scale.
/// </summary>
internal sealed class MeshGeometry
{
    const int LeafSize = 4;

    /// <summary>Corners a, b, c of each triangle, triangles numbered in tree order so a leaf's are adjacent in memory.</summary>
    readonly Vector3[] corners;
    /// <summary>Unit face normal per triangle, (b−a)×(c−a); zero for degenerate triangles.</summary>
    public readonly Vector3[] Normals;
    /// <summary>Neighbour across edge e (ab, bc, ca) of triangle t at [3t+e], or −1 on a boundary.</summary>
    public readonly int[] Neighbours;
    /// <summary>In-plane unit normal of edge e of triangle t, pointing away from the triangle, at [3t+e].</summary>
    public readonly Vector3[] EdgeNormals;

    /// <summary>What an edge contact's test reads of edge e of triangle t, at [3t+e], in one place: the neighbour
    /// across it (−1 on a boundary) and the in-plane normal of the neighbour's first edge back to t.</summary>
    struct Edge
    {
        public Vector3 Across;
        public int Neighbour;
    }

    readonly Edge[] edges;

    public readonly Vector3 Min, Max;
    public readonly int TriangleCount;

    /// <summary>A tree node in one cache-friendly record: a leaf holds Count triangles from First and is leaf
    /// number Right (its planes and bounds), an inner node has its left child at First, its right one at Right and
    /// the Leaves leaves from LeafLo below it.</summary>
    struct Node
    {
        public Vector3 Min;
        public int First;
        public Vector3 Max;
        public int Count, Right, LeafLo, Leaves;
    }

    readonly Node[] nodes;
    int nodeUsed, leafUsed;

    /// <summary>A subtree of at most this many leaves is not walked: its leaves' bounds are tested eight at once.</summary>
    const int ScannedLeaves = 16;
    const int Lanes = 8;

    /// <summary>Each leaf's bounds, leaves numbered left to right, padded by a vector's lanes for the scan.</summary>
    readonly float[] leafMinX, leafMinY, leafMinZ, leafMaxX, leafMaxY, leafMaxZ;

    /// <summary>The first corners and face normals of a leaf's (up to four) triangles, one lane each, for the plane
    /// test made while walking; Valid has a bit per lane holding a triangle with a normal. The leaf holds Count
    /// triangles from First.</summary>
    struct LeafPlanes
    {
        public Vector128<float> Ax, Ay, Az, Nx, Ny, Nz;
        public int Valid, First, Count;
    }

    readonly LeafPlanes[] leafPlanes;

    public MeshGeometry(Vector3[] vertices, int[] indices)
    {
        int n = indices.Length / 3;
        TriangleCount = n;
        var source = new Vector3[n * 3];
        for (int i = 0; i < source.Length; i++) source[i] = vertices[indices[i]];
        int cap = 2 * n + 1;
        nodes = new Node[cap];
        var order = new int[n];
        for (int i = 0; i < n; i++) order[i] = i;
        if (n > 0)
        {
            var centres = new Vector3[n];
            for (int t = 0; t < n; t++) centres[t] = (source[3 * t] + source[3 * t + 1] + source[3 * t + 2]) / 3f;
            Build(0, n, source, order, centres, new float[n]);
            Min = nodes[0].Min; Max = nodes[0].Max;
        }
        corners = new Vector3[n * 3];
        for (int i = 0; i < n; i++)
            for (int k = 0; k < 3; k++) corners[3 * i + k] = source[3 * order[i] + k];
        Normals = new Vector3[n];
        Neighbours = new int[n * 3];
        EdgeNormals = new Vector3[n * 3];
        BuildAdjacency();
        edges = BuildEdges();
        leafPlanes = BuildLeafPlanes();
        int padded = leafUsed + Lanes;
        leafMinX = new float[padded]; leafMinY = new float[padded]; leafMinZ = new float[padded];
        leafMaxX = new float[padded]; leafMaxY = new float[padded]; leafMaxZ = new float[padded];
        for (int i = 0; i < nodeUsed; i++)
        {
            ref var node = ref nodes[i];
            if (node.Count == 0) continue;
            int l = node.Right;
            leafMinX[l] = node.Min.X; leafMinY[l] = node.Min.Y; leafMinZ[l] = node.Min.Z;
            leafMaxX[l] = node.Max.X; leafMaxY[l] = node.Max.Y; leafMaxZ[l] = node.Max.Z;
        }
    }

    LeafPlanes[] BuildLeafPlanes()
    {
        var planes = new LeafPlanes[leafUsed];
        Span<float> ax = stackalloc float[LeafSize], ay = stackalloc float[LeafSize], az = stackalloc float[LeafSize];
        Span<float> nx = stackalloc float[LeafSize], ny = stackalloc float[LeafSize], nz = stackalloc float[LeafSize];
        for (int i = 0; i < nodeUsed; i++)
        {
            ref var node = ref nodes[i];
            if (node.Count == 0) continue;
            int valid = 0;
            for (int k = 0; k < LeafSize; k++)
            {
                var a = k < node.Count ? A(node.First + k) : Vector3.Zero;
                var f = k < node.Count ? Normals[node.First + k] : Vector3.Zero;
                if (f != Vector3.Zero) valid |= 1 << k;
                ax[k] = a.X; ay[k] = a.Y; az[k] = a.Z;
                nx[k] = f.X; ny[k] = f.Y; nz[k] = f.Z;
            }
            planes[node.Right] = new LeafPlanes
            {
                Ax = Vector128.Create(ax), Ay = Vector128.Create(ay), Az = Vector128.Create(az),
                Nx = Vector128.Create(nx), Ny = Vector128.Create(ny), Nz = Vector128.Create(nz),
                Valid = valid, First = node.First, Count = node.Count,
            };
        }
        return planes;
    }

    public Vector3 A(int t) => corners[3 * t];
    public Vector3 B(int t) => corners[3 * t + 1];
    public Vector3 C(int t) => corners[3 * t + 2];

    void BuildAdjacency()
    {
        var weld = new Dictionary<(float, float, float), int>();
        var id = new int[corners.Length];
        for (int i = 0; i < corners.Length; i++)
        {
            var v = corners[i];
            var key = (MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
            if (!weld.TryGetValue(key, out int w)) weld[key] = w = weld.Count;
            id[i] = w;
        }
        var open = new Dictionary<(int, int), int>();
        for (int t = 0; t < TriangleCount; t++)
        {
            var fn = Vector3.Cross(B(t) - A(t), C(t) - A(t));
            Normals[t] = fn.LengthSquared() > 1e-20f ? Vector3.Normalize(fn) : Vector3.Zero;
            for (int e = 0; e < 3; e++)
            {
                int i0 = 3 * t + e, i1 = 3 * t + (e + 1) % 3;
                var o = Vector3.Cross(corners[i1] - corners[i0], Normals[t]);
                EdgeNormals[3 * t + e] = o.LengthSquared() > 1e-20f ? Vector3.Normalize(o) : Vector3.Zero;
                Neighbours[3 * t + e] = -1;
                int w0 = id[i0], w1 = id[i1];
                var key = (Math.Min(w0, w1), Math.Max(w0, w1));
                if (open.TryGetValue(key, out int other))
                {
                    // the first two triangles on an edge become neighbours; a third one sees a boundary there
                    if (other >= 0) { Neighbours[3 * t + e] = other / 3; Neighbours[other] = t; open[key] = -1; }
                }
                else open[key] = 3 * t + e;
            }
        }
    }

    Edge[] BuildEdges()
    {
        var list = new Edge[Neighbours.Length];
        for (int i = 0; i < list.Length; i++)
        {
            int t = i / 3, nb = Neighbours[i];
            list[i].Neighbour = nb;
            if (nb < 0) continue;
            // neighbours are made in pairs, so the neighbour has an edge back to t
            for (int k = 0; k < 3; k++)
                if (Neighbours[3 * nb + k] == t) { list[i].Across = EdgeNormals[3 * nb + k]; break; }
        }
        return list;
    }

    int Build(int first, int count, Vector3[] source, int[] order, Vector3[] centres, float[] keys)
    {
        int node = nodeUsed++;
        Vector3 mn = new(float.MaxValue), mx = new(float.MinValue), cmn = mn, cmx = mx;
        for (int i = first; i < first + count; i++)
        {
            int t = order[i];
            for (int k = 0; k < 3; k++) { mn = Vector3.Min(mn, source[3 * t + k]); mx = Vector3.Max(mx, source[3 * t + k]); }
            cmn = Vector3.Min(cmn, centres[t]); cmx = Vector3.Max(cmx, centres[t]);
        }
        nodes[node].Min = mn; nodes[node].Max = mx;
        if (count <= LeafSize) { nodes[node].First = first; nodes[node].Count = count; nodes[node].Right = leafUsed++; return node; }
        var ext = cmx - cmn;
        int axis = ext.X >= ext.Y ? (ext.X >= ext.Z ? 0 : 2) : (ext.Y >= ext.Z ? 1 : 2);
        for (int i = first; i < first + count; i++) keys[i] = Axis(centres[order[i]], axis);
        Array.Sort(keys, order, first, count);
        int half = count / 2;
        nodes[node].Count = 0;
        int leafLo = leafUsed;
        nodes[node].First = Build(first, half, source, order, centres, keys);
        nodes[node].Right = Build(first + half, count - half, source, order, centres, keys);
        nodes[node].LeafLo = leafLo;
        nodes[node].Leaves = leafUsed - leafLo;
        return node;
    }

    static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>What a walk of the tree does with the triangles of each leaf it reaches.</summary>
    interface ILeafVisitor
    {
        void Visit(MeshGeometry g, int leaf);
    }

    /// <summary>Hands the leaves whose bounds overlap the box (local space) to the visitor, in a fixed order: a
    /// node's right subtree before its left one, so from the last leaf to the first. A node's bounds hold its
    /// leaves' bounds, so a small subtree's leaves are scanned instead, which hands over the same leaves in the
    /// same order.</summary>
    void Walk<TVisitor>(Vector3 min, Vector3 max, ref TVisitor visitor) where TVisitor : struct, ILeafVisitor
    {
        if (nodeUsed == 0) return;
        ref var root = ref MemoryMarshal.GetArrayDataReference(nodes);
        var lo = min.AsVector128();
        var hi = max.AsVector128();
        if (!Overlaps(in root, lo, hi)) return;
        Span<int> stack = stackalloc int[64];
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref readonly var node = ref Unsafe.Add(ref root, stack[--sp]);
            if (node.Count > 0) { visitor.Visit(this, node.Right); continue; }
            if (node.Leaves <= ScannedLeaves) { Scan(node.LeafLo, node.Leaves, min, max, ref visitor); continue; }
            // children are tested before they are stacked; the right one comes off first
            if (Overlaps(in Unsafe.Add(ref root, node.First), lo, hi)) stack[sp++] = node.First;
            if (Overlaps(in Unsafe.Add(ref root, node.Right), lo, hi)) stack[sp++] = node.Right;
        }
    }

    /// <summary>Hands the leaves first .. first + count − 1 whose bounds overlap the box to the visitor, the last
    /// one first; each lane makes the comparisons of <see cref="Overlaps"/>.</summary>
    void Scan<TVisitor>(int first, int count, Vector3 min, Vector3 max, ref TVisitor visitor) where TVisitor : struct, ILeafVisitor
    {
        var loX = Vector256.Create(min.X); var loY = Vector256.Create(min.Y); var loZ = Vector256.Create(min.Z);
        var hiX = Vector256.Create(max.X); var hiY = Vector256.Create(max.Y); var hiZ = Vector256.Create(max.Z);
        for (int start = first + (count - 1) / Lanes * Lanes; start >= first; start -= Lanes)
        {
            var apart = Vector256.GreaterThan(Vector256.LoadUnsafe(ref leafMinX[start]), hiX)
                        | Vector256.GreaterThan(Vector256.LoadUnsafe(ref leafMinY[start]), hiY)
                        | Vector256.GreaterThan(Vector256.LoadUnsafe(ref leafMinZ[start]), hiZ)
                        | Vector256.LessThan(Vector256.LoadUnsafe(ref leafMaxX[start]), loX)
                        | Vector256.LessThan(Vector256.LoadUnsafe(ref leafMaxY[start]), loY)
                        | Vector256.LessThan(Vector256.LoadUnsafe(ref leafMaxZ[start]), loZ);
            int lanes = Math.Min(Lanes, first + count - start);
            uint hits = ~Vector256.ExtractMostSignificantBits(apart) & ((1u << lanes) - 1);
            while (hits != 0)
            {
                int k = 31 - System.Numerics.BitOperations.LeadingZeroCount(hits);
                hits &= ~(1u << k);
                visitor.Visit(this, start + k);
            }
        }
    }

    /// <summary>The six comparisons at once, without a branch each (the fourth lanes are zero on both sides).</summary>
    static bool Overlaps(in Node node, Vector128<float> min, Vector128<float> max) =>
        (Vector128.GreaterThan(node.Min.AsVector128(), max) | Vector128.LessThan(node.Max.AsVector128(), min)) == Vector128<float>.Zero;

    struct All : ILeafVisitor
    {
        public List<int> Into;
        public void Visit(MeshGeometry g, int leaf)
        {
            ref readonly var q = ref g.leafPlanes[leaf];
            for (int i = 0; i < q.Count; i++) Into.Add(q.First + i);
        }
    }

    /// <summary>Keeps the triangles whose plane a moving sphere comes within reach of from the front (or has sunk into
    /// by less than its radius past its centre), a leaf's four
    /// at once; each lane computes what one triangle's test would, in the same order of operations.</summary>
    struct NearPlane : ILeafVisitor
    {
        public List<int> Into;
        public Vector128<float> Px, Py, Pz, Vx, Vy, Vz, Dt, R, Reach;

        public void Visit(MeshGeometry g, int leaf)
        {
            ref readonly var q = ref g.leafPlanes[leaf];
            var height = ((Px - q.Ax) * q.Nx + (Py - q.Ay) * q.Ny) + (Pz - q.Az) * q.Nz;
            var toward = -((Vx * q.Nx + Vy * q.Ny) + Vz * q.Nz);
            var clear = height - Vector128.Max(Vector128<float>.Zero, toward) * Dt - R;
            // behind (triangles are one-sided) by more than the radius, or clear of the plane, so of the triangle, for
            // the whole step; a centre less than the radius behind is a sphere sunk in from the front
            var drop = Vector128.LessThan(height + R, Vector128<float>.Zero) | Vector128.GreaterThan(clear, Reach);
            uint keep = (uint)q.Valid & ~Vector128.ExtractMostSignificantBits(drop);
            while (keep != 0)
            {
                int k = System.Numerics.BitOperations.TrailingZeroCount(keep);
                keep &= keep - 1;
                Into.Add(q.First + k);
            }
        }
    }

    /// <summary>Appends the triangles whose bounds overlap the box (local space).</summary>
    public void Query(Vector3 min, Vector3 max, List<int> into)
    {
        var all = new All { Into = into };
        Walk(min, max, ref all);
    }

    /// <summary>
    /// Appends, in the order <see cref="Query"/> gives them, the triangles whose bounds overlap the box and whose
    /// plane a sphere (centre p, radius r, moving at v for dt, all local) comes within reach of from the front: the
    /// sphere contacts' first test, made while the tree is walked.
    /// </summary>
    public void QueryNear(Vector3 min, Vector3 max, Vector3 p, Vector3 v, float r, float dt, float reach, List<int> into)
    {
        var near = new NearPlane
        {
            Into = into,
            Px = Vector128.Create(p.X), Py = Vector128.Create(p.Y), Pz = Vector128.Create(p.Z),
            Vx = Vector128.Create(v.X), Vy = Vector128.Create(v.Y), Vz = Vector128.Create(v.Z),
            Dt = Vector128.Create(dt), R = Vector128.Create(r), Reach = Vector128.Create(reach),
        };
        Walk(min, max, ref near);
    }

    /// <summary>Nearest front-face hit of a ray (unit direction, local space) within maxDistance.</summary>
    public bool RayCast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out int triangle)
    {
        distance = maxDistance;
        triangle = -1;
        if (nodeUsed == 0) return false;
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        Span<int> stack = stackalloc int[64];
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref readonly var node = ref nodes[stack[--sp]];
            if (!SlabHit(origin, inv, node.Min, node.Max, distance)) continue;
            int c = node.Count;
            if (c == 0) { stack[sp++] = node.First; stack[sp++] = node.Right; continue; }
            for (int i = 0; i < c; i++)
            {
                int t = node.First + i;
                if (TriangleMath.RayFront(origin, dir, A(t), B(t), C(t), out float d) && d <= distance)
                {
                    distance = d;
                    triangle = t;
                }
            }
        }
        return triangle >= 0;
    }

    static bool SlabHit(Vector3 o, Vector3 inv, Vector3 min, Vector3 max, float maxT)
    {
        var t1 = (min - o) * inv;
        var t2 = (max - o) * inv;
        var lo = Vector3.Min(t1, t2);
        var hi = Vector3.Max(t1, t2);
        float enter = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        float exit = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, maxT));
        return !(enter > exit) || float.IsNaN(enter) || float.IsNaN(exit);
    }

    /// <summary>
    /// A contact found on the shared edge e of triangle t is a real edge contact only when the point p also lies
    /// beyond that edge as seen from the neighbour; otherwise the neighbour's face carries it.
    /// </summary>
    public bool EdgeContactIsReal(int t, int e, Vector3 p, Vector3 q)
    {
        ref readonly var edge = ref edges[3 * t + e];
        return edge.Neighbour < 0 || Vector3.Dot(p - q, edge.Across) >= -1e-5f;
    }

    /// <summary>True when edge e of triangle t has no neighbour.</summary>
    public bool IsBoundary(int t, int e) => edges[3 * t + e].Neighbour < 0;

    // --- shared instances per mesh and scale ---
    static readonly Dictionary<(Mesh, int, Vector3), MeshGeometry> cache = new();

    /// <summary>The geometry of a mesh scaled per axis (shared; rebuilt when the mesh changes).</summary>
    public static MeshGeometry For(Mesh mesh, Vector3 scale)
    {
        var key = (mesh, mesh.Version, scale);
        if (cache.TryGetValue(key, out var g)) return g;
        g = FromArrays(mesh.Vertices, mesh.Triangles, scale);
        cache[key] = g;
        return g;
    }

    /// <summary>Scales the vertices; a mirroring scale reverses the winding so faces keep pointing outwards.</summary>
    public static MeshGeometry FromArrays(Vector3[] vertices, int[] indices, Vector3 scale)
    {
        vertices ??= Array.Empty<Vector3>();
        indices ??= Array.Empty<int>();
        var v = new Vector3[vertices.Length];
        for (int i = 0; i < v.Length; i++) v[i] = vertices[i] * scale;
        int n = indices.Length / 3;
        var idx = new int[n * 3];
        bool flip = scale.X * scale.Y * scale.Z < 0;
        for (int t = 0; t < n; t++)
        {
            int a = indices[3 * t], b = indices[3 * t + 1], c = indices[3 * t + 2];
            if ((uint)a >= v.Length || (uint)b >= v.Length || (uint)c >= v.Length)
                throw new ArgumentException($"triangle {t} refers to a vertex outside the {v.Length} given");
            idx[3 * t] = a; idx[3 * t + 1] = flip ? c : b; idx[3 * t + 2] = flip ? b : c;
        }
        return new MeshGeometry(v, idx);
    }

    internal static void ClearCache() => cache.Clear();
}
