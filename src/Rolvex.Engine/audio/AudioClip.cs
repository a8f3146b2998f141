namespace Rolvex.Engine;

/// <summary>A sound loaded from a WAV file. Its length is known from the header, so headless runs time it too.</summary>
public sealed class AudioClip
{
    AudioClip(string name, WavFormat format, byte[] data)
    {
        Name = name;
        Format = format;
        Data = data;
    }

    public string Name { get; }
    public WavFormat Format { get; }
    public int Channels => Format.Channels;
    public int Frequency => Format.SampleRate;
    /// <summary>Length in sample frames.</summary>
    public int Samples => Format.FrameCount;
    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)Format.Duration;

    /// <summary>The whole file, handed to the device backend.</summary>
    internal byte[] Data { get; }

    /// <summary>The folder of the shipped sounds.</summary>
    public static string SoundsDir => Path.Combine(AppPaths.ContentDir, "sounds");

    /// <summary>Loads content/sounds/NAME.wav by its exact name; logs and returns null when it is missing or unreadable.</summary>
    public static AudioClip Load(string name)
    {
        if (string.IsNullOrEmpty(name) || name is "." or ".." || name.IndexOfAny(['/', '\\', '\0']) >= 0)
        {
            Log.Error($"Audio clip name '{name}' is not a plain file name");
            return null;
        }
        string path = Path.Combine(SoundsDir, name + ".wav");
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Audio clip '{name}' not found ({path})");
            return null;
        }
        return FromWav(name, bytes);
    }

    /// <summary>Makes a clip from the bytes of a WAV file; logs and returns null when they are not a supported WAV.</summary>
    public static AudioClip FromWav(string name, byte[] wav)
    {
        if (!WavFormat.TryRead(wav, out var format, out string error))
        {
            Log.Error($"Audio clip '{name}' cannot be read: {error}");
            return null;
        }
        return new AudioClip(name, format, wav);
    }

    public override string ToString() => Name;
}
