/*
 * Regenerates the content folder in one pass. Block types are written first, then each design is
 * built into a record and a file, and last the master lines are composed, which need the records
 * and writers of all the race, start and end segments. Any exception on the way stops the run
 * before the master list is written.
 */
using Rolvex.JsonDtos;

namespace Rolvex.ContentGen;

/// <summary>
/// Writes the level content: block-type files, segment files and the master list, from the block kit and
/// the compact segment designs. Run from anywhere in the repository: dotnet run --project tools/Rolvex.ContentGen
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string root = args.Length > 0 ? args[0] : FindRepository();
        string content = Path.Combine(root, "content");
        var blocks = Path.Combine(content, "data", "blocks");
        var segments = Path.Combine(content, "data", "segments");
        // Both folders are emptied first, so files of removed types or segments do not linger, and
        // nothing made by hand survives there.
        Recreate(blocks);
        Recreate(segments);
        foreach (var t in BlockKit.TypeRecords)
            File.WriteAllText(Path.Combine(blocks, t.name + ".json"), TrackJson.Write(t, indent: true));

        var designs = Designs.All().ToList();
        var written = designs.Concat(MenuDesigns.All()).Concat(TimeTrialDesigns.All()).ToList();
        var records = new Dictionary<string, SegmentDto>();
        var writers = new Dictionary<string, PieceWriter>();
        foreach (var d in written)
        {
            if (records.ContainsKey(d.Id)) throw new InvalidOperationException("repeated segment id " + d.Id);
            var dto = SegmentBuilder.Build(d);
            records[d.Id] = dto;
            // This second layout serves MasterList for geometry only, so its block indexes can
            // start at 0 even for start segments.
            var w = new PieceWriter(d.Width);
            foreach (var t in d.Tokens) w.Add(t, 0);
            writers[d.Id] = w;
            File.WriteAllText(Path.Combine(segments, d.Id + ".json"), TrackJson.Write(dto, indent: true));
        }
        var lines = MasterList.Compose(designs, records, writers);
        Directory.CreateDirectory(Path.Combine(content, "levels"));
        File.WriteAllText(Path.Combine(content, "levels", "master.txt"), string.Join("\n", lines));
        Console.WriteLine($"{BlockKit.TypeRecords.Count()} block types, {records.Count} segments, {lines.Count} master lines");
        return 0;
    }

    static void Recreate(string dir)
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
    }

    static string FindRepository()
    {
        // The search climbs from the program's own folder, so the current directory does not
        // matter.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Rolvex.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("run inside the repository or pass its path");
    }
}
