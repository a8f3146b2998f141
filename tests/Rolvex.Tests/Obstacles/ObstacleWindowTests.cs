using Rolvex.Tests.Race;
using Rolvex.Tests.Support;
using Xunit;

namespace Rolvex.Tests.Obstacles;

public class ObstacleWindowTests
{
    /// <summary>Where the pictures of the obstacles in a race are kept to be looked at.</summary>
    static string Folder => WindowSession.ShotFolder("rolvex-obstacle-shots");

    [WindowFact]
    public void Screenshots_show_four_obstacle_kinds_as_the_players_marble_passes_them_in_a_race()
    {
        var shots = WindowSession.Run(window =>
        {
            var taken = new List<(string kind, string file, bool saved)>();
            foreach (int line in new[] { 179, 178 })
            {
                var race = new RaceHarness(6, line, window);
                race.Start();
                string last = null;
                int since = 0;
                for (int i = 0; i < 120 * 60 && !race.State.raceFinished && taken.Count < 8; i++)
                {
                    race.Step();
                    string kind = race.State.selectedBall.getCurrentBlock()?.typeDto?.name;
                    if (kind != last) { last = kind; since = 0; }
                    // a picture a little after the marble reaches a kind not pictured yet
                    if (kind != null && ObstacleKinds.IsObstacle(kind) && ++since == 20 && taken.All(t => t.kind != kind))
                    {
                        string file = Path.Combine(Folder, $"{taken.Count}-{kind}.png");
                        taken.Add((kind, file, window.SaveScreenshot(file)));
                    }
                }
            }
            return taken;
        });
        Assert.All(shots, s => Assert.True(s.saved, s.file));
        Assert.True(shots.Select(s => s.kind).Distinct().Count() >= 4, string.Join(", ", shots.Select(s => s.kind)));
        foreach (var (_, file, _) in shots)
        {
            var img = PngImage.Load(file);
            var background = img[2, 2];
            int drawn = img.Count(0, 0, img.Width, img.Height, c => Math.Abs(c.R - background.R) + Math.Abs(c.G - background.G) + Math.Abs(c.B - background.B) > 40);
            Assert.True(drawn > img.Width * img.Height / 50, $"{file}: only {drawn} pixels differ from the background");
        }
    }
}
