/*
 * Runs marbles through the teleport, spring box, mouse door, frog and haunted puppet in an
 * ObstacleWorld. The tests place a block, add marbles and, where the obstacle depends on who is
 * racing, register them with w.Race. They then hand a marble over directly, by a trigger event,
 * Enter or the obstacle's own method, and advance time in short spans. Many timings are checked in
 * pairs, just before and just after the expected moment, so changing a duration in an obstacle
 * means changing both spans.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;
using Xunit;

namespace Rolvex.Tests.Obstacles;

/// <summary>The obstacles and gadgets that act on marbles, with real marbles on the physics engine.</summary>
public class MarbleObstacleTests
{
    static Vector3 Up(float y) => new(0, y, 0);

    /// <summary>
    /// The box becomes a sibling of the block, under the same parent. With two teleports in one
    /// level, this placement is what ties a box to its own exit.
    /// </summary>
    static BoxTrigger Box(GameObject block, BoxTriggerType type)
    {
        var box = new GameObject(type.ToString(), block.Transform.Parent).AddComponent<BoxTrigger>();
        box.triggerType = type;
        return box;
    }

    [Fact]
    public void A_teleport_takes_its_own_boxes_waits_for_the_missing_marble_and_lets_it_out_at_its_exit_backwards_along_its_forward()
    {
        using var w = new ObstacleWorld();
        var level = new GameObject("level");
        var block = w.Block("TELEPORT_EXIT");
        var other = w.Block("TELEPORT_EXIT", new Vector3(20, 0, 0));
        block.Transform.Parent.SetParent(level.Transform);
        other.Transform.Parent.SetParent(level.Transform);
        var box = Box(block, BoxTriggerType.TELEPORT);
        Box(other, BoxTriggerType.TELEPORT);
        var marble = w.Marble(block.Transform.Position + Up(1));
        // This marble races but never enters, so the teleport has someone to wait for.
        var waiting = w.Marble(new Vector3(50, 5, 0), 1);
        w.Race(marble, waiting);
        // The reset comes after both blocks and their boxes hang under the level, since the level
        // is all it is given to find them by.
        TeleportControl.ResetAll(level);
        var exit = block.GetComponentInChildren<TeleportControl>();
        var otherExit = other.GetComponentInChildren<TeleportControl>();

        BoxTriggerManager.BoxTriggerEvent(marble, box);
        Assert.False(marble.visible);
        Assert.Equal(new[] { marble }, exit.balls);
        Assert.Empty(otherExit.balls);

        // one of two started marbles inside: emitting starts 3 s after the arrival, the marble leaves 0.5 s later through its flash
        w.Seconds(2.9f);
        Assert.False(exit.teleporting);
        w.Seconds(0.2f);
        Assert.True(exit.teleporting);
        // Counting starts 3.1 s after the arrival, when emitting is already under way; 120 frames
        // cap the wait at two seconds.
        int frames = 0;
        while (!marble.visible && frames++ < 120) w.Engine.Frames(1);
        Assert.InRange(frames / 60f, 0.5f, 1f);
        var body = marble.getRigibody();
        Assert.True(Vector3.Distance(exit.Transform.Position, body.Position) < 0.05f);
        // The marble leaves against the exit's forward direction, at a speed equal to
        // teleportOutForce.
        Assert.True(Vector3.Distance(exit.Transform.Forward * -exit.teleportOutForce, body.Velocity) < 1e-3f);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
    }

    [Fact]
    public void The_spring_box_puts_the_marble_on_its_plate_and_shoots_it_off_with_the_explosion_force()
    {
        using var w = new ObstacleWorld();
        var block = w.Block("SHUFFLER_SPRING_BOX");
        var spring = block.GetComponent<ShufflerSpring>();
        var marble = w.Marble(block.Transform.Position + Up(2));
        w.Engine.Frames(1);
        marble.getRigibody().Velocity = new Vector3(0, -3, 0);
        spring.ballCollisionFromTrigger(marble);
        var body = marble.getRigibody();
        Assert.Equal(spring.ballPos.Position, body.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);

        // The blast centre lies below the spring, so the push on a marble resting on the plate
        // points away from it.
        var centre = spring.spring.Position - Up(ShufflerSpring.CENTRE_DROP);
        var d = spring.ballPos.Position - centre;
        // The expected gain in speed for one frame: the force fades linearly from full at the
        // centre to nothing at RADIUS, division by the mass gives an acceleration, and division by
        // 60 applies it for one step.
        var push = Vector3.Normalize(d) * (ShufflerSpring.FORCE * MarbleBody.EXPLOSION_SHARE * (1f - d.Length() / ShufflerSpring.RADIUS) / Ball.MASS / 60f);
        // placed on the plate, the marble enters the plate's volume in this step and is handed to the spring again
        w.Engine.Frames(1);
        Assert.Equal(spring.ballPos.Position, body.Position);
        w.Engine.Frames(1);
        // One step of gravity, about 0.16 m/s downwards, is taken out so that the push alone is
        // compared, within a tenth of its length.
        var gained = body.Velocity - new Vector3(0, -9.81f / 60f, 0);
        Assert.True(Vector3.Distance(push, gained) < 0.1f * push.Length(), $"pushed {push}, gained {gained}, kinematic {marble.isKinematic()} asleep {body.IsSleeping} at {body.Position}");
        Assert.True(Vector3.Dot(gained, block.Transform.Forward) < 0, "the push goes down the lane");
    }

    [Fact]
    public void The_mouse_door_hides_a_marble_three_seconds_and_lets_it_out_through_one_of_its_three_doors()
    {
        using var w = new ObstacleWorld();
        var block = w.Block("SHUFFLER_MOUSE_DOOR");
        var door = block.GetComponent<ShufflerMouseDoor>();
        var capture = block.Transform.Find("BOX_TRIGGER_capture").GameObject.GetComponent<SimpleTriggerBox>();
        var first = w.Marble(block.Transform.Position + Up(1));
        var second = w.Marble(block.Transform.Position + Up(3), 1);
        w.Race(first, second);

        capture.Enter(first.GetComponent<SphereCollider>());
        Assert.False(first.visible);
        Assert.True(first.isKinematic());
        w.Seconds(1f);
        Assert.False(first.visible);

        // a second capture during the hold lets the first marble out instead of hiding it for good
        capture.Enter(second.GetComponent<SphereCollider>());
        Assert.True(first.visible);
        Assert.False(first.isKinematic());
        Assert.False(second.visible);

        // The hold is counted anew from the second capture: still hidden after 2.9 s, out after
        // 3.1 s.
        w.Seconds(2.9f);
        Assert.False(second.visible);
        w.Seconds(0.2f);
        Assert.True(second.visible);
        Assert.False(second.isKinematic());
        // The number of the chosen door is read back from the user data; it selects both the exit
        // box and the entry in exitDoors.
        int doorNum = Rolvex.Core.User.ReadMouseDoorNumber();
        Assert.InRange(doorNum, 0, 2);
        var exit = block.Transform.Find("BOX_TRIGGER_exit" + doorNum);
        Assert.True(Vector3.Distance(exit.Position, second.getRigibody().Position) < 0.2f);
        Assert.True(door.exitDoors[doorNum].Enabled);
        Assert.False(door.exitDoors[doorNum].GetBool("state"));
    }

    [Fact]
    public void The_frog_swallows_the_racing_marbles_and_spits_them_out_at_its_exit()
    {
        using var w = new ObstacleWorld();
        var block = w.Block("FROG_MONSTER");
        var frog = MonsterFrog.instance;
        Assert.Same(block.GetComponent<MonsterFrog>(), frog);
        var a = w.Marble(block.Transform.Position + Up(1));
        var b = w.Marble(block.Transform.Position + Up(2), 1);
        w.Race(a, b);
        BoxTriggerManager.BoxTriggerEvent(a, Box(block, BoxTriggerType.FROG_MONSTER_OPEN_MOUTH));
        Assert.Equal(1, block.GetComponent<Animator>().GetInteger("state"));
        var eat = Box(block, BoxTriggerType.FROG_MONSTER);
        BoxTriggerManager.BoxTriggerEvent(a, eat);
        Assert.False(a.visible);
        // One marble is still racing, so the frog keeps waiting; eating the second starts the
        // processing at once.
        Assert.False(frog.processing);
        BoxTriggerManager.BoxTriggerEvent(b, eat);
        Assert.False(b.visible);
        Assert.True(frog.processing);

        // closing 0.4 s, shuffling 0.8 s, shaking 0.5 s, then one marble every 0.1 s
        w.Seconds(1.6f);
        // The three phases add up to 1.7 s, so nothing is out at 1.6 s; two marbles at 0.1 s each
        // are out by about 1.9 s, before the next check at 2.2 s.
        Assert.False(a.visible || b.visible);
        w.Seconds(0.6f);
        Assert.True(a.visible && b.visible);
        Assert.Equal(MonsterFrog.ProcessState.DONE, frog.state);
        var exit = block.Transform.Find("Exit").Position;
        Assert.All(new[] { a, b }, m => Assert.True(Vector3.Distance(exit, m.getRigibody().Position) < 1f));
    }

    /// <summary>
    /// The text of each case also steers the test: the body compares it or looks at how it starts.
    /// A reworded case would quietly behave like the marble that stays behind for good.
    /// </summary>
    [Theory]
    // what becomes of the other racing marble, and when (seconds after the first is eaten) the frog shuts its mouth
    [InlineData("behind, then eaten at 10 s", 10f)]
    [InlineData("past the frog", 0f)]
    [InlineData("finished", 0f)]
    [InlineData("out of the race at 4 s", 4f)]
    [InlineData("behind for good", MonsterFrog.NEVER_ARRIVES_LIMIT)]
    public void The_frog_waits_for_every_racing_marble_that_can_still_arrive(string other, float batchAt)
    {
        using var w = new ObstacleWorld();
        var block = w.Block("FROG_MONSTER");
        var a = w.Marble(block.Transform.Position + Up(1));
        var late = w.Marble(new Vector3(40, 0, 0), 1);
        w.Race(a, late);
        // Progress is compared by step: with the eaten marble at 7, a marble at 5 can still
        // arrive, while one at 8 is already past and must not hold up the frog.
        a.step = 7;
        late.step = other == "past the frog" ? 8 : 5;
        late.reachedFinishLine = other == "finished";
        var frog = MonsterFrog.instance;
        frog.eatBall(a);
        float t = 0f;
        // The loop runs one second beyond the longest wait, so a frog that never starts fails the
        // assertion below instead of hanging the test.
        while (!frog.processing && t < MonsterFrog.NEVER_ARRIVES_LIMIT + 1f)
        {
            if (other.StartsWith("behind, then eaten", StringComparison.Ordinal) && t >= 10f) frog.eatBall(late);
            if (other.StartsWith("out of the race", StringComparison.Ordinal) && t >= 4f) RaceState.instance.balls_fallingdown.Remove(late);
            w.Seconds(0.1f);
            t += 0.1f;
        }
        Assert.True(frog.processing, other);
        // The slack of 0.25 s covers two of the 0.1 s steps and the rounding in the summed time.
        Assert.InRange(t, batchAt, batchAt + 0.25f);
    }

    [Fact]
    public void The_haunted_puppet_holds_for_four_seconds_then_spits_one_marble_every_stretch_in_random_order()
    {
        using var w = new ObstacleWorld();
        var block = w.Block("SHUFFLER_HAUNTED_PUPPET");
        var puppet = block.GetComponent<ShufflerHauntedPuppet>();
        puppet.register();
        var marbles = Enumerable.Range(0, 3).Select(i => w.Marble(block.Transform.Position + Up(2 + i), i)).ToArray();
        w.Race(marbles);
        // The marbles enter at 0, 0.5 and 1 s, and the loop ends at 1.5 s. The hold runs from the
        // first entry: at 3.9 s all are still hidden, at 4.05 s one is out, and at 4.35 s all
        // three are.
        foreach (var m in marbles)
        {
            puppet.ballCollisionFromTrigger(m);
            Assert.False(m.visible);
            w.Seconds(0.5f);
        }
        w.Seconds(2.4f);
        Assert.All(marbles, m => Assert.False(m.visible));
        w.Seconds(0.15f);
        Assert.Single(puppet.released);
        Assert.Equal(2, puppet._state);
        w.Seconds(0.3f);
        Assert.All(marbles, m => Assert.True(m.visible));
        // A marble that has been let out is not swallowed again when it touches the trigger once
        // more.
        puppet.ballCollisionFromTrigger(marbles[0]);
        Assert.True(marbles[0].visible);
    }
}
