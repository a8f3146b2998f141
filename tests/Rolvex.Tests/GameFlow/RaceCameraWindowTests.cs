/*
 * Plays races in a real window and checks what the camera shows, using screenshots and projected
 * marble positions. The level 1 test moves through one race in order: mid-race framing, a
 * shockwave with its heat haze, the player's finish, and the view some seconds later. The massive
 * test samples the camera at three race times and compares it with the marble it follows. Waits
 * are written against race time, not frame counts, because the frame rate in the window varies;
 * the frame limits only bound them.
 */
using System.Numerics;
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.Menu;
using Rolvex.Race;
using Rolvex.Tests.Race;
using Rolvex.Tests.Support;
using Levels = global::Rolvex.Economy.Progression;
using Xunit;
using Xunit.Abstractions;

namespace Rolvex.Tests.GameFlow;

/// <summary>
/// The race camera in the window (1280x720 under Xvfb, at whatever frame rate it reaches): level 1 entered through its
/// station, and the massive race from its crane. The screenshots are kept for inspection.
/// </summary>
public class RaceCameraWindowTests
{
    readonly ITestOutputHelper output;
    public RaceCameraWindowTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>
    /// Shots go to one fixed folder under the system temp directory, so successive runs share the
    /// same paths. CreateDirectory does nothing when the folder exists, which lets each call repeat
    /// it.
    /// </summary>
    static string ShotPath(string name)
    {
        string dir = Path.Combine(Path.GetTempPath(), "rolvex-race-camera-shots");
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, name);
    }

    static void FramesUntil(Func<bool> condition, int max) => RaceHudWindowTests.FramesUntil(condition, max);

    /// <summary>
    /// Reads as 0 while there is no TimeManager instance, so a wait for a later race time simply
    /// goes on instead of throwing.
    /// </summary>
    static float RaceTime => TimeManager.instance?.raceTime ?? 0f;

    [WindowFact]
    public void The_player_is_framed_and_marked_mid_race_the_haze_runs_and_the_finish_is_in_view()
    {
        string dir = TestEngine.NewTempDir("rolvex-race-camera");
        string mid = ShotPath("mid-race.png"), wave = ShotPath("shockwave.png"), finish = ShotPath("finish.png"), after = ShotPath("after-finish.png");
        try
        {
            WindowSession.Run(window =>
            {
                RaceHudWindowTests.StartLevelOne(window, dir);

                var race = RaceState.instance;
                var player = race.selectedBall;
                var cam = (CameraFollow)race.cameraFollow;
                var main = AssetsManager.instance.mainCamera;
                // && binds tighter than ||, so the wait ends either when the race is past 5 s with
                // no close-up running, or when the player has finished. The second case only stops
                // a pointless wait: the next assert then fails, since a finished marble cannot
                // give a mid-race picture.
                FramesUntil(() => RaceTime > 5f && cam.closeupStep == CameraFollow.CloseUpSteps.NONE || player.reachedFinishLine, 3000);
                Assert.False(player.reachedFinishLine);
                EngineLoop.Frame();
                Assert.True(window.SaveScreenshot(mid));
                var you = AssetsManager.instance.youBubbleView.face;
                Assert.True(you.GameObject.ActiveSelf);
                var bubble = you.ScreenRect;
                var at = main.WorldToScreenPoint(player.getRigibody().Position);
                output.WriteLine($"mid-race: marble at ({at.X:F0}, {at.Y:F0}), {Screen.Width}x{Screen.Height}, bubble {bubble}, fps {1f / Time.UnscaledDeltaTime:F1}");
                var image = PngImage.Load(mid);
                // Samples one pixel a fifth of the way across the bubble and halfway down. A
                // bubble at x 600, 50 wide, is sampled at x 610. The test wants green clearly
                // above both red and blue there, which shows the bubble was really drawn and not
                // merely active.
                var c = image[(int)(bubble.X + bubble.Width * 0.2f), (int)(bubble.Y + bubble.Height * 0.5f)];
                Assert.True(c.G > 150 && c.R < 120 && c.B < 120, $"the you bubble is not green on screen: {c}");
                Assert.InRange(at.X, Screen.Width * 0.3f, Screen.Width * 0.7f);
                Assert.InRange(at.Y, Screen.Height * 0.25f, Screen.Height * 0.75f);

                // a shockwave: its flash, fire wave and the heat drawn by the effect camera, which stands where the main camera is
                player.powerups.shockwaveEffect();
                var heat = race.current_level.GameObject.GetComponentsInChildren<DistortionObject>().Single();
                // Kept before the frames run, so the later comparison can show that the haze
                // texture has scrolled.
                var offset = heat.matForEffectCam.MainTextureOffset.Y;
                for (int i = 0; i < 4; i++) EngineLoop.Frame();
                Assert.True(window.SaveScreenshot(wave));
                var effect = main.GetComponent<SpaceDistortion>().effectCamera;
                Assert.Equal(main.Transform.Position, effect.Transform.Position);
                Assert.NotEqual(offset, heat.matForEffectCam.MainTextureOffset.Y);

                FramesUntil(() => player.reachedFinishLine, 6000);
                // The finish time is the base for the two waits below, at 1.2 s and 6 s after it.
                // Either wait also ends once the whole race is finished, as the camera checks need
                // no more than that.
                float finishedAt = RaceTime;
                // the player's marble in the finish, before the camera hands over to the next-to-last marble 2 s on
                FramesUntil(() => RaceTime > finishedAt + 1.2f || race.raceFinished, 1200);
                Assert.True(window.SaveScreenshot(finish));
                AssertOnScreen(main, cam, "finish");
                FramesUntil(() => RaceTime > finishedAt + 6f || race.raceFinished, 2400);
                Assert.True(window.SaveScreenshot(after));
                output.WriteLine($"after the finish: the camera is {Vector3.Distance(cam.Transform.Position, cam.to):F1} from its target");
                // The late framing is checked only while the race goes on and the camera is within
                // 3 units of its target. A camera still travelling to another marble may not have
                // it in view yet, so that case is only logged.
                if (!race.raceFinished && Vector3.Distance(cam.Transform.Position, cam.to) < 3f) AssertOnScreen(main, cam, "after the finish");
                EngineLoop.Reset();
            });
        }
        finally
        {
            // Static state that outlives the test, so it is set in the finally block whether the
            // checks pass or fail.
            RolvexMenu.ShowCarousel = true;
            output.WriteLine(mid);
            output.WriteLine(wave);
            output.WriteLine(finish);
            output.WriteLine(after);
        }
    }

    /// <summary>
    /// Projects the marble the camera follows at the time of the call, which need not be the
    /// player's, and logs its place before asserting so a failure can be read from the output.
    /// </summary>
    void AssertOnScreen(Camera main, CameraFollow cam, string when)
    {
        var seen = main.WorldToScreenPoint(cam.ball.getRigibody().Position);
        output.WriteLine($"{when}: the camera follows {cam.ball.Name} at ({seen.X:F0}, {seen.Y:F0})");
        Assert.InRange(seen.X, 0f, Screen.Width);
        Assert.InRange(seen.Y, 0f, Screen.Height);
    }

    [WindowFact]
    public void The_massive_camera_leaves_the_crane_with_the_leader()
    {
        string dir = TestEngine.NewTempDir("rolvex-massive-window");
        // The race time also names the file: 3 s gives massive-3s.png.
        var shots = new[] { 3f, 10f, 25f }.Select(t => (t, path: ShotPath($"massive-{t:F0}s.png"))).ToArray();
        WindowSession.Run(window =>
        {
            var race = MassiveCameraTests.StartedMassive(dir, window);
            // Read once before the loop, so each logged distance from the crane is measured from
            // the same point.
            var crane = StarterBucket.Of(race.Track).Transform.Position;
            foreach (var (t, path) in shots)
            {
                FramesUntil(() => race.Clock.raceTime > t || !race.State.raceRunning, 20000);
                Assert.True(window.SaveScreenshot(path));
                var leader = race.Camera.ball.getRigibody().Position;
                output.WriteLine($"{t} s: camera {race.Camera.Transform.Position}, on marble {race.Camera.ball.index} at {leader}, "
                    + $"{Vector3.Distance(race.Camera.Transform.Position, leader):F1} from it, {Vector3.Distance(leader, crane):F1} from the crane, fps {1f / Time.UnscaledDeltaTime:F1}");
                // The 3 s shot is only logged; from 10 s on the camera must be 6 to 24 units from
                // its marble.
                if (t >= 10f) Assert.InRange(Vector3.Distance(race.Camera.Transform.Position, leader), 6f, 24f);
            }
            EngineLoop.Reset();
        });
        foreach (var (_, path) in shots) output.WriteLine(path);
    }
}
