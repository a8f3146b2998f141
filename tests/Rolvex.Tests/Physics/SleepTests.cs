/*
 * Follows a marble frame by frame to see when its body sleeps, what wakes it and what keeps it
 * awake. The three cases are a marble left to settle on a floor, one whose velocity is set again
 * in every fixed step, and a kinematic one put to sleep by hand. Sixty frames make a second, which
 * is how the frame counts become times.
 */
using System.Numerics;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.Physics;

public class SleepTests : PhysicsTestBase
{
    /// <summary>Holds its body at a fixed speed along x in every step, as the game's minimum-speed rule does.</summary>
    sealed class SpeedKeeper : Component
    {
        public float Speed;
        public override void FixedUpdate() => GetComponent<Rigidbody>().Velocity = new Vector3(Speed, 0f, 0f);
    }

    [Fact]
    public void A_marble_at_rest_falls_asleep_within_two_seconds_and_wakes_when_pushed()
    {
        Floor(10f, 1f);
        var marble = Marble(new Vector3(0.3f, MarbleRadius + 0.02f, 0.2f));
        int asleepAt = -1;
        // Stops at the first sleeping frame; asleepAt stays -1 if none of the 120 frames, 2 s, has
        // one.
        for (int f = 0; f < 120 && asleepAt < 0; f++)
        {
            EngineLoop.Frame();
            if (marble.IsSleeping()) asleepAt = f;
        }
        Assert.True(asleepAt >= 0, "still awake after 2 s");
        // Half a second more shows that sleep lasts and that the marble has not sunk or been
        // lifted.
        Frames(30);
        Assert.True(marble.IsSleeping());
        Assert.InRange(marble.Position.Y, MarbleRadius - 0.006f, MarbleRadius + 0.006f);

        marble.Velocity = new Vector3(1f, 0f, 0f);
        // Checked before any frame runs: setting the velocity must wake the body by itself.
        Assert.False(marble.IsSleeping());
        Frames(10);
        Assert.False(marble.IsSleeping());
        Assert.True(marble.Position.X > 0.4f);
    }

    [Fact]
    public void A_marble_held_at_a_quarter_metre_per_second_never_sleeps()
    {
        Floor(20f, 1f);
        var marble = Marble(new Vector3(-5f, MarbleRadius, 0f));
        marble.GameObject.AddComponent<SpeedKeeper>().Speed = 0.25f;
        for (int f = 0; f < 600; f++)
        {
            EngineLoop.Frame();
            Assert.False(marble.IsSleeping(), $"asleep at frame {f}");
        }
        // 600 frames are 10 s, so 0.25 m/s takes it from -5 to -2.5, compared to one decimal.
        Assert.Equal(-5f + 0.25f * 10f, marble.Position.X, 1);
    }

    [Fact]
    public void A_kinematic_body_put_to_sleep_reports_sleeping()
    {
        // There is no floor below, so the height check at the end shows that the kinematic marble
        // did not fall.
        var marble = Marble(new Vector3(0f, 2f, 0f));
        marble.IsKinematic = true;
        Frames(2);
        marble.Sleep();
        Assert.True(marble.IsSleeping());
        Frames(5);
        Assert.True(marble.IsSleeping());
        Assert.Equal(2f, marble.Position.Y, 4);
    }
}
