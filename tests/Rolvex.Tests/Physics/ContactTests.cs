/*
 * Checks what contact callbacks tell an object's components: their phases, points, normals and
 * colliders. The tests build a small scene, attach EventLog components, advance the world and then
 * read the logs. Some advance it with Frames; those built on RestingMarble switch automatic
 * simulation off and call Simulate, so that one call stands for one step and the callbacks can be
 * counted. RestingMarble needs the floor to exist already, because it lets the marble settle
 * before anyone listens.
 */
using System.Numerics;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.Physics;

public class ContactTests : PhysicsTestBase
{
    [Fact]
    public void Landing_on_a_box_and_rolling_off_reports_enter_stay_exit_with_points_and_normals()
    {
        // The top face lies at y = 0.25 and the far edge at x = 1; the point ranges below follow
        // from these.
        var box = Box(Vector3.Zero, new Vector3(2f, 0.5f, 2f));
        var boxLog = box.GameObject.AddComponent<EventLog>();
        // Starts 0.03 above the face, so that there is a real landing with a measurable speed.
        var marble = Marble(new Vector3(-0.6f, 0.25f + MarbleRadius + 0.03f, 0f));
        var log = marble.GameObject.AddComponent<EventLog>();
        marble.Velocity = new Vector3(1.5f, 0f, 0f);
        Frames(150);

        // Repeats are collapsed, so a bounce that broke the contact would show as a second "enter"
        // and fail here.
        Assert.Equal("enter stay exit", EventLog.Sequence(log.Contacts.Select(e => e.Phase)));
        Assert.Equal(log.Contacts.Count, boxLog.Contacts.Count);
        Assert.True(marble.Position.Y < 0f, "the marble should have rolled off and fallen");
        // Exits are left out because they carry no points, as the last entry checks further down.
        foreach (var (phase, c) in log.Contacts.Where(e => e.Phase != "exit"))
        {
            Assert.Same(box, c.Collider);
            Assert.True(c.ContactCount > 0);
            foreach (var p in c.Contacts)
            {
                // on the face the normal is straight up; rolling over the far edge it tilts forward
                if (p.Point.X < 0.95f) Assert.True(p.Normal.Y > 0.99f, $"{phase} normal {p.Normal} at {p.Point}");
                else Assert.True(p.Normal.Y > 0f && p.Normal.X >= -0.01f, $"{phase} edge normal {p.Normal}");
                // Holds at the edge too: the marble turns over the rim of the top face, so its
                // contact point stays near y = 0.25.
                Assert.InRange(p.Point.Y, 0.23f, 0.27f);
                Assert.InRange(p.Point.X, -1.01f, 1.01f);
                Assert.InRange(p.Separation, -0.02f, 0.01f);
            }
        }
        var enter = log.Contacts[0].Collision;
        // The marble falls, yet Y is positive: the velocity is the other collider's relative to
        // the listener's, here 0 minus a negative number.
        Assert.True(enter.RelativeVelocity.Y > 0.3f, $"landing speed {enter.RelativeVelocity}");
        Assert.Equal(0, log.Contacts[^1].Collision.ContactCount);
        var seenByBox = boxLog.Contacts[1].Collision;
        Assert.Same(marble.GetComponent<SphereCollider>(), seenByBox.Collider);
        // The marble heard the same contact with its normal up. A normal points towards whoever
        // receives the callback, so the box gets it pointing down.
        Assert.True(seenByBox.GetContact(0).Normal.Y < -0.99f);
    }

    [Fact]
    public void Static_colliders_report_nothing_to_one_another()
    {
        // All four shapes overlap: a spans x from -0.5 to 0.5, b from 0 to 1, and the volume cuts
        // through both. Silence therefore can't come from shapes that merely miss each other.
        var floor = Floor(4f, 1f);
        var a = Box(new Vector3(0f, 0.2f, 0f), Vector3.One, "a");
        var b = Box(new Vector3(0.5f, 0.2f, 0f), Vector3.One, "b");
        var volume = Box(new Vector3(0f, 0.3f, 0.3f), Vector3.One, "volume");
        volume.IsTrigger = true;
        var logs = new Collider[] { floor, a, b, volume }.Select(c => c.GameObject.AddComponent<EventLog>()).ToList();
        Frames(10);
        Assert.All(logs, l => { Assert.Empty(l.Contacts); Assert.Empty(l.Triggers); });
    }

    /// <summary>A marble whose sphere sits on a child of its body's object rests on a floor unheard.</summary>
    static (GameObject body, GameObject ball) RestingMarble()
    {
        var body = new GameObject("marble");
        body.Transform.Position = new Vector3(0.1f, MarbleRadius + 0.005f, 0.1f);
        var rb = body.AddComponent<Rigidbody>();
        rb.Mass = 75f;
        // The sphere's object has no Rigidbody of its own, so its contacts belong to the parent's
        // body. This lets the tests listen on either object.
        var ball = new GameObject("ball", body.Transform) { Layer = LayerMask.NameToLayer("Ball") };
        // A local radius of 0.5 at scale 0.35 makes a sphere of radius 0.175.
        ball.Transform.LocalScale = new Vector3(0.35f);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        Rolvex.Engine.Physics.AutoSimulation = false;
        // Enough steps to drop the last 0.005 and settle, so the "enter" has passed before a log
        // is added.
        for (int i = 0; i < 30; i++) Rolvex.Engine.Physics.Simulate(Time.FixedStep);
        return (body, ball);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_listener_added_to_a_resting_marble_hears_its_contact_from_the_next_step(bool onBody)
    {
        var floor = Floor(4f, 1f);
        var (body, ball) = RestingMarble();
        var log = (onBody ? body : ball).AddComponent<EventLog>();
        Rolvex.Engine.Physics.Simulate(Time.FixedStep);
        // One step must give exactly one callback, wherever the listener sits.
        var (phase, contact) = Assert.Single(log.Contacts);
        Assert.Equal("stay", phase); // the contact began before anyone listened
        Assert.Same(floor, contact.Collider);
        // Names the child's sphere even when the log is on the parent.
        Assert.Same(ball.GetComponent<SphereCollider>(), contact.ThisCollider);
        Assert.True(contact.ContactCount > 0);
    }

    [Theory]
    [InlineData("floor swapped")]
    [InlineData("sphere rebuilt")]
    public void A_resting_contact_names_the_colliders_that_touch_after_one_of_them_is_replaced_or_rebuilt(string change)
    {
        var first = Floor(4f, 1f, 0f, "first");
        var (_, ball) = RestingMarble();
        var log = ball.AddComponent<EventLog>();
        Rolvex.Engine.Physics.Simulate(Time.FixedStep);
        Assert.Same(first, Assert.Single(log.Contacts).Collision.Collider);
        MeshCollider touching = first;
        if (change == "floor swapped")
        {
            // Disabled before its replacement is made at the same height, so the marble never
            // rests on both floors at once.
            first.Enabled = false;
            touching = Floor(4f, 1f, 0f, "second");
        }
        else ball.GetComponent<SphereCollider>().Radius = 0.51f;
        // Drops the "stay" heard on the first floor; from here on each entry, exits included, has
        // to name the collider in touching.
        log.Contacts.Clear();
        for (int i = 0; i < 30; i++) Rolvex.Engine.Physics.Simulate(Time.FixedStep);

        Assert.All(log.Contacts, e => Assert.Same(touching, e.Collision.Collider));
        Assert.All(log.Contacts.Where(e => e.Phase != "exit"), e => Assert.True(e.Collision.ContactCount > 0));
        Assert.Equal("stay", log.Contacts[^1].Phase);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_marble_switched_to_an_ignored_layer_passes_through_another(bool ghost)
    {
        int ball = LayerMask.NameToLayer("Ball"), ghostLayer = LayerMask.NameToLayer("GhostBall");
        Rolvex.Engine.Physics.IgnoreLayerCollision(ball, ghostLayer);
        // With no gravity and no floor, only a collision between the two can change their motion
        // along X.
        Rolvex.Engine.Physics.Gravity = Vector3.Zero;
        var still = Marble(new Vector3(1f, 0f, 0f), "still");
        var mover = Marble(new Vector3(0f, 0f, 0f), "mover");
        mover.Velocity = new Vector3(3f, 0f, 0f);
        Frames(5); // the two touch by now
        // The layer changes on a body that has already been stepped, so the ignored pair must take
        // effect on a live marble, not just on a new one.
        if (ghost) mover.GameObject.Layer = ghostLayer;
        Frames(60);
        if (ghost)
        {
            Assert.True(mover.Position.X > 2f, $"mover at {mover.Position}");
            // Three decimals: the mover went by without giving even a slight push.
            Assert.Equal(1f, still.Position.X, 3);
        }
        else Assert.True(still.Position.X > 1.5f && mover.Position.X < still.Position.X, $"still {still.Position}, mover {mover.Position}");
    }
}
