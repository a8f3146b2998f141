using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.Fx;

/// <summary>
/// The one component through which sound effects and music play. A play names an identifier (or its event name)
/// with one or two parameters; the manager resolves a list head to one variant, takes a pooled source (or the
/// source set beforehand), applies the identifier's pitch and volume rules, plays the clip and hands every race
/// sound to the race recorder so that recorded races replay their sounds.
/// </summary>
public sealed partial class SoundManagerX : Component
{
    public const string OBJECT_NAME = "--AUDIO-MANAGER--";
    public const int POOL_SIZE = 32;
    public const float PITCH_FREQ = 1.05946f;
    const int VIBRATION_MS = 50;

    static SoundManagerX _instance;
    static Random rng = new();

    Dictionary<SoundClipId, AudioClip> _clips;
    Dictionary<string, SoundClipId> _idsByName;

    public VolumeState volume_state = VolumeState.MUSIC_AND_FX;
    bool _vibration;

    /// <summary>The clips the scene gives the manager; each is matched to its identifier by exact name.</summary>
    public AudioClip[] waveforms = [];

    /// <summary>While set, race sounds are refused during the playback of a recorded race.</summary>
    public bool checkSimulationControl = true;

    AudioSource _preSource;
    public AudioSource loop;
    public AudioSourcePool pool;
    public int pool_index => pool?.Index ?? 0;

    public float fx_volume = 1f, music_volume = 1f;
    public bool music_fading_out, music_play_clip_after_fadeout;
    public float music_fading_vol = 1f;
    public AudioClip music_clip;

    /// <summary>The parameters of the sound being played; every play operation sets them first.</summary>
    public float param1, param2;

    readonly List<ScheduledSound> queue = new();
    HashSet<SoundClipId> param1VolumeList, param2VolumeList;

    static SoundManagerX() => EngineLoop.Resetting += () => _instance = null;

    /// <summary>The current manager; null until a scene's manager has been created.</summary>
    public static SoundManagerX instance => _instance != null && !_instance.IsDestroyed ? _instance : null;

    public override void Awake()
    {
        if (_instance != null && _instance != this && !_instance.IsDestroyed) GameObject.Destroy(_instance.GameObject);
        _instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        BuildClips();
        _idsByName = new Dictionary<string, SoundClipId>(StringComparer.Ordinal);
        foreach (var id in Enum.GetValues<SoundClipId>()) _idsByName[EventName(id)] = id;
        param1VolumeList = [.. PARAM1_VOLUME];
        param2VolumeList = [.. PARAM2_VOLUME];
        loop = AddComponent<AudioSource>();
        loop.Loop = true;
        pool = new AudioSourcePool(GameObject, POOL_SIZE);
        CheckCounts();
        LoadSettings();
        GameObject.Name = OBJECT_NAME;
    }

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    void BuildClips()
    {
        _clips = new Dictionary<SoundClipId, AudioClip>();
        foreach (var id in Enum.GetValues<SoundClipId>())
        {
            if (ListHeads.Contains(id)) continue;
            string name = EventName(id);
            var clip = Array.Find(waveforms ?? [], w => w != null && w.Name == name);
            if (clip == null) Log.Error("[SoundManagerX] Could not find clip " + name);
            _clips[id] = clip;
        }
    }

    void CheckCounts()
    {
        var waves = waveforms ?? [];
        if (_clips.Count != waves.Length)
        {
            var used = new HashSet<string>(_clips.Keys.Select(EventName), StringComparer.Ordinal);
            string unused = waves.FirstOrDefault(w => w != null && !used.Contains(w.Name))?.Name ?? "";
            Log.Error($"[SoundManagerX] Waveforms count {waves.Length} != Clips count {_clips.Count} {unused}");
        }
        int idCount = Enum.GetValues<SoundClipId>().Length;
        if (_idsByName.Count != idCount)
            Log.Error($"[SoundManagerX] IdsByName count {_idsByName.Count} != SoundClipId count {idCount}");
    }

    void LoadSettings()
    {
        _vibration = User.ReadSettingsVibration() != 0;
        var state = volume_state;
        byte stored = User.ReadSettingsSound();
        if (stored <= (byte)VolumeState.MUSIC_AND_FX) state = (VolumeState)stored;
        setVolumeState(state, false);
    }

    // ---- playing

    /// <summary>Plays a sound with the parameters already set (see the class summary).</summary>
    public void play(SoundClipId eventId, bool UIsound)
    {
        if (!SimulationControl.simulationInProgress) return;
        if (checkSimulationControl && SimulationControl.playback) return;
        if ((eventId == SoundClipId.BALL_HOLE || eventId == SoundClipId.BALL_FLOOR_BOUNCE) && param1 >= 1f) vibrate();
        try
        {
            PlayResolved(eventId, UIsound);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    void PlayResolved(SoundClipId eventId, bool UIsound)
    {
        var list = ListOf(eventId);
        SoundClipId c = list == null ? eventId
            : eventId is SoundClipId.RING or SoundClipId.STARS ? list.atIndex(param1)
            : list.getAtRandom();

        AudioSource source;
        if (_preSource != null)
        {
            source = _preSource;
            _preSource = null;
        }
        else source = pool.Next();

        if (!_clips.TryGetValue(c, out var clip))
        {
            Log.Error("Unable to play sound " + c);
            Log.Error($"[SoundManagerX] Music clip is NULL for id {c}");
            return;
        }
        source.Clip = clip;
        source.Pitch = 1f;
        source.Volume = 1f;
        float volume = 1f;

        if (PitchByParam1.Contains(eventId))
        {
            source.Pitch = MathF.Pow(PITCH_FREQ, param1 - 1f);
            SimulationControl.recorder.RecordSoundPitch(param1);
        }
        if (eventId is SoundClipId.BALL_ROLL_LONG or SoundClipId.BALL_ROLL_SHORT)
        {
            source.Pitch = MathF.Pow(PITCH_FREQ, (float)rng.NextDouble() - 0.5f);
            volume *= param1;
        }
        if (eventId == SoundClipId.PIN_HIT) source.Pitch = MathF.Pow(PITCH_FREQ, 2f * (float)rng.NextDouble() - 1f);
        if (param1VolumeList.Contains(eventId)) volume *= param1;
        if (param2VolumeList.Contains(eventId)) volume *= param2;

        volume *= fx_volume;
        source.Volume = volume;
        source.Play();
        if (!UIsound) SimulationControl.recorder.RecordPlaySound((ushort)c, source.Volume);
    }

    public void play(SoundClipId eventId, float p) => play(eventId, p, 0f);
    public void play(SoundClipId eventId, byte p) => play(eventId, (float)p);
    public void play(SoundClipId eventId, int p) => play(eventId, (float)p);
    public void play(SoundClipId eventId, uint p) => play(eventId, (float)p);

    public void play(SoundClipId eventId, float p1, float p2)
    {
        param1 = p1;
        param2 = p2;
        play(eventId, false);
    }

    /// <summary>Plays the identifier registered under <paramref name="eventName"/> (exact match) as a race sound.</summary>
    public void play(string eventName, float p)
    {
        param1 = p;
        param2 = 0f;
        if (eventName == null || !_idsByName.TryGetValue(eventName, out var id))
        {
            Log.Error("[SoundManagerX] Could not find event name " + eventName);
            return;
        }
        play(id, false);
    }

    /// <summary>An interface sound: it plays during the playback of a recorded race too, and is not recorded.</summary>
    public static void playUISound(SoundClipId eventName, float p)
    {
        var m = instance;
        if (m == null) return;
        m.checkSimulationControl = false;
        m.param1 = p;
        m.play(eventName, true);
        m.checkSimulationControl = true;
    }

    /// <summary>Plays a race sound after <paramref name="seconds"/>.</summary>
    public void playInQueue(SoundClipId eventName, float seconds, float p1, float p2) =>
        queue.Add(new ScheduledSound { time = seconds, e = eventName, p1 = p1, p2 = p2 });

    /// <summary>A marble contact: the volume follows the collision strength.</summary>
    public void playBallHit(float collision)
    {
        param1 = Math.Clamp(collision * 0.5f, 0.1f, 2f);
        param2 = 0f;
        play(SoundClipId.BALL_HIT, false);
    }

    /// <summary>The next played sound uses <paramref name="source"/> instead of a pooled one, once.</summary>
    public void setPreSource(AudioSource source) => _preSource = source;

    /// <summary>A 50 ms vibration, when vibration is on and a simulation is in progress.</summary>
    public void vibrate()
    {
        if (_vibration && SimulationControl.simulationInProgress) Online.Vibration.Vibrate(VIBRATION_MS);
    }

    // ---- settings

    public void setVolumeState(VolumeState v, bool saveSettings)
    {
        volume_state = v;
        (fx_volume, music_volume) = v switch
        {
            VolumeState.MUSIC_AND_FX => (1f, 1f),
            VolumeState.ONLY_FX => (1f, 0f),
            _ => (0f, 0f),
        };
        if (saveSettings) User.SetSettingsSound((byte)v);
        if (loop != null) loop.Volume = music_volume;
        if (pool != null)
            for (int i = 0; i < pool.Count; i++) pool[i].Volume = fx_volume;
    }

    public VolumeState getVolumeState() => volume_state;

    public void setVibration(bool b)
    {
        User.SetSettingsVibration(b ? (byte)1 : (byte)0);
        _vibration = b;
    }

    public bool getVibration() => _vibration;

    // ---- music and queue

    /// <summary>Plays a music clip on the loop source, after fading out the music that plays.</summary>
    public void playLoop(SoundClipId eventId)
    {
        if (!_clips.TryGetValue(eventId, out var clip))
        {
            Log.Error("Unable to play loop " + eventId);
            return;
        }
        if (clip == null)
        {
            Log.Error($"[SoundManagerX] Music clip is NULL for id {eventId}");
            return;
        }
        music_clip = clip;
        if (stopLoop()) music_play_clip_after_fadeout = true;
        else StartMusic();
    }

    /// <summary>Starts fading the music out; false when no music plays.</summary>
    public bool stopLoop()
    {
        if (loop == null || !loop.IsPlaying)
        {
            music_fading_out = false;
            return false;
        }
        music_fading_out = true;
        if (music_fading_vol <= 0f) music_fading_vol = 1f;
        music_play_clip_after_fadeout = false;
        return true;
    }

    void StartMusic()
    {
        loop.Clip = music_clip;
        loop.Loop = true;
        loop.Volume = music_volume;
        loop.Play();
    }

    public override void Update()
    {
        AdvanceQueue(Time.DeltaTime);
        AdvanceFade();
    }

    void AdvanceQueue(float dt)
    {
        for (int i = 0; i < queue.Count;)
        {
            var s = queue[i];
            s.time -= dt;
            if (s.time > 0f)
            {
                queue[i++] = s;
                continue;
            }
            queue.RemoveAt(i);
            param1 = s.p1;
            param2 = s.p2;
            play(s.e, false);
        }
    }

    void AdvanceFade()
    {
        if (!music_fading_out) return;
        music_fading_vol = Math.Max(0f, music_fading_vol - 0.02f);
        if (music_fading_vol < 0.001f) music_fading_vol = 0f; // fifty steps of 0.02 leave a rounding residue, not silence
        loop.Volume = music_fading_vol * music_volume;
        if (music_fading_vol > 0f) return;
        music_fading_out = false;
        loop.Stop();
        if (music_play_clip_after_fadeout) StartMusic();
    }

    /// <summary>Seeds the variant and pitch randomness (tests).</summary>
    internal static void SeedRandom(int seed) => rng = new Random(seed);
}
