/*
 * Covers sound from WAV header parsing through clip loading to playback by an AudioSource.
 * Playback tests create an AudioTestHost, which starts an engine on a temporary sound folder, then
 * write generated WAV files into it and step frames. No real output is needed, because the
 * recorder backend lists each sound started with its volume and pitch. The kind of host decides
 * whether a device is looked for: the default one is headless, while DesktopWithoutWindow makes
 * the audio system ask OpenDevice.
 */
using Rolvex.Engine;
using Rolvex.Tests.Support;
using Xunit;

namespace Rolvex.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// The first five values describe the generated file: channels, rate, bits, frames and format
    /// tag; then come the declared data size and the expected result. Duration is frames over rate,
    /// so 4000 at 8000 Hz is 0.5 s. In the third row 800 frames of 2 bytes are present, and the
    /// count must come from those 1600 bytes, not the claimed million. The last two rows refuse
    /// 24-bit samples and six channels.
    /// </summary>
    [Theory]
    [InlineData(1, 8000, 16, 4000, 1, null, true, 4000, 0.5)]
    [InlineData(2, 22050, 8, 2205, 1, null, true, 2205, 0.1)]
    [InlineData(1, 8000, 16, 800, 1, 1000000, true, 800, 0.1)]   // data chunk claims more than the file holds
    [InlineData(1, 8000, 16, 100, 0xFFFE, null, false, 0, 0)]    // extensible header without a PCM sub-format
    [InlineData(1, 8000, 16, 100, 3, null, false, 0, 0)]         // float samples
    [InlineData(1, 8000, 24, 100, 1, null, false, 0, 0)]
    [InlineData(6, 8000, 16, 100, 1, null, false, 0, 0)]
    public void Wav_header_gives_length_or_a_reason(int ch, int rate, int bits, int frames, int format, int? declared, bool ok, int expectFrames, double seconds)
    {
        bool read = WavFormat.TryRead(WavBytes.Make(ch, rate, bits, frames, (ushort)format, declared), out var f, out string error);
        Assert.Equal(ok, read);
        // A refused file only has to give a reason; the parsed fields are not looked at.
        if (!ok) { Assert.False(string.IsNullOrEmpty(error)); return; }
        Assert.Equal((ch, rate, bits, expectFrames), (f.Channels, f.SampleRate, f.BitsPerSample, f.FrameCount));
        Assert.Equal(seconds, f.Duration, 6);
    }

    [Fact]
    public void Garbage_and_truncated_files_are_refused()
    {
        Assert.False(WavFormat.TryRead("not a wave file"u8, out _, out _));
        var wav = WavBytes.Make(1, 8000, 16, 10);
        // In the standard layout the format chunk ends at byte 36, so a cut at 30 leaves it
        // incomplete and the error must mention the format.
        Assert.False(WavFormat.TryRead(wav.AsSpan(0, 30), out _, out string error));
        Assert.Contains("format", error);
    }

    [Fact]
    public void Without_a_device_the_recorder_is_chosen_and_records_pitch_volume_and_end()
    {
        using var host = new AudioTestHost(new DesktopWithoutWindow());
        int probes = 0;
        // Returning null reports that no device exists, and the counter shows how often the system
        // asked.
        Engine.Audio.OpenDevice = () => { probes++; return null; };
        host.AddSound("blip", WavBytes.Make(1, 8000, 16, 4000)); // 0.5 s

        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = AudioClips.Get("blip");
        source.Pitch = 1.5f;
        source.Volume = 0.3f;
        source.Play();

        // The single probe and the fallback to the recorder are both checked after Play, the first
        // call here that needs an output.
        Assert.Equal(1, probes);
        var recorder = Assert.IsType<NullAudioBackend>(Engine.Audio.Backend);
        var played = Assert.Single(recorder.Played);
        Assert.Equal(("blip", 0.3f, 1.5f, false), (played.Clip, played.Volume, played.Pitch, played.Loop));
        Assert.Same(source, played.Source);
        Assert.Empty(host.Errors);

        // 0.5 s at pitch 1.5 lasts a third of a second: 20 frames.
        AudioTestHost.Frames(18);
        Assert.True(source.IsPlaying);
        // The play head moves at the pitch: 18 frames are 0.3 s of real time but 0.45 s of the 0.5
        // s clip.
        Assert.Equal(18 / 60.0 * 1.5, source.Time, 3);
        // Three more frames pass the end at frame 20; the source then stops by itself and its play
        // head returns to 0.
        AudioTestHost.Frames(3);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void A_device_opened_ahead_on_a_worker_is_the_one_the_first_sound_takes()
    {
        using var host = new AudioTestHost(new DesktopWithoutWindow());
        int probes = 0;
        var opening = new ManualResetEventSlim();
        // The gate holds the worker inside the opener, so the second OpenDeviceAhead call arrives
        // while the first is still unanswered. The counter is raised on another thread, hence
        // Interlocked.
        Engine.Audio.OpenDevice = () => { opening.Wait(); Interlocked.Increment(ref probes); return null; };
        Engine.Audio.OpenDeviceAhead();
        Engine.Audio.OpenDeviceAhead(); // once
        host.AddSound("blip", WavBytes.Make(1, 8000, 16, 400));
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = AudioClips.Get("blip");
        // The gate must open before Play: Play waits for the worker, so in the other order neither
        // could go on.
        opening.Set();
        source.Play(); // waits for the worker's answer instead of probing again

        Assert.Equal(1, probes);
        Assert.Single(Assert.IsType<NullAudioBackend>(Engine.Audio.Backend).Played);
    }

    [Fact]
    public void Looping_keeps_playing_and_pause_holds_the_play_head()
    {
        using var host = new AudioTestHost();
        // The opener throws, so any search for a device in this headless run fails the test.
        Engine.Audio.OpenDevice = () => throw new InvalidOperationException("a headless run must not look for a device");
        host.AddSound("hum", WavBytes.Make(2, 6000, 8, 600)); // 0.1 s
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = AudioClips.Get("hum");
        source.Loop = true;
        source.Play();

        AudioTestHost.Frames(9); // 0.15 s: once round and half again
        Assert.True(source.IsPlaying);
        Assert.Equal(0.05, source.Time, 3);

        source.Pause();
        AudioTestHost.Frames(30);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.05, source.Time, 3);
        source.UnPause();
        Assert.True(source.IsPlaying);
        // Resuming continues the same playback, so the recorder must not list a second start.
        Assert.Single(Engine.Audio.Recorder.Played);

        // Deactivating the object must silence even a looping source.
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// The rows are a name without a file, a name that leaves the sound folder, and a file whose
    /// content is no valid WAV.
    /// </summary>
    [Theory]
    [InlineData("missing", "not found")]
    [InlineData("../secrets", "not a plain file name")]
    [InlineData("bad", "cannot be read")]
    [ExpectsLoggedError("Audio clip", "the clips that cannot load are the case")]
    public void A_clip_that_cannot_load_is_logged_with_its_name(string name, string reason)
    {
        using var host = new AudioTestHost();
        // Written for every row, though only the "bad" row asks for it.
        host.AddSound("bad", "RIFF0000WAVEjunk"u8.ToArray());
        Assert.Null(AudioClip.Load(name));
        // The log entry has to hold both the quoted clip name and the reason, so that the failing
        // sound can be identified.
        Assert.Contains(host.Errors, e => e.Contains($"'{name}'") && e.Contains(reason));
    }

    [Fact]
    [ExpectsLoggedError("not found", "a name that differs from its file is one of the cases")]
    public void All_clips_load_in_name_order_and_names_are_exact()
    {
        using var host = new AudioTestHost();
        host.AddSound("b", WavBytes.Make(1, 8000, 16, 8));
        host.AddSound("Stars Level 1", WavBytes.Make(1, 8000, 16, 8));
        host.AddSound("a", WavBytes.Make(1, 8000, 8, 8));
        // The order is ordinal: capital S sorts before small a. The files are added in a different
        // order, so the sorting must come from LoadAll.
        Assert.Equal(["Stars Level 1", "a", "b"], AudioClips.LoadAll().Select(c => c.Name));
        // A name differing only in case must not match, even where the file system itself ignores
        // case.
        Assert.Null(AudioClips.Get("stars level 1"));
    }

    /// <summary>
    /// Leaves OpenDevice as it is, so the result depends on the machine; with or without a device
    /// there must be a backend, a playing source and no logged error.
    /// </summary>
    [Fact]
    public void Probing_the_real_device_logs_no_error()
    {
        using var host = new AudioTestHost(new DesktopWithoutWindow());
        host.AddSound("blip", WavBytes.Make(1, 8000, 16, 80));
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = AudioClips.Get("blip");
        source.Play();
        Assert.NotNull(Engine.Audio.Backend);
        Assert.True(source.IsPlaying);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Columns are spatial blend, minimum distance, distance, volume and heard volume. Distances 2
    /// and 1.5 lie within the minimum of 4, so 0.5 is heard in full. At 8 the factor is 4 / 8,
    /// giving 0.25. At 800 the distance is held at 500. With blend 0.5 the factor lies midway
    /// between 1 and 0.5, so 0.75.
    /// </summary>
    [Theory]
    [InlineData(1f, 4f, 2f, 0.5f, 0.5f)]     // twice the minimum distance: half the volume
    [InlineData(1f, 4f, 1.5f, 0.5f, 0.5f)]   // within the minimum distance: full
    [InlineData(1f, 4f, 8f, 0.5f, 0.25f)]
    [InlineData(1f, 4f, 800f, 0.5f, 4f / 500f * 0.5f)] // held from the maximum distance on
    [InlineData(0.5f, 4f, 8f, 1f, 0.75f)]    // half spatial: half-way between full and faded
    [InlineData(0f, 4f, 8f, 1f, 1f)]         // not spatial: distance does not matter
    public void A_spatial_source_fades_with_its_distance_from_the_main_camera(float blend, float min, float distance, float volume, float heard)
    {
        using var host = new AudioTestHost();
        host.AddSound("blip", WavBytes.Make(1, 8000, 16, 8000));
        // The tag makes this the main camera, which distances are measured from. It stands away
        // from the origin, so measuring from the origin would give wrong volumes.
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new System.Numerics.Vector3(1, 2, 3);
        var source = new GameObject("marble").AddComponent<AudioSource>();
        source.Transform.Position = cam.Transform.Position + new System.Numerics.Vector3(0, 0, distance);
        (source.SpatialBlend, source.MinDistance, source.Volume) = (blend, min, volume);
        source.Clip = AudioClips.Get("blip");
        source.Play();
        Assert.Equal(heard, source.HeardVolume, 4);
        // The backend receives the faded volume, while the source's own Volume keeps the value
        // that was set.
        Assert.Equal(heard, Engine.Audio.Recorder.Played.Single().Volume, 4);
        Assert.Equal(volume, source.Volume);
    }
}
