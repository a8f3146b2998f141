/*
 * Draws the track of the current level in a real window, saves a screenshot and counts pixels by
 * colour. The work inside WindowSession.Run goes in order: reset the shared state, load block
 * types, segments and levels, generate the track, then place camera and light around its bounds.
 * The pixel checks run afterwards on the saved PNG.
 */
using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Tests.Support;
using Xunit;

namespace Rolvex.Tests.Tracks;

public class TrackWindowTests
{
    [WindowFact]
    public void Master_line_zero_is_drawn_in_its_track_colours()
    {
        string dir = TestEngine.NewTempDir("rolvex-track-shot");
        string png = Path.Combine(dir, "master0.png");
        bool saved = WindowSession.Run(window =>
        {
            TestEngine.Init(window);
            Log.ToConsole = false;
            Economy.Progression.ActiveLevel = 1;
            Economy.Progression.RaceIndex = 0;
            LevelsManager.ResetInstance();
            SharedAssets.UVsMeshColoursCached.Clear();
            TrackTemplates.RegisterAll();
            LevelsManager.loadBlockTypesLocally();
            var levels = LevelsManager.instance;
            levels.loadSegmentsLocally();
            levels.loadLevelsLocally();
            // The level has to be set before generateTrack; if that fails, lastError becomes the
            // assertion message.
            Assert.True(levels.setLevelBasedOnCurrentLevel(Rolvex.Track.LevelType.ELIMINATION), levels.lastError);
            var root = levels.generateTrack(Rolvex.Track.LevelType.ELIMINATION);
            root.SetActive(true);
            root.GetComponent<Rolvex.Track>().initialise();

            var meshes = root.GetComponentsInChildren<MeshRenderer>().Where(r => r.Enabled && r.Mesh != null).ToList();
            // The extremes start inverted, so the first mesh's bounds replace both.
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            foreach (var r in meshes) { var (a, b) = r.Mesh.Bounds(); min = Vector3.Min(min, a); max = Vector3.Max(max, b); }
            // frame the first third of the track, from above and to its right
            var centre = Vector3.Lerp(max, min, 0.2f);
            float size = (max - min).Length() * 0.45f;
            var cam = new GameObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.FieldOfView = 50;
            cam.BackgroundColor = new ColorF(0.12f, 0.12f, 0.14f);
            // The offset has a length of about 0.955, so the camera stands roughly 0.43 of the box
            // diagonal from the point it looks at.
            cam.Transform.Position = centre + new Vector3(0.6f, 0.7f, 0.25f) * size;
            cam.Transform.LookAt(centre);
            var light = new GameObject("light").AddComponent<Light>();
            light.Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.3f, -1f, -0.4f));
            light.Ambient = new ColorF(0.45f, 0.45f, 0.45f);
            for (int i = 0; i < 3; i++) EngineLoop.Frame();
            return window.SaveScreenshot(png);
        });
        Assert.True(saved);
        var img = PngImage.Load(png);
        int All(Func<Color32, bool> test) => img.Count(0, 0, img.Width, img.Height, test);
        // A channel must lead by a clear margin, so greys drop out. The background set above is
        // about (31, 31, 36) and passes none of the three tests.
        int green = All(c => c.G > c.R + 40 && c.G > c.B + 40);
        int blue = All(c => c.B > c.R + 60 && c.B > c.G + 30);
        int orange = All(c => c.R > c.B + 90 && c.G > c.B + 30 && c.R > c.G + 30);
        Assert.True(green > 500, $"green pixels {green}");
        // Blue and orange are summed, so either one alone can meet the threshold.
        Assert.True(blue + orange > 500, $"blue {blue}, orange {orange}");
    }
}
