/*
 * Drives CameraFollow by hand, frame by frame, through its two entry points: AdvanceCloseUp for
 * the zoom steps and process for following a marble. The zoom tests need no marble; they set
 * distanceFromBall, start a zoom and let Run record the sequence of steps. The follow tests place
 * a marble in an elimination race, give the camera a distance and a direction, and check where
 * process takes it.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;
using Xunit;

namespace Rolvex.Tests.Race;

public class CameraFollowTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// Leaves ball unset, which the zoom tests and the test without a marble rely on.
    /// </summary>
    static CameraFollow MakeCamera()
    {
        RaceTestWorld.Init();
        var go = new GameObject("camera");
        go.AddComponent<Camera>();
        return go.AddComponent<CameraFollow>();
    }

    /// <summary>A camera 10 behind a still marble at (0, 0, 10) of an elimination race, so its target is the origin.</summary>
    static CameraFollow FollowingStillMarble()
    {
        var cam = MakeCamera();
        var ball = RaceTestWorld.MakeBall(0, new Vector3(0, 0, 10));
        RaceTestWorld.MakeRace(Track.LevelType.ELIMINATION, ball);
        cam.ball = ball;
        cam.distanceFromBall = 10f;
        // The offset supplies the direction and distanceFromBall the length: the unit direction
        // (0, 0, -1) times 10, added to z = 10, gives z = 0.
        cam.setPositionFromBall(new Vector3(0, 0, -2));
        return cam;
    }

    /// <summary>Runs close-up frames and lists each step with the seconds it started at.</summary>
    static List<(CameraFollow.CloseUpSteps step, float at)> Run(CameraFollow cam, float seconds)
    {
        // The step already active goes in first at 0 s, so a zoom started before the call appears
        // at index 0.
        var seen = new List<(CameraFollow.CloseUpSteps, float)> { (cam.closeupStep, 0f) };
        // Rounding keeps a float quotient just under a whole number from losing a frame; 3.5 s
        // gives 210 frames.
        for (int i = 1; i <= Math.Round(seconds / Frame); i++)
        {
            cam.AdvanceCloseUp(Frame);
            // Times count from the start of this call, not from the start of the zoom.
            if (cam.closeupStep != seen[^1].Item1) seen.Add((cam.closeupStep, i * Frame));
        }
        return seen;
    }

    /// <summary>
    /// Zooming in takes 1 s and returning 1.8 s, so the steps change at 1 s and 2.8 s. The 14 set
    /// beforehand must come back although the zoom starts by jumping to MAX_ZOOM.
    /// </summary>
    [Fact]
    public void Intro_from_the_widest_zooms_in_over_its_in_length_and_back_to_the_return_distance()
    {
        var cam = MakeCamera();
        cam.distanceFromBall = 14f;
        cam.zoomIntroBall(false, 1f, 1.8f);
        Assert.Equal(CameraFollow.MAX_ZOOM, cam.distanceFromBall);
        var steps = Run(cam, 3.5f);
        Assert.Equal(new[] { CameraFollow.CloseUpSteps.FROM_MAX_TO_MIN_ZOOM, CameraFollow.CloseUpSteps.FROM_MIN_TO_DEFAULT_ZOOM, CameraFollow.CloseUpSteps.NONE },
            steps.Select(s => s.step));
        Assert.Equal(1f, steps[1].at, 1);
        Assert.Equal(2.8f, steps[2].at, 1);
        Assert.Equal(14f, cam.distanceFromBall);
    }

    [Fact]
    public void Zoom_out_goes_to_22_holds_a_second_and_returns()
    {
        var cam = MakeCamera();
        cam.distanceFromBall = 18f;
        cam.zoomOutroBall(0.5f, 0.5f, false);
        var steps = Run(cam, 0.2f);
        // This call comes 0.2 s into the first zoom and must not disturb it: 0.5 s out, 1 s held
        // and 0.5 s back fit in the 2.7 s played, two 3 s legs would not.
        cam.zoomOutroBall(3f, 3f, false);
        // Skip(1) drops the entry for the step still in progress, which the first run has already
        // listed.
        steps.AddRange(Run(cam, 2.5f).Skip(1));
        Assert.Equal(new[]
        {
            CameraFollow.CloseUpSteps.FROM_DEFAULT_TO_MAX_INTERACTIVE_ZOOM, CameraFollow.CloseUpSteps.HOLD_ON_MAX_INTERACTIVE_ZOOM,
            CameraFollow.CloseUpSteps.FROM_MAX_INTERACTIVE_TO_DEFAULT_ZOOM, CameraFollow.CloseUpSteps.NONE,
        }, steps.Select(s => s.step));
        Assert.Equal(18f, cam.distanceFromBall);
    }

    /// <summary>
    /// Here the later call does replace the running zoom. Playing 5 s, far beyond the 0.5 s zoom,
    /// shows that the step does not move on to a return.
    /// </summary>
    [Fact]
    public void Zoom_in_and_hold_stays_at_the_closest_distance()
    {
        var cam = MakeCamera();
        cam.distanceFromBall = 18f;
        cam.zoomIntroBall(true, 0.5f, 0.5f);
        cam.zoomInAndHold(0.5f);
        Run(cam, 5f);
        Assert.Equal(CameraFollow.CloseUpSteps.FROM_DEFAULT_TO_MIN_ZOOM_AND_HOLD, cam.closeupStep);
        Assert.Equal(CameraFollow.MIN_ZOOM, cam.distanceFromBall);
    }

    [Fact]
    public void Without_a_marble_the_camera_stays_and_the_arrival_action_waits()
    {
        var cam = MakeCamera();
        cam.Transform.Position = new Vector3(1, 2, 3);
        bool fired = false;
        cam.OnCameraReachedTargetPositionTriggeredOnce = () => fired = true;
        for (int i = 0; i < 10; i++) cam.process(Frame);
        Assert.Equal(new Vector3(1, 2, 3), cam.Transform.Position);
        Assert.False(fired);
    }

    [Fact]
    public void Camera_glides_to_the_marble_and_fires_the_arrival_action_once()
    {
        var cam = FollowingStillMarble();
        // A counter instead of a flag, so that a second firing during the 600 frames (10 s) would
        // show.
        int fired = 0;
        cam.OnCameraReachedTargetPositionTriggeredOnce = () => fired++;
        for (int i = 0; i < 600; i++) cam.process(Frame);
        Assert.True(Vector3.Distance(cam.Transform.Position, new Vector3(0, 0, 0)) < 0.05f, cam.Transform.Position.ToString());
        Assert.Equal(1, fired);
        // A dot product above 0.99 allows about 8 degrees between the view and the +Z direction in
        // which the marble lies.
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.UnitZ) > 0.99f);
    }

    /// <summary>
    /// A direction behind the marble (z = -0.8) gets -0.25, one in front of it (z = 0.1) gets -1. X
    /// and Y stay those of the unit direction, and the changed vector is scaled by 10 without being
    /// normalised again.
    /// </summary>
    [Theory]
    [InlineData(-0.8f, -0.25f)]
    [InlineData(0.1f, -1f)]
    public void After_the_players_finish_the_direction_sits_at_a_quarter_or_one_behind(float z, float expectedZ)
    {
        var cam = MakeCamera();
        var ball = RaceTestWorld.MakeBall(0, Vector3.Zero);
        RaceTestWorld.MakeRace(Track.LevelType.ELIMINATION, ball);
        ball.reachedFinishLine = true;
        cam.ball = ball;
        cam.distanceFromBall = 10f;
        cam.setPositionFromBall(new Vector3(0.6f, 0, z));
        cam.process(Frame);
        var d = Vector3.Normalize(cam.getPositionFromBall());
        Assert.Equal(cam.shift.position + new Vector3(d.X, d.Y, expectedZ) * 10f, cam.to);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(4)]
    public void The_glide_covers_the_same_way_in_a_second_at_a_low_frame_rate_as_at_sixty(int framesPerSecond)
    {
        // Plays one second in fps equal steps on a newly made camera and marble. At 4 frames each
        // step is 0.25 s, so a glide that moved a fixed share per frame would fall far behind the
        // one at 60.
        Vector3 After(int fps)
        {
            var cam = FollowingStillMarble();
            cam.Transform.Position = new Vector3(0, 20, -30);
            for (int i = 0; i < fps; i++) cam.process(1f / fps);
            return cam.Transform.Position;
        }
        var smooth = After(60);
        var slow = After(framesPerSecond);
        Assert.True(Vector3.Distance(smooth, slow) < 0.3f, $"{slow} at {framesPerSecond} frames a second, {smooth} at 60");
    }
}
