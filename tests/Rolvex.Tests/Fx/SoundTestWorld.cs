using System.Reflection;
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.Race;
using Rolvex.Tests.Support;

namespace Rolvex.Tests.Fx;

/// <summary>A race recorder that keeps what the sound manager hands it, in order.</summary>
public sealed class SoundLogRecorder : RaceRecorder
{
    public readonly List<(ushort Id, float Volume)> Sounds = new();
    public readonly List<float> Pitches = new();
    public readonly List<string> Order = new();

    public override void RecordPlaySound(ushort soundId, float volume)
    {
        Sounds.Add((soundId, volume));
        Order.Add("sound");
    }

    public override void RecordSoundPitch(float pitch)
    {
        Pitches.Add(pitch);
        Order.Add("pitch");
    }

    /// <summary>Puts this recorder where the race keeps its static recorder.</summary>
    public SoundLogRecorder Install()
    {
        typeof(SimulationControl).GetField("_recorder", BindingFlags.NonPublic | BindingFlags.Static)!.SetValue(null, this);
        return this;
    }
}

/// <summary>A fresh headless engine with a sound manager over the shipped clips (or the given ones), live stepping and a logging recorder.</summary>
public sealed class SoundTestWorld : IDisposable
{
    public readonly List<(LogLevel Level, string Text)> Lines = new();
    public readonly SoundManagerX Manager;
    public readonly SoundLogRecorder Recorder;
    readonly string previousContent = AppPaths.ContentDir;

    public SoundTestWorld(string contentDir = null, Action beforeManager = null)
    {
        EngineLoop.Reset();
        Log.LineWritten += Keep;
        TestEngine.Init();
        if (contentDir != null) AppPaths.ContentDir = contentDir;
        SimulationControl.Reset();
        Recorder = new SoundLogRecorder().Install();
        beforeManager?.Invoke();
        Manager = MakeManager();
    }

    /// <summary>A manager made the way the boot scene makes it: clips set before it wakes.</summary>
    public static SoundManagerX MakeManager()
    {
        var go = new GameObject("SoundManager");
        go.SetActive(false);
        var m = go.AddComponent<SoundManagerX>();
        m.waveforms = AudioClips.LoadAll().ToArray();
        go.SetActive(true);
        return m;
    }

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    /// <summary>What the audio layer was asked to play since the last call.</summary>
    public List<AudioPlayRecord> TakePlayed()
    {
        var played = Engine.Audio.Recorder.Played.ToList();
        Engine.Audio.Recorder.Clear();
        return played;
    }

    public AudioPlayRecord PlayOne(Action play)
    {
        TakePlayed();
        play();
        return Xunit.Assert.Single(TakePlayed());
    }

    public static void Frames(int n)
    {
        for (int i = 0; i < n; i++) EngineLoop.Frame(1f / 60f);
    }

    void Keep(LogLevel level, string text) => Lines.Add((level, text));

    public void Dispose()
    {
        Log.LineWritten -= Keep;
        EngineLoop.Reset();
        SimulationControl.Reset();
        AppPaths.ContentDir = previousContent;
    }
}
