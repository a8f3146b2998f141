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

    /// <summary>Every WAV clip of content/sounds, in ordinal order of their names.</summary>
    public static IReadOnlyList<AudioClip> LoadAll()
    {
        string dir = AudioClip.SoundsDir;
        if (!Directory.Exists(dir))
        {
            Log.Warning($"No sounds folder ({dir})");
            return [];
        }
        var names = Directory.EnumerateFiles(dir, "*.wav")
            .Select(Path.GetFileNameWithoutExtension)
            .OrderBy(n => n, StringComparer.Ordinal);
        var clips = new List<AudioClip>();
        foreach (var n in names)
        {
            var clip = Get(n);
            if (clip != null) clips.Add(clip);
        }
        return clips;
    }

    /// <summary>Forgets every loaded clip; a later <see cref="Get"/> loads its clip again.</summary>
    public static void UnloadAll() => cache.Clear();
}
