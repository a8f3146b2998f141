namespace Rolvex.Engine;

/// <summary>Where sources send their sound: the audio device, or a recorder when there is none.</summary>
public interface IAudioBackend
{
    /// <summary>A voice that plays one clip for one source.</summary>
    IAudioVoice CreateVoice(AudioClip clip, AudioSource source);
    void Shutdown();
}

/// <summary>One source's playback of its clip. Timing is kept by the source, not the voice.</summary>
public interface IAudioVoice
{
    void Play(float volume, float pitch, bool loop);
    /// <summary>Starts the clip over for the next round of a loop.</summary>
    void Restart();
    void Stop();
    void Pause();
    void Resume();
    void SetVolume(float volume);
    void SetPitch(float pitch);
    void Release();
}
