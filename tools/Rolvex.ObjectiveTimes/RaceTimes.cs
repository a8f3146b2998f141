using System.Text.Json;

namespace Rolvex.ObjectiveTimes;

/// <summary>
/// The measured player times of the levels that carry a time objective: for each level, one row of race times per
/// seeded run with power-ups and one per run without (centiseconds; null for a race lost in every attempt).
/// The objectives tool writes them next to the objectives file; the content tests read them back.
/// </summary>
public sealed class RaceTimes
{
    public const string FileName = "level_race_times.json";

    public int seeds { get; set; }
    public int attempts { get; set; }
    public List<LevelTimes> levels { get; set; } = new();

    public sealed class LevelTimes
    {
        public int level { get; set; }
        public long?[][] with { get; set; }
        public long?[][] without { get; set; }
    }

    public LevelTimes For(int level) => levels.Find(l => l.level == level);

    public static RaceTimes Read(string path) => JsonSerializer.Deserialize<RaceTimes>(File.ReadAllText(path));

    public string ToJson()
    {
        // one line per run keeps the file readable and its diffs small
        var w = new System.Text.StringBuilder();
        w.Append($"{{\"seeds\": {seeds}, \"attempts\": {attempts}, \"levels\": [\n");
        for (int i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            w.Append($"  {{\"level\": {l.level},\n");
            w.Append("   \"with\": [\n").Append(Rows(l.with)).Append("],\n");
            w.Append("   \"without\": [\n").Append(Rows(l.without)).Append("]}");
            w.Append(i + 1 < levels.Count ? ",\n" : "\n");
        }
        w.Append("]}\n");
        return w.ToString();
    }

    static string Rows(long?[][] rows) =>
        string.Join(",\n", rows.Select(r => "    " + JsonSerializer.Serialize(r))) + "\n   ";
}
