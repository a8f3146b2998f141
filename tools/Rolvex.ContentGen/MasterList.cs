/*
 * Builds the master lines from a fixed random seed, so the same designs give the same lines on
 * each run. For every race, Compose works out how many segments and obstacles to use,
 * PickObstacles draws the obstacle segments, and TryLine sets them among plain ones so that each
 * segment starts as wide as the one before it ends. Fits then lays the line out in space and
 * refuses it when segments that are not neighbours come too close, and Compose draws again. One
 * Random runs through all of this, so an added or removed draw changes the lines after it.
 */
using System.Numerics;
using Rolvex.JsonDtos;

namespace Rolvex.ContentGen;

/// <summary>
/// Composes the 200 master signatures (40 levels of 5 races): longer and with more kinds of pieces as the
/// levels rise, widths chained, no two segments of a track in each other's way.
/// </summary>
public static class MasterList
{
    public const int LEVELS = 40, RACES = 5;

    public static List<string> Compose(IReadOnlyList<SegmentDesign> designs, IReadOnlyDictionary<string, SegmentDto> records, IReadOnlyDictionary<string, PieceWriter> writers)
    {
        var rnd = new Random(20240611);
        var lines = new List<string>();
        var race = designs.Where(d => d.Type is not (Segment.SegmentType.START or Segment.SegmentType.END)).ToList();
        for (int k = 0; k < LEVELS * RACES; k++)
        {
            // Race k = 7 gives level 7 / 5 + 1 = 2, r = 2 and 4 balls; within a level the balls go
            // down from 6 to 2.
            int level = k / RACES + 1, r = k % RACES, balls = RACES - r + 1;
            // The count leaves out the start and the end. Level 10 with r = 3 gives 3 + 3 + 1 = 7
            // segments, of which 1 + 1 + 1 = 3 should be obstacles.
            int count = 3 + (level - 1) / 3 + (r >= 3 ? 1 : 0);
            var pool = race.Where(d => d.Obstacles.Length == 0 && Allowed(d, level)).ToList();
            var obstacles = race.Where(d => d.Obstacles.Length > 0 && d.FromLevel <= level).ToList();
            // Obstacles in every race, more of them as the levels rise; the newest kind first in the level's first race.
            int wanted = Math.Min(count - 1, 1 + (level - 1) / 8 + (r >= 3 ? 1 : 0));
            var newest = obstacles.Where(o => o.FromLevel == obstacles.Max(x => x.FromLevel)).ToList();
            for (int attempt = 0; ; attempt++)
            {
                // After 200 failed attempts the first race gives up its claim to a newest obstacle
                // and takes any unlocked one. At least one obstacle design must be unlocked at
                // level 1, as there is no drawing from an empty list.
                var picked = PickObstacles(obstacles, r == 0 && attempt < 200 ? newest : null, wanted, rnd);
                var ids = TryLine(pool, picked, count, balls, rnd, writers, records);
                if (ids != null) { lines.Add(string.Join(".", ids.Select(id => Letter(id, rnd)))); break; }
                if (attempt > 400) throw new InvalidOperationException($"no master line found for race {k}");
            }
        }
        // The letter that may follow an id is trimmed before the lookup, so an id must not itself
        // end in one of these letters.
        foreach (var kind in ObstacleKinds.All)
            if (!lines.Any(l => l.Split('.').Any(t => designs.First(d => d.Id == t.TrimEnd("BGOPRYbgopry".ToCharArray())).Obstacles.Contains(kind))))
                throw new InvalidOperationException("no master line carries " + kind);
        return lines;
    }

    static bool Allowed(SegmentDesign d, int level)
    {
        if (d.HasLoop && level < 6) return false;
        if (d.HasRails && level < 8) return false;
        if (d.HasTanks && level < 4) return false;
        // A design with one lane at both ends may change lanes inside from level 3; one that
        // starts or ends wider waits for level 10.
        bool oneToOne = d.Width == 1 && Exit(d) == 1;
        bool laneChange = d.Tokens.Any(t => t is "J2" or "J3" or "M2" or "M3" or "F2" or "F3");
        if (laneChange && oneToOne && level < 3) return false;
        if (!oneToOne && level < 10) return false;
        return true;
    }

    static int Exit(SegmentDesign d)
    {
        // The exit width follows from the pieces, so a throwaway writer lays them all out to find
        // it.
        var w = new PieceWriter(d.Width);
        foreach (var t in d.Tokens) w.Add(t, 0);
        return w.Width;
    }

    /// <summary>Obstacle segments for a line: at most one frog and one teleport, no kind twice.</summary>
    static List<SegmentDesign> PickObstacles(List<SegmentDesign> obstacles, List<SegmentDesign> first, int wanted, Random rnd)
    {
        var picked = new List<SegmentDesign>();
        if (first != null && first.Count > 0) picked.Add(first[rnd.Next(first.Count)]);
        // Fewer than wanted can come back when 50 draws do not turn up enough different kinds;
        // designs are compared by their first obstacle.
        for (int tries = 0; picked.Count < wanted && tries < 50; tries++)
        {
            var o = obstacles[rnd.Next(obstacles.Count)];
            if (picked.Any(p => p.Obstacles[0] == o.Obstacles[0])) continue;
            picked.Add(o);
        }
        return picked;
    }

    static List<string> TryLine(List<SegmentDesign> pool, List<SegmentDesign> obstacles, int count, int balls, Random rnd, IReadOnlyDictionary<string, PieceWriter> writers, IReadOnlyDictionary<string, SegmentDto> records)
    {
        var ids = new List<string>();
        int width = 1;
        // The obstacle segments (one lane wide) take random places in the line, never the last.
        var slots = Enumerable.Range(0, count - 1).OrderBy(_ => rnd.Next()).Take(obstacles.Count).ToList();
        for (int i = 0; i < count; i++)
        {
            bool last = i == count - 1;
            int slot = slots.IndexOf(i);
            if (slot >= 0)
            {
                // Reaching an obstacle's place on a wider track spoils the whole attempt, and
                // Compose draws afresh.
                if (width != 1) return null;
                ids.Add(obstacles[slot].Id);
                width = 1;
                continue;
            }
            // In the last place a segment that ends wider than one lane stays a candidate only one
            // time in three.
            var options = pool.Where(d => d.Width == width && !ids.Contains(d.Id) && (!last || records[d.Id].lastBlockWidth == 1 || rnd.Next(3) == 0)).ToList();
            if (options.Count == 0) return null;
            var pick = options[rnd.Next(options.Count)];
            ids.Add(pick.Id);
            width = records[pick.Id].lastBlockWidth;
        }
        // The start serves the fit check alone: the returned ids leave it out but include the end.
        // Six balls on one lane read entry [5, 0].
        string start = Designs.StartTable[balls - 1, records[ids[0]].firstBlockWidth - 1];
        ids.Add(Designs.Ends[width]);
        var all = new List<string> { start };
        all.AddRange(ids);
        return Fits(all, writers) ? ids : null;
    }

    /// <summary>Places the segments as the game joins them and checks that non-neighbours stay apart.</summary>
    public static bool Fits(List<string> ids, IReadOnlyDictionary<string, PieceWriter> writers)
    {
        // Segments are shifted and never turned, which works because SegmentBuilder.Build rejects
        // any segment but an end that does not leave heading forward.
        var offset = Vector3.Zero;
        var placed = new List<Vector3[]>();
        foreach (var id in ids)
        {
            var w = writers[id];
            var o = offset;
            placed.Add(w.PlacedDots().SelectMany(d => d).Select(p => p + o).ToArray());
            offset += w.Position;
        }
        for (int i = 0; i < placed.Count; i++)
            for (int j = i + 2; j < placed.Count; j++)
                foreach (var a in placed[i])
                    foreach (var b in placed[j])
                        if (Vector3.DistanceSquared(a, b) < 0.8f * 0.8f) return false;
        return true;
    }

    static string Letter(string id, Random rnd)
    {
        // Compose trims these same letters, so the two lists must stay alike.
        const string letters = "BGOPRYbgopry";
        return rnd.Next(3) == 0 ? id + letters[rnd.Next(letters.Length)] : id;
    }
}
