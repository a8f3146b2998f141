/*
 * Runs races inside a window and checks that the saved picture shows them: once a live race, once
 * a recording played back. The race is built, stepped and photographed within the WindowSession
 * callback, which hands back only plain values, so the assertions and the reading of the PNG
 * follow after the session. Both tests judge the picture by how many pixels differ from one sample
 * near its corner.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Tests.Support;
using Xunit;

namespace Rolvex.Tests.Race;

public class RaceWindowTests
{
    [WindowFact]
    public void Mid_race_screenshot_shows_the_track_with_the_camera_on_the_players_marble()
    {
        string png = Path.Combine(TestEngine.NewTempDir(), "mid-race.png");
        var (saved, distance, onScreen) = WindowSession.Run(window =>
        {
            var race = new RaceHarness(6, 0, window);
            race.Start();
            for (int i = 0; i < 8 * 60; i++) race.Step();
            var player = race.State.selectedBall.getRigibody().Position;
            var cam = race.Camera.cam;
            float d = Vector3.Distance(race.Camera.Transform.Position, player);
            // the marble must lie in front of the camera, near the middle of the view
            var view = Vector3.Normalize(player - race.Camera.Transform.Position);
            // The dot product is the cosine of the angle off the camera's axis, and a larger
            // cosine means a smaller angle: with a 60 degree field of view it must exceed cos 30,
            // about 0.87.
            bool ahead = Vector3.Dot(view, race.Camera.Transform.Forward) > MathF.Cos(cam.FieldOfView * MathUtil.Deg2Rad * 0.5f);
            return (window.SaveScreenshot(png), d, ahead);
        });
        Assert.True(saved);
        Assert.True(onScreen, "the player's marble is outside the camera's view");
        Assert.InRange(distance, 3f, 30f);
        var img = PngImage.Load(png);
        var background = img[2, 2];
        // A pixel counts as drawn when its three channel differences add up to more than 40, so
        // faint shading is left out.
        int drawn = img.Count(0, 0, img.Width, img.Height, c => Math.Abs(c.R - background.R) + Math.Abs(c.G - background.G) + Math.Abs(c.B - background.B) > 40);
        Assert.True(drawn > img.Width * img.Height / 50, $"only {drawn} pixels differ from the background");
    }

    [WindowFact]
    public void A_played_back_race_draws_its_marbles_on_the_track()
    {
        string png = Path.Combine(TestEngine.NewTempDir(), "playback.png");
        // Fetched before the window session, because the first use runs a whole headless race, and
        // its harness resets the engine.
        byte[] recording = RecordedRaceTests.Recording;
        var (saved, playing, moved) = WindowSession.Run(window =>
        {
            // Marble count, master line and seed repeat those of the recorded race.
            var race = new RaceHarness(6, 10, window, seed: 5);
            var start = race.State.balls.Select(b => b.Transform.Position).ToArray();
            // The file is needed only while it loads. A leftover would make RecordOnce refuse to
            // record, so it is deleted even when the load fails.
            string shipped = ShippedRecordings.Write(3, 0, recording);
            try { Assert.True(Rolvex.Race.SimulationControl.LoadRecordingNow()); }
            finally { File.Delete(shipped); }
            race.Start();
            Rolvex.Race.SimulationControl.PlayRecording();
            for (int i = 0; i < 6 * 60; i++) race.Step();
            bool away = race.State.balls.Select((b, i) => Vector3.Distance(b.Transform.Position, start[i]) > 5f).All(x => x);
            return (window.SaveScreenshot(png), Rolvex.Race.SimulationControl.playback, away);
        });
        Assert.True(saved);
        Assert.True(playing);
        Assert.True(moved, "the recording did not move every marble down the track");
        var img = PngImage.Load(png);
        var background = img[2, 2];
        int drawn = img.Count(0, 0, img.Width, img.Height, c => Math.Abs(c.R - background.R) + Math.Abs(c.G - background.G) + Math.Abs(c.B - background.B) > 40);
        Assert.True(drawn > img.Width * img.Height / 50, $"only {drawn} pixels differ from the background");
    }
}
