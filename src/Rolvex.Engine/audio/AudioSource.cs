namespace Rolvex.Engine;

/// <summary>
/// Plays one clip at a time with a volume, a pitch and a loop flag. The source keeps its own play
/// head (advanced by real time × pitch), so <see cref="IsPlaying"/> turns false when a clip that does
/// not loop has run its length, with or without a sound device.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip clip;
    IAudioVoice voice;
    float volume = 1f, pitch = 1f;
    bool loop, playing, paused;
    double time;

    public AudioClip Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            Stop();
            ReleaseVoice();
            clip = value;
        }
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set { volume = Math.Clamp(value, 0f, 1f); voice?.SetVolume(volume); }
    }

    /// <summary>Playback speed; 1 plays the clip unchanged.</summary>
    public float Pitch
    {
        get => pitch;
        set { pitch = value; voice?.SetPitch(value); }
    }

    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    public bool IsPlaying => playing && !paused;

    /// <summary>Seconds into the clip.</summary>
    public float Time => (float)time;

    /// <summary>Starts the clip from its beginning, cutting off what this source was playing.</summary>
    public void Play()
    {
        if (clip == null || !IsActiveAndEnabled) return;
        voice ??= Audio.Backend.CreateVoice(clip, this);
        if (playing) voice?.Stop();
        time = 0;
        playing = true;
        paused = false;
        voice?.Play(volume, pitch, loop);
        Audio.Track(this);
    }

    public void Stop()
    {
        if (!playing) return;
        playing = paused = false;
        time = 0;
        voice?.Stop();
        Audio.Untrack(this);
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        paused = true;
        voice?.Pause();
    }

    public void UnPause()
    {
        if (!playing || !paused) return;
        paused = false;
        voice?.Resume();
    }

    internal void Advance(float seconds)
    {
        if (!IsPlaying) return;
        time += seconds * Math.Max(pitch, 0f);
        double length = clip.Length;
        if (time < length) return;
        if (loop && length > 0)
        {
            time %= length;
            voice?.Restart();
        }
        else Stop();
    }

    public override void OnDisable() => Stop();

    public override void OnDestroy()
    {
        Stop();
        ReleaseVoice();
    }

    void ReleaseVoice()
    {
        voice?.Release();
        voice = null;
    }
}
