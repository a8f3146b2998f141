/*
 * Renders a race in a real window under several material effects, then judges the saved pictures
 * by average colour and by the number of changed pixels. The shots are taken in sequence within
 * one window session, on one race and one MaterialManager, so each effect starts from what the
 * previous one left and must first undo it. The pictures are loaded and compared only after the
 * session, with the normal shot as the reference, which is why it comes first.
 */
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.Tests.Race;
using Rolvex.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Rolvex.Tests.Fx;

/// <summary>Screenshots of a race with each material effect, and of the menu background of two episodes.</summary>
public class MaterialEffectWindowTests
{
    readonly ITestOutputHelper output;
    public MaterialEffectWindowTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>
    /// Ranges from 0 for equal colours to 765 for black against white; alpha is ignored.
    /// </summary>
    static int Diff(Color32 a, Color32 b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    /// <summary>The mean colour of a block of pixels.</summary>
    static (float R, float G, float B) Mean(PngImage img, int x0, int y0, int w, int h)
    {
        // The block must be non-empty and lie inside the image; sums are kept as doubles so that
        // large blocks lose no precision.
        double r = 0, g = 0, b = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++) { var c = img[x, y]; r += c.R; g += c.G; b += c.B; }
        int n = w * h;
        return ((float)(r / n), (float)(g / n), (float)(b / n));
    }

    [WindowFact]
    public void Each_effect_changes_the_track_or_the_background_as_it_should()
    {
        string dir = TestEngine.NewTempDir("rolvex-effects");
        var shots = new Dictionary<string, string>();
        WindowSession.Run(window =>
        {
            var race = new RaceHarness(4, 0, window);
            var assets = new GameObject("AssetsManager").AddComponent<AssetsManager>();
            EffectMaterials.AddTo(assets);
            BackgroundDome.Build(assets.backgroundMaterial);
            var fx = new MaterialManager();
            fx.bindMaterials();
            fx.reset();
            race.Start();
            for (int i = 0; i < 4 * 60; i++) race.Step();

            // Applies the effect, advances manager and engine together for the given time and
            // saves the picture. The manager is updated before the frame, so the frame draws the
            // new values; 0.3 s gives 18 such pairs.
            void Shot(string name, Action<MaterialManager> effect, float seconds)
            {
                effect(fx);
                for (int i = 0; i < (int)(seconds * 60); i++)
                {
                    fx.update(1f / 60f);
                    EngineLoop.Frame(1f / 60f);
                }
                string path = Path.Combine(dir, name + ".png");
                Assert.True(window.SaveScreenshot(path));
                shots[name] = path;
            }

            Shot("normal", m => { }, 0.05f);
            Shot("clairvoyance", m => m.startClairVoyance(), 0.3f);
            Shot("xray", m => { m.revertAllEffects(); m.resetAll(); m.startXray(); }, 0.5f);
            // The half-second update moves the reverting x-ray on before the reset. After 0.15 s
            // the flash still has 1 - 1.5 × 0.15 = 0.775 of its white.
            Shot("flash", m => { m.revertAllEffects(); m.update(0.5f); m.resetAll(); m.flashToNormal(); }, 0.15f);
            Rolvex.Economy.Progression.CurrentEpisode = 0;
            Shot("episode0", m => m.setBackgroundColourBasedOnEpisode(), 0.05f);
            Rolvex.Economy.Progression.CurrentEpisode = 2;
            Shot("episode2", m => m.setBackgroundColourBasedOnEpisode(), 0.05f);
            // The episode is static and would otherwise carry over into later tests.
            Rolvex.Economy.Progression.CurrentEpisode = 0;
        });
        // Written before the assertions, so the pictures can be found even when one of them fails.
        foreach (var (name, path) in shots) output.WriteLine($"{name}: {path}");

        var img = shots.ToDictionary(s => s.Key, s => PngImage.Load(s.Value));
        var normal = img["normal"];
        int w = normal.Width, h = normal.Height;
        // Counts pixels whose channel differences sum to more than 60 of 765, which passes over
        // slight shading changes; the other image must be at least as large as the normal one.
        int Changed(PngImage other)
        {
            int n = 0;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++) if (Diff(normal[x, y], other[x, y]) > 60) n++;
            return n;
        }

        // the top band is sky in every shot; the effects on the track change a part of the picture
        var sky = Mean(normal, 0, 0, w, 40);
        var darkSky = Mean(img["xray"], 0, 0, w, 40);
        Assert.True(darkSky.R + darkSky.G + darkSky.B < (sky.R + sky.G + sky.B) * 0.6f, $"x-ray sky {darkSky} against {sky}");
        // At least one pixel in a hundred must change: 6000 in a picture of 1000 × 600.
        Assert.InRange(Changed(img["clairvoyance"]), w * h / 100, w * h);
        Assert.InRange(Changed(img["flash"]), w * h / 100, w * h);
        var flashMean = Mean(img["flash"], 0, 0, w, h);
        var normalMean = Mean(normal, 0, 0, w, h);
        Assert.True(flashMean.R + flashMean.G + flashMean.B > normalMean.R + normalMean.G + normalMean.B, "the flash does not brighten the track");

        // two episodes give the menu background two different hues
        var e0 = Mean(img["episode0"], 0, 0, w, 40);
        var e2 = Mean(img["episode2"], 0, 0, w, 40);
        Assert.True(Math.Abs(e0.R - e2.R) + Math.Abs(e0.G - e2.G) + Math.Abs(e0.B - e2.B) > 60, $"episode hues {e0} and {e2}");
    }
}
