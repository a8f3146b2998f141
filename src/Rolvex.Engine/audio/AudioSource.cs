using System.Numerics;

namespace Rolvex.Engine;

/// <summary>
/// Plays one clip at a time with a volume, a pitch and a loop flag. The source keeps its own play
/// head (advanced by real time × pitch), so <see cref="IsPlaying"/> turns false when a clip that does
/// not loop has run its length, with or without a sound device. A spatial source fades with its distance to
/// the listener (the main camera): full volume up to <see cref="MinDistance"/>, then MinDistance / distance,
/// held from <see cref="MaxDistance"/> on.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip clip;
    IAudioVoice voice;
    float volume = 1f, pitch = 1f;
    float spatialBlend, minDistance = 1f, maxDistance = 500f;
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
        set { volume = Math.Clamp(value, 0f, 1f); voice?.SetVolume(HeardVolume); }
    }

    /// <summary>0: heard at its volume wherever it is; 1: fades with the distance to the listener; between: a blend.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Distance within which a spatial source is heard at full volume.</summary>
    public float MinDistance
    {
        get => minDistance;
        set => minDistance = Math.Max(value, 0.0001f);
    }

    /// <summary>Distance beyond which a spatial source fades no further.</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = Math.Max(value, 0.0001f);
    }

    /// <summary>The share of the volume heard at the listener (1 for a source that is not spatial or without a listener).</summary>
    public float DistanceGain() => DistanceGain(Audio.ListenerPosition);

    float DistanceGain(Vector3? listener)
    {
        if (spatialBlend <= 0f || GameObject == null || listener == null) return 1f;
        float d = Vector3.Distance(Transform.Position, listener.Value);
        float gain = d <= minDistance ? 1f : minDistance / Math.Min(d, Math.Max(maxDistance, minDistance));
        return 1f + (gain - 1f) * spatialBlend;
    }

    /// <summary>The volume that reaches the listener.</summary>
    public float HeardVolume => volume * DistanceGain();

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
        voice?.Play(HeardVolume, pitch, loop);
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

    /// <summary>Moves the play head on; a spatial source's volume follows the <paramref name="listener"/>'s position of this frame.</summary>
    internal void Advance(float seconds, Vector3? listener)
    {
        if (!IsPlaying) return;
        if (spatialBlend > 0f) voice?.SetVolume(volume * DistanceGain(listener));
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
