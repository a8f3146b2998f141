namespace Rolvex.Engine;

/// <summary>
/// The backend without a sound device: nothing is heard, every started sound is recorded; of a long session only
/// the last <see cref="MAX_RECORDS"/> or so are kept, so that the record does not grow with the time played.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    /// <summary>Records kept at most; when full the older half goes.</summary>
    public const int MAX_RECORDS = 1 << 16;

    readonly List<AudioPlayRecord> played = new();

    public IReadOnlyList<AudioPlayRecord> Played => played;

    public void Clear() => played.Clear();

    public IAudioVoice CreateVoice(AudioClip clip, AudioSource source) => new Voice(this, clip, source);

    public void Shutdown() => played.Clear();

    sealed class Voice(NullAudioBackend owner, AudioClip clip, AudioSource source) : IAudioVoice
    {
        public void Play(float volume, float pitch, bool loop)
        {
            var played = owner.played;
            if (played.Count >= MAX_RECORDS) played.RemoveRange(0, MAX_RECORDS / 2);
            played.Add(new AudioPlayRecord(clip.Name, volume, pitch, loop, Time.UnscaledTime, source));
        }
        public void Restart() { }
        public void Stop() { }
        public void Pause() { }
        public void Resume() { }
        public void SetVolume(float volume) { }
        public void SetPitch(float pitch) { }
        public void Release() { }
    }
}
