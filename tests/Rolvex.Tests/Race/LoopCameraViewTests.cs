/*
 * Plays a real race up to a loop and checks the camera's trip to the side view and back. Play sets
 * the followed marble rolling just before a loop, notes the forced position and rotation, waits
 * for the camera to be released and measures the normal follow again. It returns all this as a
 * Seen record, which AssertSeen judges for both tests. The window test runs the same course and
 * also examines a screenshot.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Tests.Support;
using Xunit;

namespace Rolvex.Tests.Race;

/// <summary>
/// The loop's side view in a played race: the followed marble rolling into a loop sends the camera beside it,
/// turned to face it, and the camera follows the marble again once it has got there.
/// </summary>
public class LoopCameraViewTests
{
    readonly Xunit.Abstractions.ITestOutputHelper output;
    public LoopCameraViewTests(Xunit.Abstractions.ITestOutputHelper output) { this.output = output; }

    /// <summary>What the loop's view did to the camera; the screenshot (when on a window) is taken once the camera is beside the loop.</summary>
    sealed record Seen(Vector3 Forced, Vector3 Expected, float RotationDot, bool Rotating, float FollowDistance, float Default, bool Ahead, bool FollowRotating, string Shot, bool Saved, string ShotOn);

    static Seen Play(RaylibPlatform window, string png)
    {
        // Wants a block with a single way out, so the marble placed on it cannot roll past the
        // loop by another branch.
        static bool BeforeLoop(Block b) => b.path.outs.Count == 1 && b.path.outs[0].block?.typeDto?.name == LoopCameraView.BLOCK;
        var h = Enumerable.Range(0, 200).Reverse().Select(line => new RaceHarness(2, line, window, seed: 3))
            .First(r => r.Track.allBLocks.Any(BeforeLoop)).WithoutPowerups();
        h.Start();
        for (int i = 0; i < 30; i++) h.Step();
        var ball = h.State.selectedBall;
        Assert.Same(ball, h.Camera.ball);
        var before = h.Track.allBLocks.First(BeforeLoop);
        var loop = before.path.outs[0].block;
        // The path segment is set before the body is moved, so that the marble's place on the
        // track and its physical position agree.
        ball.setNewPathSegment(before.path, Vector3.Zero, true);
        var body = ball.getRigibody();
        body.Position = before.pos + before.orientation * 0.3f - Vector3.UnitY * KitConstants.DOT_DEPTH;
        body.Velocity = before.orientation * 4f;
        // Clears the spin left from the first half second of rolling, which could otherwise alter
        // the approach.
        body.AngularVelocity = Vector3.Zero;

        for (int i = 0; i < 4 * 60 && !h.Camera.forceMove; i++) h.Step();
        Assert.True(h.Camera.forceMove, $"the camera was never sent to the loop's view: marble on {ball.getCurrentBlock()?.typeDto?.name} at {body.Position}");
        // Read in the very frame the forced move began, before further steps can release the
        // camera.
        var forced = h.Camera.forcePos;
        var expected = loop.Transform.TransformPoint(LoopCameraView.LocalPosition);
        // A quaternion and its negative describe the same rotation, so the absolute value is
        // compared; 1 means an exact match.
        float dot = MathF.Abs(Quaternion.Dot(h.Camera.forceRot, loop.Transform.Rotation * MathUtil.Euler(LoopCameraView.LocalEuler)));
        bool rotating = h.Camera.forceRotate;

        bool saved = false;
        string shotOn = null;
        for (int i = 0; i < 6 * 60 && h.Camera.forceMove; i++)
        {
            h.Step();
            // A failed save leaves saved false, so the next frame near the view tries again.
            if (!saved && window != null && Vector3.Distance(h.Camera.Transform.Position, forced) < 0.5f) {
                saved = window.SaveScreenshot(png);
                shotOn = $"{ball.getCurrentBlock()?.typeDto?.name} at {loop.Transform.InverseTransformPoint(body.Position)} in the loop's frame";
            }
        }
        Assert.False(h.Camera.forceMove, $"the camera is still held at {h.Camera.Transform.Position}, aiming at {forced}");
        for (int i = 0; i < 2 * 60; i++) h.Step();
        var marble = body.Position;
        var cam = h.Camera.Transform;
        // The marble counts as in view when its angle from the camera's forward axis is under half
        // the field of view; at 60 degrees the dot product must exceed cos 30, about 0.87.
        bool ahead = Vector3.Dot(Vector3.Normalize(marble - cam.Position), cam.Forward) > MathF.Cos(h.Camera.cam.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        return new Seen(forced, expected, dot, rotating, Vector3.Distance(cam.Position, marble), h.Camera.distanceFromBall, ahead, h.Camera.forceRotate, png, saved, shotOn);
    }

    static void AssertSeen(Seen s)
    {
        Assert.True(Vector3.Distance(s.Forced, s.Expected) < 1e-3f, $"forced to {s.Forced}, the loop's view is at {s.Expected}");
        Assert.True(s.Rotating, "no forced rotation");
        // The dot product is the cosine of half the angle between the rotations, so 0.9999 allows
        // about 1.6 degrees.
        Assert.True(s.RotationDot > 0.9999f, $"forced rotation off the loop's view (|dot| {s.RotationDot})");
        // back to the normal follow: at its distance from the marble, the marble in view, no rotation forced
        Assert.False(s.FollowRotating);
        Assert.True(s.Ahead, "the marble is outside the camera's view after the loop");
        // A wide band, since the marble is still moving: a follow distance of 10 accepts 5 to 15.
        Assert.InRange(s.FollowDistance, s.Default * 0.5f, s.Default * 1.5f);
    }

    [Fact]
    public void The_followed_marble_entering_a_loop_sends_the_camera_to_the_side_view_and_it_follows_again_afterwards() =>
        AssertSeen(Play(null, null));

    [WindowFact]
    public void The_loop_side_view_is_drawn_once_the_camera_is_beside_the_loop()
    {
        string png = Path.Combine(WindowSession.ShotFolder("rolvex-loop-view"), "loop-side-view.png");
        var seen = WindowSession.Run(window => Play(window, png));
        output.WriteLine($"screenshot with the marble on {seen.ShotOn}");
        AssertSeen(seen);
        Assert.True(seen.Saved, "no screenshot once the camera was beside the loop");
        WindowSession.KeepCopy(png, "loop-side-view.png");
        var img = PngImage.Load(png);
        var background = img[2, 2];
        // A pixel counts as drawn when its three channel differences from the corner pixel add up
        // to more than 40, which ignores slight shading. At least a fiftieth of the image, 2
        // percent, must be exceeded.
        int drawn = img.Count(0, 0, img.Width, img.Height, c => Math.Abs(c.R - background.R) + Math.Abs(c.G - background.G) + Math.Abs(c.B - background.B) > 40);
        Assert.True(drawn > img.Width * img.Height / 50, $"only {drawn} pixels differ from the background");
    }
}
