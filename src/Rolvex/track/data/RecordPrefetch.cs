using System.Collections.Concurrent;
using Rolvex.Engine;

namespace Rolvex.JsonDtos;

/// <summary>
/// The shipped block-type and segment records (checked) and the objectives and marble collection, read on a worker
/// thread from the moment the game starts (while its window opens), so that the start-up finds them ready. A record
/// is handed over once, and only for a file whose text is still the text that was read; anything else is read again
/// where it is asked for.
/// </summary>
public static class RecordPrefetch
{
    public const string BLOCKS = "data/blocks", SEGMENTS = "data/segments";
    public const string OBJECTIVES = "data/objectives/level_objectives", COLLECTIBLES = "data/collectibles/marbles";

    sealed record Entry((long, DateTime)? Stamp, bool Ok, object Record, string Refusal);

    static Task reading;
    static ConcurrentDictionary<string, Entry> entries;
    static int total, done;

    /// <summary>Starts reading the two folders (once), on several workers: the first files of each kind first, so that each kind's reading code is prepared while the others read.</summary>
    public static void Start()
    {
        if (reading != null) return;
        entries = new ConcurrentDictionary<string, Entry>(StringComparer.Ordinal);
        total = done = 0;
        reading = Task.Run(() =>
        {
            var blocks = Content.ListFolder(BLOCKS);
            var segments = Content.ListFolder(SEGMENTS);
            var work = new List<Action>();
            if (Content.Exists(OBJECTIVES)) work.Add(() => Read<ObjectivesDto>(OBJECTIVES, null));
            if (Content.Exists(COLLECTIBLES)) work.Add(() => Read<MarbleCollectionDto>(COLLECTIBLES, null));
            for (int i = 0; i < Math.Max(blocks.Count, segments.Count); i++)
            {
                if (i < segments.Count) { string file = segments[i]; work.Add(() => Read<SegmentDto>(file, RecordCheck.Problem)); }
                if (i < blocks.Count) { string file = blocks[i]; work.Add(() => Read<BlockTypeDto>(file, RecordCheck.Problem)); }
            }
            Volatile.Write(ref total, work.Count);
            return Ahead.Run(work, 1 + Math.Clamp(Environment.ProcessorCount / 4, 0, 3));
        });
    }

    /// <summary>Reads a file as a record of T, checked when a check is given.</summary>
    static void Read<T>(string file, Func<T, string> check) where T : class
    {
        var stamp = Content.Stamp(file);
        var text = Content.LoadText(file);
        if (text != null)
        {
            string refusal = null;
            bool ok = check != null ? RecordCheck.TryReadFile(file, text, check, out var record, out refusal) : TrackJson.TryRead(text, out record);
            entries[file] = new Entry(stamp, ok, record, refusal);
        }
        Interlocked.Increment(ref done);
    }

    /// <summary>The share of the files read so far; 1 when nothing is being read.</summary>
    public static float Progress()
    {
        if (reading == null) return 1f;
        int n = Volatile.Read(ref total);
        return n == 0 ? (reading.IsCompleted ? 1f : 0f) : Math.Min(1f, (float)Volatile.Read(ref done) / n);
    }

    /// <summary>
    /// The outcome of reading a file, without reading it again (waiting for the reading to end): false when it was not
    /// read ahead, or its length or write time has changed since.
    /// </summary>
    public static bool TryTake<T>(string file, out bool ok, out T record, out string refusal) where T : class =>
        TryTake(file, e => e.Stamp != null && e.Stamp == Content.Stamp(file), out ok, out record, out refusal);

    static bool TryTake<T>(string file, Func<Entry, bool> same, out bool ok, out T record, out string refusal) where T : class
    {
        ok = false;
        record = null;
        refusal = null;
        if (reading == null) return false;
        reading.Wait();
        if (!entries.TryRemove(file, out var e) || !same(e) || (e.Ok && e.Record is not T)) return false;
        ok = e.Ok;
        record = e.Record as T;
        refusal = e.Refusal;
        return true;
    }

    static RecordPrefetch() => EngineLoop.Resetting += Reset;

    /// <summary>Ends the reading ahead and forgets what it read (tests).</summary>
    internal static void Reset()
    {
        reading?.Wait();
        reading = null;
        entries = null;
        total = done = 0;
    }
}
