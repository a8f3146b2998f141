/*
 * Places boxes, floors and marbles at known spots and checks what rays, casts and overlaps report
 * of them. Expected distances follow from the centres, half sizes and radii, and some colliders
 * are placed or disabled so that they must not be reported. Order matters in the asserts: casts
 * give the nearest hit first, and the overlaps here list colliders in the order they were made.
 */
using System.Numerics;
using Rolvex.Engine;
using Xunit;
using P = Rolvex.Engine.Physics;

namespace Rolvex.Tests.Physics;

public class QueryTests : PhysicsTestBase
{
    [Fact]
    public void A_ray_hits_the_nearest_collider_it_is_allowed_to_see()
    {
        var near = Box(new Vector3(3f, 0f, 0f), Vector3.One, "near", LayerMask.NameToLayer("TubeObstacle"));
        var far = Box(new Vector3(6f, 0f, 0f), Vector3.One, "far");
        var floor = Floor(20f, 1f, -2f);

        // The direction has length 2, yet the distance is 2.5 to the near face at 3 - 0.5:
        // distances are in world units whatever the direction's length.
        Assert.True(P.Raycast(Vector3.Zero, new Vector3(2f, 0f, 0f), out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(2.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(2.5f, 0f, 0f), hit.Point);
        Assert.True(hit.Normal.X < -0.99f);

        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 100f, ~LayerMask.GetMask("TubeObstacle")));
        Assert.Same(far, hit.Collider);
        // Ends 0.1 m short of the near box's face at 2.5.
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitX, 2.4f));

        // The ray comes down on a cell's diagonal, within rounding, where two triangles meet, and
        // must still hit.
        Assert.True(P.Raycast(new Vector3(0.3f, 0f, 0.7f), -Vector3.UnitY, out hit));
        Assert.Same(floor, hit.Collider);
        Assert.Equal(2f, hit.Distance, 4);
        Assert.True(hit.Normal.Y > 0.99f);
        // The floor is 3 m above the start, within the 4 m asked for, so only its facing keeps it
        // from being hit.
        Assert.False(P.Raycast(new Vector3(0.3f, -5f, 0.7f), Vector3.UnitY, out hit, 4f), "triangles are hit from their front only");

        // The ray starts past the near box, which ends at 3.5, so the disabled box is the only one
        // in its way.
        far.Enabled = false;
        Assert.False(P.Raycast(new Vector3(4f, 0f, 0f), Vector3.UnitX, 100f));
    }

    [Fact]
    public void A_capsule_cast_returns_every_hit_along_its_path_nearest_first()
    {
        // The boxes are made out of order, so the sorted result cannot come from the order of
        // creation.
        var a = Box(new Vector3(3f, 0f, 0f), Vector3.One, "a");
        var c = Box(new Vector3(8f, 0.4f, 0f), Vector3.One, "c");
        var b = Box(new Vector3(5f, 0f, 0.5f), Vector3.One, "b");
        // Without gravity the marble stays in the capsule's path during the frame run below.
        Rolvex.Engine.Physics.Gravity = Vector3.Zero;
        var marble = Marble(new Vector3(6.5f, 0f, -0.3f));
        Box(new Vector3(-3f, 0f, 0f), Vector3.One, "behind");
        Box(new Vector3(13f, 0f, 0f), Vector3.One, "beyond");
        Box(new Vector3(5f, 2f, 0f), Vector3.One, "aside");
        Frames(1);

        var p1 = new Vector3(0f, 0f, -0.3f);
        var p2 = new Vector3(0f, 0f, 0.3f);
        var hits = P.CapsuleCastAll(p1, p2, 0.2f, Vector3.UnitX, 10f);
        // The distances are 2.3, 4.3, 6.125 and 7.3. The box beyond would come at 12.3, past the
        // 10 m limit.
        Assert.Equal(new Collider[] { a, b, marble.GetComponent<SphereCollider>(), c }, hits.Select(h => h.Collider));
        Assert.Equal(3f - 0.5f - 0.2f, hits[0].Distance, 2);
        Assert.Equal(6.5f - MarbleRadius - 0.2f, hits[2].Distance, 2);
        Assert.True(hits[0].Normal.X < -0.99f);
        Assert.InRange(hits[0].Point.X, 2.49f, 2.51f);

        // Four colliders lie on the path but the buffer holds two: it gets the nearest two, and
        // the count is of those written.
        var buffer = new RaycastHit[2];
        Assert.Equal(2, P.CapsuleCastNonAlloc(p1, p2, 0.2f, Vector3.UnitX, buffer, 10f));
        Assert.Same(a, buffer[0].Collider);
        Assert.Same(b, buffer[1].Collider);

        var sphereHits = P.SphereCastAll(new Vector3(2.8f, 0f, 0f), 0.2f, Vector3.UnitX, 3f);
        Assert.Equal(0f, sphereHits[0].Distance); // starts inside the first box
        Assert.Same(a, sphereHits[0].Collider);
        // A cast that starts inside a collider has no surface to take a normal from, so it reports
        // the reverse of its direction.
        Assert.Equal(-Vector3.UnitX, sphereHits[0].Normal);
        Assert.Same(b, sphereHits[1].Collider);
    }

    [Fact]
    public void A_sphere_overlap_finds_the_enabled_colliders_it_touches_on_the_asked_layers()
    {
        var tube = LayerMask.NameToLayer("Tube");
        var floor = Floor(10f, 1f, 0f);
        var touching = Box(new Vector3(0.5f, 0.6f, 0f), Vector3.One, "touching", tube);
        Box(new Vector3(3f, 0.5f, 0f), Vector3.One, "far", tube);
        var disabled = Box(new Vector3(-0.5f, 0.5f, 0f), Vector3.One, "disabled", tube);
        disabled.Enabled = false;
        var otherLayer = Box(new Vector3(0f, 0.5f, 0.6f), Vector3.One, "other layer", 0);
        var mask = LayerMask.GetMask("Tube", "TubeObstacle");

        // The sphere's centre is 0.15 m above the floor and its radius 0.175, so it touches the
        // floor, and it reaches the other-layer box too, whose face is 0.1 m away; only the mask
        // keeps that one out.
        var found = P.OverlapSphere(new Vector3(0f, 0.15f, 0f), 0.175f, mask);
        Assert.Equal(new Collider[] { floor, touching }, found);
        Assert.Equal(new Collider[] { floor, touching, otherLayer }, P.OverlapSphere(new Vector3(0f, 0.15f, 0f), 0.175f));
        Assert.Empty(P.OverlapSphere(new Vector3(0f, 0.5f, -3f), 0.175f, mask));

        // Two colliders match, but one slot means one is written and counted.
        var buffer = new Collider[1];
        Assert.Equal(1, P.OverlapSphereNonAlloc(new Vector3(0f, 0.15f, 0f), 0.175f, buffer, mask));
        Assert.Same(floor, buffer[0]);
    }
}
