/*
 * Sends a marble at 3 m/s, without gravity, through a trigger box and compares the events logged
 * on both objects, once with their layers colliding and once with the pair ignored. The marble's
 * motion must be the same in both runs, so it is checked before the branch on excluded.
 */
using System.Numerics;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.Physics;

public class TriggerTests : PhysicsTestBase
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_reports_enter_stay_exit_without_pushing_unless_its_layer_is_excluded(bool excluded)
    {
        int connector = LayerMask.NameToLayer("Connector");
        // The full name is needed because Physics alone binds to the enclosing namespace
        // Rolvex.Tests.Physics.
        if (excluded) Rolvex.Engine.Physics.IgnoreLayerCollision(LayerMask.NameToLayer("Ball"), connector);
        Rolvex.Engine.Physics.Gravity = Vector3.Zero;
        var trigger = Box(new Vector3(2f, 0f, 0f), Vector3.One, "volume", connector);
        trigger.IsTrigger = true;
        var volumeLog = trigger.GameObject.AddComponent<EventLog>();
        var marble = Marble(Vector3.Zero);
        var log = marble.GameObject.AddComponent<EventLog>();
        var velocity = new Vector3(3f, 0f, 0f);
        marble.Velocity = velocity;
        marble.AngularDrag = 0f;
        Frames(90);

        // At 0.05 m a step, 90 frames carry the marble about 4.5 m, past the box's far side at
        // 2.5, so the exit is due before the logs are read.
        Assert.True(marble.Position.X > 4f);
        Assert.Equal(velocity.X, marble.Velocity.X, 4);
        Assert.Equal(0f, marble.Velocity.Y, 4);
        Assert.Empty(log.Contacts);
        if (excluded)
        {
            Assert.Empty(log.Triggers);
            Assert.Empty(volumeLog.Triggers);
            return;
        }
        Assert.Equal("enter stay exit", EventLog.Sequence(log.Triggers.Select(e => e.Phase)));
        Assert.Equal("enter stay exit", EventLog.Sequence(volumeLog.Triggers.Select(e => e.Phase)));
        Assert.All(log.Triggers, e => Assert.Same(trigger, e.Other));
        Assert.All(volumeLog.Triggers, e => Assert.Same(marble.GetComponent<SphereCollider>(), e.Other));
        // inside for (1 + 2 × 0.175) m at 3 m/s: about 27 steps
        Assert.InRange(log.Triggers.Count(e => e.Phase == "stay"), 22, 30);
    }
}
