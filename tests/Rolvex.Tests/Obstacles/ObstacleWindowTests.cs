/*
 * Races marbles in a real window and saves screenshots of obstacles, then checks that the pictures
 * show something. Pictures waits for the player's marble to be on a wanted kind of block for a
 * while, whereas Meetings waits for it to touch the moving parts, which a MeetingLog on the marble
 * notes. Both keep at most one picture for each kind and return the kind, the file and whether
 * saving worked. Each test runs one of them through WindowSession.Run, passes the result to
 * AssertDrawn and then checks which or how many kinds were caught.
 */
using Rolvex.Engine;
using Rolvex.Tests.Race;
using Rolvex.Tests.Support;
using Xunit;

namespace Rolvex.Tests.Obstacles;

public class ObstacleWindowTests
{
    /// <summary>Where the pictures of the obstacles in a race are kept to be looked at.</summary>
    static string Folder => WindowSession.ShotFolder("rolvex-obstacle-shots");

    /// <summary>Races the lines on the window; a picture a little after the player's marble reaches each wanted kind not pictured yet.</summary>
    static List<(string kind, string file, bool saved)> Pictures(RaylibPlatform window, IEnumerable<int> lines, Func<string, bool> wanted, int most)
    {
        var taken = new List<(string kind, string file, bool saved)>();
        foreach (int line in lines)
        {
            var race = new RaceHarness(6, line, window);
            race.Start();
            string last = null;
            int since = 0;
            // A race is given at most 120 s of steps. Once enough pictures are taken, the
            // remaining lines still build and start a race but take no step.
            for (int i = 0; i < 120 * 60 && !race.State.raceFinished && taken.Count < most; i++)
            {
                race.Step();
                var block = race.State.selectedBall.getCurrentBlock();
                string kind = block?.typeDto?.name;
                // the box switch lets the marble out at once: its pictures are taken on the branch it came out on
                if (block?.path?.ins.Any(p => p.block?.typeDto?.name == ObstacleKinds.BOX_SWITCH) == true) kind = ObstacleKinds.BOX_SWITCH;
                // The count restarts whenever the kind under the marble changes, so neighbouring
                // blocks of one kind count as a single stay.
                if (kind != last) { last = kind; since = 0; }
                // The picture falls on the 20th step of a stay, a third of a second in. A marble
                // that leaves sooner gives no picture, and a longer stay does not give a second
                // one.
                if (kind != null && wanted(kind) && ++since == 20 && taken.All(t => t.kind != kind))
                {
                    string file = Path.Combine(Folder, $"{taken.Count}-{kind}.png");
                    taken.Add((kind, file, window.SaveScreenshot(file)));
                }
            }
        }
        return taken;
    }

    /// <summary>
    /// An empty list passes both checks here, so callers also check the kinds or the number of
    /// pictures.
    /// </summary>
    static void AssertDrawn(List<(string kind, string file, bool saved)> shots)
    {
        Assert.All(shots, s => Assert.True(s.saved, s.file));
        foreach (var (_, file, _) in shots)
        {
            var img = PngImage.Load(file);
            // The pixel near the corner stands for the background. More than a fiftieth of the
            // picture must differ from it by over 40, summed over the three channels: above 10000
            // pixels for a picture of 1000 by 500.
            var background = img[2, 2];
            int drawn = img.Count(0, 0, img.Width, img.Height, c => Math.Abs(c.R - background.R) + Math.Abs(c.G - background.G) + Math.Abs(c.B - background.B) > 40);
            Assert.True(drawn > img.Width * img.Height / 50, $"{file}: only {drawn} pixels differ from the background");
        }
    }

    [WindowFact]
    public void Screenshots_show_four_obstacle_kinds_as_the_players_marble_passes_them_in_a_race()
    {
        var shots = WindowSession.Run(window => Pictures(window, new[] { 179, 178 }, ObstacleKinds.IsObstacle, 8));
        AssertDrawn(shots);
        Assert.True(shots.Select(s => s.kind).Distinct().Count() >= 4, string.Join(", ", shots.Select(s => s.kind)));
    }

    [WindowFact]
    public void Screenshots_show_the_box_switch_and_the_power_up_pins_in_a_race()
    {
        string[] kinds = { ObstacleKinds.BOX_SWITCH, "SHUFFLER_TIMER_PINS" };
        // two lines of each kind: the player's marble may miss one
        var lines = kinds.SelectMany(k => MasterLines.With(k).Take(2)).Distinct().ToList();
        var shots = WindowSession.Run(window => Pictures(window, lines, kinds.Contains, 2));
        AssertDrawn(shots);
        // Both sides are sorted because the order of the pictures depends on which kind the marble
        // reaches first.
        Assert.Equal(kinds.OrderBy(k => k), shots.Select(s => s.kind).OrderBy(k => k));
    }

    [WindowFact]
    public void Screenshots_show_the_large_piston_and_the_arch_ring_in_a_race()
    {
        string[] kinds = { ObstacleKinds.PISTON_LARGE, "SHUFFLER_ARCH" };
        var lines = kinds.SelectMany(k => MasterLines.With(k).Take(2)).Distinct().ToList();
        var shots = WindowSession.Run(window => Pictures(window, lines, kinds.Contains, 2));
        AssertDrawn(shots);
        Assert.Equal(kinds.OrderBy(k => k), shots.Select(s => s.kind).OrderBy(k => k));
    }

    [WindowFact]
    public void Screenshots_show_the_hump_with_its_shrink_and_grow_rings_in_a_race()
    {
        var lines = MasterLines.With("SHUFFLER_HUMP").Take(3).ToList();
        var shots = WindowSession.Run(window => Pictures(window, lines, k => k == "SHUFFLER_HUMP", 1));
        AssertDrawn(shots);
        Assert.Equal("SHUFFLER_HUMP", Assert.Single(shots).kind);
        // The picture is also kept under a fixed name.
        WindowSession.KeepCopy(shots[0].file, "hump-rings.png");
    }

    /// <summary>
    /// Races lines on the window; a picture a few frames after the player's marble (the one the camera follows) meets
    /// the moving parts of a wanted kind not pictured yet.
    /// </summary>
    static List<(string kind, string file, bool saved)> Meetings(RaylibPlatform window, string[] kinds)
    {
        var taken = new List<(string kind, string file, bool saved)>();
        foreach (var kind in kinds)
            foreach (int line in MasterLines.With(kind).Take(2))
            {
                // The second line is raced only if the first gave no picture of this kind.
                if (taken.Any(t => t.kind == kind)) break;
                var race = new RaceHarness(6, line, window, seed: 5);
                // The log is attached before the start so that it notes contacts from the first
                // step on.
                var log = race.State.selectedBall.GameObject.AddComponent<MeetingLog>();
                race.Start();
                int wait = -1;
                for (int i = 0; i < 120 * 60 && !race.State.raceFinished; i++)
                {
                    race.Step();
                    // A wait of -1 means no meeting yet. The meeting sets it to 4, and the check
                    // below lowers it in that same step, so the picture is taken four steps later.
                    // If the race finishes before then, there is no picture.
                    if (wait < 0 && log.met.Any(b => b.typeDto.name == kind)) wait = 4;
                    if (wait >= 0 && wait-- == 0)
                    {
                        string file = Path.Combine(Folder, $"meets-{kind}.png");
                        taken.Add((kind, file, window.SaveScreenshot(file)));
                        break;
                    }
                }
            }
        return taken;
    }

    [WindowFact]
    public void Screenshots_show_five_moving_obstacles_meeting_the_players_marble()
    {
        // Seven kinds are tried but five pictures are enough, since the player's marble may pass
        // an obstacle without touching its moving parts.
        string[] kinds = { "SHUFFLER_PISTON", "SHUFFLER_SLIDING_BARS", "SHUFFLER_MOUSE_DOOR", "SHUFFLER_CRAYONS", "SHUFFLER_SMALL_PISTONS", "SHUFFLER_BLADE_WHEEL", ObstacleKinds.PISTON_LARGE };
        var shots = WindowSession.Run(window => Meetings(window, kinds));
        AssertDrawn(shots);
        Assert.True(shots.Count >= 5, string.Join(", ", shots.Select(s => s.kind)));
    }
}
