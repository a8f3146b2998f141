/*
 * Records the marble's position once per LateUpdate while emitting and drops the oldest one per
 * update afterwards, so the tail catches up instead of vanishing. Rebuild then turns the points,
 * oldest first, into a mesh strip. The strip is a separate GameObject, made on first need, which
 * this component must hide and destroy itself.
 */
using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Race;

/// <summary>The marble's trail: while it emits, a fading ribbon follows the marble's last positions.</summary>
public class BallTrail : Component
{
    /// <summary>Positions kept in the ribbon.</summary>
    public const int LENGTH = 16;
    public const float WIDTH = 0.2f;

    public bool emitting;
    public ColorF colour = new(1f, 1f, 1f, 0.6f);
    readonly List<Vector3> points = new();
    GameObject ribbon;
    Mesh mesh;

    public override void LateUpdate()
    {
        if (emitting)
        {
            points.Add(Transform.Position);
            if (points.Count > LENGTH) points.RemoveAt(0);
        }
        else if (points.Count > 0) points.RemoveAt(0);
        Rebuild();
    }

    public override void OnDisable()
    {
        // Without the clear, a re-enabled trail would stretch from the old place to the new one.
        points.Clear();
        ribbon?.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (ribbon != null) GameObject.Destroy(ribbon);
    }

    void Rebuild()
    {
        // One point has no direction, and n - 1 below must not be zero.
        if (points.Count < 2)
        {
            ribbon?.SetActive(false);
            return;
        }
        if (ribbon == null)
        {
            ribbon = new GameObject(Name + "_trail");
            mesh = new Mesh("trail");
            var r = ribbon.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = new Material(Shaders.Transparent, "trail") { Color = ColorF.White };
        }
        ribbon.SetActive(true);
        int n = points.Count;
        var verts = new Vector3[n * 2];
        var colours = new Color32[n * 2];
        var tris = new int[(n - 1) * 12];
        for (int i = 0; i < n; i++)
        {
            var along = i + 1 < n ? points[i + 1] - points[i] : points[i] - points[i - 1];
            // For vertical travel or two equal points this is near zero and can't be normalized,
            // so the X axis stands in.
            var side = Vector3.Cross(along, Vector3.UnitY);
            side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : Vector3.UnitX;
            // Scales width and alpha, 0 at the oldest point and 1 at the newest: with 16 points, i
            // = 3 gives 0.2, so 0.04 wide at alpha 0.12.
            float f = i / (float)(n - 1);
            verts[2 * i] = points[i] - side * WIDTH * 0.5f * f;
            verts[2 * i + 1] = points[i] + side * WIDTH * 0.5f * f;
            colours[2 * i] = colours[2 * i + 1] = colour.WithAlpha(colour.A * f).ToColor32();
        }
        for (int i = 0, t = 0; i < n - 1; i++)
        {
            int a = 2 * i, b = a + 1, c = a + 2, d = a + 3;
            // both faces, the ribbon is seen from above and below
            tris[t++] = a; tris[t++] = c; tris[t++] = b;
            tris[t++] = b; tris[t++] = c; tris[t++] = d;
            tris[t++] = a; tris[t++] = b; tris[t++] = c;
            tris[t++] = b; tris[t++] = d; tris[t++] = c;
        }
        mesh.Vertices = verts;
        mesh.Colors = colours;
        mesh.Triangles = tris;
        mesh.Normals = null;
        mesh.RecalculateNormals();
    }
}
