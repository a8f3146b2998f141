/*
 * Drives the command-line recorder from its arguments to the file it leaves behind. Most tests
 * call RecordingAuthoring.Run, check the exit code, then read the written bytes back with
 * RaceRecorder.Read and walk each frame's linked list of events; one stops at Parse and runs no
 * race. Each test works in a folder of its own, which Dispose removes.
 */
using Rolvex.Engine;
using Rolvex.Race;
using Xunit;
using Sound = Rolvex.Fx.SoundManagerX.SoundClipId;
using Rolvex.Tests.Support;

namespace Rolvex.Tests.Race;

/// <summary>The executable's authoring mode that records a race headless.</summary>
public sealed class RecordingAuthoringTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the random part of the name keeps
    /// one test's recordings out of another's.
    /// </summary>
    readonly string folder = Path.Combine(TestEngine.RunDir, "rolvex-authoring-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder may not exist, since a parsed or refused request need not create it.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Fact]
    public void A_seeded_race_is_recorded_as_its_levels_shipped_recording_and_the_same_seed_records_it_again()
    {
        Log.ToConsole = false;
        string[] args = { "--record-race", folder, "--level", "3", "--race", "0", "--marbles", "3", "--seed", "9" };
        Assert.Equal(0, RecordingAuthoring.Run(args));
        string file = Path.Combine(folder, "t3_0.bytes");
        var first = File.ReadAllBytes(file);
        var data = RaceRecorder.Read(first, out string error);
        Assert.Null(error);
        Assert.Equal(("14.303.128.190", (byte)3), (data.signature, data.totalBalls));
        // the level type, recorded at the race start as in a played race
        var extra = Assert.Single(data.extraInfo);
        Assert.Equal((RaceRecorder.ExtraInfoType.LEVEL_TYPE, (byte)Track.LevelType.ELIMINATION), (extra.type, extra.byteValue));

        // With the first file gone, the bytes compared below can only come from the second run.
        // They must match exactly, so anything in a recording that varied between runs of one seed
        // would fail here.
        File.Delete(file);
        Assert.Equal(0, RecordingAuthoring.Run(args));
        Assert.Equal(first, File.ReadAllBytes(file));
    }

    [Fact]
    public void A_tutorial_race_is_recorded_with_the_power_up_of_its_own_card_and_not_of_an_earlier_races_card()
    {
        Log.ToConsole = false;
        // No marble count is given, yet the recording is expected to hold 2 marbles: the tutorial
        // race sets its own number.
        Assert.Equal(0, RecordingAuthoring.Run(new[] { "--record-race", folder, "--level", "0", "--race", "4", "--seed", "1" }));
        var data = RaceRecorder.Read(File.ReadAllBytes(Path.Combine(folder, "t0_4.bytes")), out string error);
        Assert.Null(error);
        Assert.Equal(("62.22.3.2", (byte)2), (data.signature, data.totalBalls));
        var boxes = new List<uint>();
        var powers = new List<PowerupType>();
        foreach (var frame in data.frames)
            for (var e = frame.events; e != null; e = e.next)
            {
                if (e.type == RaceRecorder.FrameEventType.BALL_TUTORIAL_BOX_TRIGGER) boxes.Add(e.uintValue);
                // Only the camera's marble counts here; a power-up used by the other marble is
                // ignored.
                if (e.type == RaceRecorder.FrameEventType.POWERUP_USAGE && e.Index == data.cameraBall) powers.Add((PowerupType)e.byteValue);
            }
        // the ghost box was the third race's card; the brake box is this race's
        Assert.Equal(new uint[] { 3, 4 }, boxes);
        Assert.Equal(new[] { PowerupType.BRAKE }, powers);
    }

    [Fact]
    public void A_massive_request_is_100_marbles_named_after_its_seed()
    {
        // Parse alone shows how the request is understood: --massive sets the marble count, and
        // the seed in brackets names the file.
        var r = RecordingAuthoring.Parse(new[] { "--record-race", folder, "--massive", "--seed", "42" });
        Assert.Equal((true, RaceState.MASSIVE_TOTAL_BALLS), (r.massive, r.marbles));
        Assert.Equal(Path.Combine(folder, "m (42).bytes"), r.file);
    }

    [Fact]
    public void A_massive_race_recorded_headless_keeps_the_sounds_its_marbles_played()
    {
        Log.ToConsole = false;
        // The 10 s limit keeps a race of this many marbles short; the run must still end with code
        // 0 and a readable file.
        Assert.Equal(0, RecordingAuthoring.Run(new[] { "--record-race", folder, "--massive", "--seed", "5", "--max-seconds", "10" }));
        var data = RaceRecorder.Read(File.ReadAllBytes(Path.Combine(folder, "m (5).bytes")), out string error);
        Assert.Null(error);
        var sounds = new List<Sound>();
        foreach (var frame in data.frames)
            for (var e = frame.events; e != null; e = e.next)
                if (e.type == RaceRecorder.FrameEventType.PLAY_SOUND) sounds.Add((Sound)e.ushortValue);
        // Matching on the start of the name accepts any clip id that begins with
        // BALL_FLOOR_BOUNCE, whichever of them the marbles happened to play.
        Assert.Contains(sounds, s => s.ToString().StartsWith(nameof(Sound.BALL_FLOOR_BOUNCE), StringComparison.Ordinal));
    }

    /// <summary>
    /// Code 2 answers a request that is wrong in itself: no folder, a race without a level, options
    /// that exclude each other, a count that is no number. Code 1 answers a well-formed request
    /// whose race cannot be recorded.
    /// </summary>
    [Theory]
    [InlineData(2, "--record-race")]
    [InlineData(2, "--record-race", "out", "--race", "5")]
    [InlineData(2, "--record-race", "out", "--master-line", "3", "--level", "1")]
    [InlineData(2, "--record-race", "out", "--marbles", "x")]
    [InlineData(2, "--record-race", "out", "--massive", "--level", "1")]
    [InlineData(2, "--record-race", "out", "--massive", "--marbles", "6")]
    [InlineData(1, "--record-race", "out", "--master-line", "0")]   // "38.17.10O.190": a colour letter cannot be recorded
    [ExpectsLoggedError("The race cannot be recorded", "bad requests are the case")]
    public void Bad_requests_end_with_a_failing_exit_code(int code, params string[] args)
    {
        Log.ToConsole = false;
        // Attribute arguments must be constants, so "out" stands in the cases for the folder made
        // at run time.
        args = args.Select(a => a == "out" ? folder : a).ToArray();
        Assert.Equal(code, RecordingAuthoring.Run(args));
        // An empty folder is allowed; what a failed request must not leave is a file.
        Assert.False(Directory.Exists(folder) && Directory.EnumerateFiles(folder).Any());
    }
}
