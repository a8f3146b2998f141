namespace Rolvex.Fx;

public sealed partial class SoundManagerX
{
    /// <summary>The variants a list head stands for.</summary>
    public sealed class SoundEventList
    {
        public SoundClipId[] sounds;
        public int _last_random_picked;

        public SoundEventList(params SoundClipId[] sounds)
        {
            this.sounds = sounds;
            _last_random_picked = rng.Next(sounds.Length);
        }

        /// <summary>A random variant, never the one picked last time (a two-entry list alternates).</summary>
        public SoundClipId getAtRandom()
        {
            int n = sounds.Length;
            int i = (int)Math.Floor(rng.NextDouble() * n);
            if (i == _last_random_picked) i = (i + 1) % n;
            _last_random_picked = i;
            return sounds[i];
        }

        /// <summary>The variant at <paramref name="p"/> clamped to the list, rounded half to even.</summary>
        public SoundClipId atIndex(float p) => sounds[(int)Math.Round(Math.Clamp(p, 0f, sounds.Length - 1))];
    }

    public enum VolumeState : byte { NO_SOUND = 0, ONLY_FX = 1, MUSIC_AND_FX = 2 }

    /// <summary>A sound waiting in the queue: seconds left and the parameters it will play with.</summary>
    public struct ScheduledSound
    {
        public float time;
        public SoundClipId e;
        public float p1, p2;
    }
}
