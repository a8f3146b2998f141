namespace Rolvex.Engine;

/// <summary>The backend without a sound device: nothing is heard, every started sound is recorded.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    readonly List<AudioPlayRecord> played = new();

    public IReadOnlyList<AudioPlayRecord> Played => played;

    public void Clear() => played.Clear();

    public IAudioVoice CreateVoice(AudioClip clip, AudioSource source) => new Voice(this, clip, source);

    public void Shutdown() => played.Clear();

    sealed class Voice(NullAudioBackend owner, AudioClip clip, AudioSource source) : IAudioVoice
    {
        public void Play(float volume, float pitch, bool loop) =>
            owner.played.Add(new AudioPlayRecord(clip.Name, volume, pitch, loop, Time.UnscaledTime, source));
        public void Restart() { }
        public void Stop() { }
        public void Pause() { }
        public void Resume() { }
        public void SetVolume(float volume) { }
        public void SetPitch(float pitch) { }
        public void Release() { }
    }
}
