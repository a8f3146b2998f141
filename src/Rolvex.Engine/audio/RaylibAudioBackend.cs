/*
 * Decodes each clip once into a Raylib sound and gives each requesting source an alias of it, so
 * sources sharing a clip can play over one another. TryOpen is the only way to get an instance, so
 * the device is open before any sound loads. Voices pass calls straight to Raylib and keep no
 * time; AudioSource decides when a clip ends or loops. Shutdown undoes it all in reverse: aliases,
 * sounds, device.
 */
using Raylib_cs;

namespace Rolvex.Engine;

/// <summary>Plays through the audio device with Raylib: one sound per clip, one alias of it per source.</summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    readonly Dictionary<AudioClip, Sound> sounds = new();
    readonly HashSet<Voice> voices = new();

    RaylibAudioBackend() { }

    /// <summary>Opens the default audio device; null when none opens.</summary>
    public static RaylibAudioBackend TryOpen()
    {
        try
        {
            AlsaErrorSink.Install();
            // The count is cumulative, so only the difference belongs to this opening: 3 before
            // and 5 after reports 2.
            int before = AlsaErrorSink.Count;
            Raylib.InitAudioDevice();
            bool ready = Raylib.IsAudioDeviceReady();
            int alsa = AlsaErrorSink.Count - before;
            if (alsa > 0) Log.Info($"Audio: the sound system reported {alsa} lines while looking for a device");
            return ready ? new RaylibAudioBackend() : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Info($"Audio: no audio library ({e.Message})");
            return null;
        }
    }

    public IAudioVoice CreateVoice(AudioClip clip, AudioSource source)
    {
        if (!sounds.TryGetValue(clip, out var sound))
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", clip.Data);
            sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            if (!Raylib.IsSoundValid(sound))
            {
                Log.Error($"Audio clip '{clip.Name}' could not be loaded by the device");
                // Nothing is cached on failure, so the source's next Play tries again; meanwhile
                // its play head runs silently.
                return null;
            }
            sounds[clip] = sound;
        }
        var voice = new Voice(this, Raylib.LoadSoundAlias(sound));
        voices.Add(voice);
        return voice;
    }

    public void Shutdown()
    {
        // Iterates over a copy because Release removes the voice from the set. Aliases go before
        // the sounds whose sample data they share.
        foreach (var v in voices.ToArray()) v.Release();
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    sealed class Voice(RaylibAudioBackend owner, Sound alias) : IAudioVoice
    {
        /// <summary>
        /// Turns later calls into no-ops, since a source may still hold its voice after Shutdown.
        /// </summary>
        bool released;

        /// <summary>
        /// loop is not passed on: the source calls Restart at each wrap.
        /// </summary>
        public void Play(float volume, float pitch, bool loop)
        {
            if (released) return;
            Raylib.SetSoundVolume(alias, volume);
            Raylib.SetSoundPitch(alias, pitch);
            Raylib.PlaySound(alias);
        }

        public void Restart() { if (!released) Raylib.PlaySound(alias); }
        public void Stop() { if (!released) Raylib.StopSound(alias); }
        public void Pause() { if (!released) Raylib.PauseSound(alias); }
        public void Resume() { if (!released) Raylib.ResumeSound(alias); }
        public void SetVolume(float volume) { if (!released) Raylib.SetSoundVolume(alias, volume); }
        public void SetPitch(float pitch) { if (!released) Raylib.SetSoundPitch(alias, pitch); }

        public void Release()
        {
            if (released) return;
            released = true;
            owner.voices.Remove(this);
            Raylib.StopSound(alias);
            Raylib.UnloadSoundAlias(alias);
        }
    }
}
