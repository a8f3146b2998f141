using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Race;
using Rolvex.Tests.Support;
using Xunit;

namespace Rolvex.Tests.GameFlow;

/// <summary>Effects of the race drawn in the window (1280x720 under Xvfb): the golden marble's glow and a fire wave.</summary>
public class RaceEffectsWindowTests
{
    static string ShotPath(string name) => Path.Combine(Path.GetTempPath(), "rolvex-race-effect-shots", name);

    /// <summary>Pixels within <paramref name="radius"/> of a screen point that <paramref name="match"/> accepts.</summary>
    static int Count(string png, Vector2 at, int radius, Func<Color32, bool> match)
    {
        var image = PngImage.Load(png);
        int n = 0;
        for (int y = Math.Max(0, (int)at.Y - radius); y < Math.Min(image.Height, (int)at.Y + radius); y++)
            for (int x = Math.Max(0, (int)at.X - radius); x < Math.Min(image.Width, (int)at.X + radius); x++)
                if (match(image[x, y])) n++;
        return n;
    }

    static bool Gold(Color32 c) => c.R > 200 && c.G > 140 && c.B < 120 && c.R - c.B > 110;

    [WindowFact]
    public void The_golden_marble_glows_gold_and_a_fire_wave_rises_and_fades_where_it_was_sent()
    {
        string plain = ShotPath("golden-marble-without-glow.png"), golden = ShotPath("golden-marble.png");
        string[] wave = { ShotPath("wave-start.png"), ShotPath("wave-peak.png"), ShotPath("wave-end.png") };
        Directory.CreateDirectory(Path.GetDirectoryName(plain)!);
        string dir = Path.Combine(Path.GetTempPath(), "rolvex-race-effects-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (marble, waveAt) = WindowSession.Run(window =>
            {
                RaceHudWindowTests.StartLevelOne(window, dir);
                var race = RaceState.instance;
                var player = race.selectedBall;
                var camera = AssetsManager.instance.mainCamera;
                race.swapBallMesh(player, Ball.GOLDEN_MARBLE_MESHID);
                // the marbles' own colours are not counted (the player's gold, a yellow marble rolling beside it): only
                // what is drawn about it
                // (hidden just before each frame is drawn: the end of a catch-up after a slow frame shows them again)
                void HideMarbles()
                {
                    foreach (var b in race.balls) if (b != null && !b.IsDestroyed) b.meshRenderer().Enabled = false;
                }
                EngineLoop.BeforeDraw += HideMarbles;
                // nor the leader's gold star, which stands over the player's marble whenever it leads
                var star = AssetsManager.instance.starBubbleView;
                star.Enabled = false;
                star.face.GameObject.SetActive(false);
                for (int i = 0; i < 3; i++) EngineLoop.Frame();
                var p = camera.WorldToScreenPoint(player.Transform.Position);
                Assert.True(window.SaveScreenshot(golden));
                // the same golden marble a frame later without its glow
                var glow = AssetsManager.instance.goldenEffect;
                glow.SetActive(false);
                EngineLoop.Frame();
                Assert.True(window.SaveScreenshot(plain));
                glow.SetActive(true);
                EngineLoop.BeforeDraw -= HideMarbles;
                foreach (var b in race.balls) if (b != null && !b.IsDestroyed) b.meshRenderer().Enabled = true;
                star.Enabled = true;

                // a fire wave beside the marble, frozen at its start, its peak and just before its end
                var at = player.Transform.Position + camera.Transform.Right * 1.5f;
                var fire = PowerupObjects.FireWave(null, new ColorF(1f, 0.7f, 0.25f, 0.9f), 3f, 0.5f);
                fire.Transform.Parent.Position = at;
                var waveAt = new List<Vector2>();
                foreach (var (frames, shot) in new[] { (1, wave[0]), (14, wave[1]), (13, wave[2]) })
                {
                    for (int i = 0; i < frames; i++) EngineLoop.Frame(1f / 60f);
                    var w = camera.WorldToScreenPoint(at);
                    waveAt.Add(new Vector2(w.X, w.Y));
                    Assert.True(window.SaveScreenshot(shot));
                }
                EngineLoop.Reset();
                return (new Vector2(p.X, p.Y), waveAt);
            });
            int before = Count(plain, marble, 40, Gold), after = Count(golden, marble, 40, Gold);
            Assert.True(after > 2 * before + 30, $"gold pixels about the golden marble: {before} without its glow, {after} with it");

            static bool Fiery(Color32 c) => c.R > 200 && c.G > 110 && c.B < 140 && c.R - c.B > 90;
            var seen = wave.Select((s, i) => Count(s, waveAt[i], 160, Fiery)).ToArray();
            Assert.True(seen[1] > seen[0] + 200 && seen[1] > seen[2] + 200, $"fire pixels at start, peak, end: {string.Join(", ", seen)}");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
