namespace Rolvex.Engine;

/// <summary>The clips of content/sounds, each loaded once.</summary>
public static class AudioClips
{
    static readonly Dictionary<string, AudioClip> cache = new(StringComparer.Ordinal);

    /// <summary>The clip of that exact name, or null (logged on the first miss).</summary>
    public static AudioClip Get(string name)
    {
        name ??= "";
        if (!cache.TryGetValue(name, out var clip)) cache[name] = clip = AudioClip.Load(name);
        return clip;
    }

    /// <summary>Every WAV clip of content/sounds, in ordinal order of their names (the clips read ahead taken over).</summary>
    public static IReadOnlyList<AudioClip> LoadAll()
    {
        if (ahead.Take() is { } read)
            foreach (var (name, clip) in read) cache.TryAdd(name, clip);
        var names = Names();
        if (names == null) return [];
        var clips = new List<AudioClip>();
        foreach (var n in names)
        {
            var clip = Get(n);
            if (clip != null) clips.Add(clip);
        }
        return clips;
    }

    static readonly Ahead<List<(string, AudioClip)>> ahead = new();

    /// <summary>Starts reading every clip on a worker (while the window opens); <see cref="LoadAll"/> takes them over.</summary>
    public static void LoadAllAhead() => ahead.Start(() => Names()?.Select(n => (n, AudioClip.Load(n))).ToList());

    /// <summary>The names of the WAV files of content/sounds in ordinal order; none (logged) without the folder.</summary>
    static List<string> Names()
    {
        string dir = AudioClip.SoundsDir;
        if (!Directory.Exists(dir))
        {
            Log.Warning($"No sounds folder ({dir})");
            return null;
        }
        return Directory.EnumerateFiles(dir, "*.wav").Select(Path.GetFileNameWithoutExtension).OrderBy(n => n, StringComparer.Ordinal).ToList();
    }

    /// <summary>Forgets every loaded clip; a later <see cref="Get"/> loads its clip again.</summary>
    public static void UnloadAll() => cache.Clear();
}
