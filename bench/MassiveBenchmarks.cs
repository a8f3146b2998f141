/*
 * Measures massive races of 100 marbles: the wall time of recording one, and the frame times of
 * replaying one. Produce records a seeded race to a file and returns its bytes; Replay loads such
 * bytes into a new race and starts playback. The playback state lives in the static
 * SimulationControl, so one replay is driven at a time and each measurement calls Replay again to
 * begin from a fresh race.
 */
using System.Diagnostics;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.Bench;

static class MassiveBenchmarks
{
    static readonly string Folder = Path.Combine(Path.GetTempPath(), "rolvex-bench-massive");

    /// <summary>One massive recording, as the server's child process makes it: 100 marbles, headless, seeded.</summary>
    internal static (byte[] bytes, double seconds, int finished) Produce(int seed)
    {
        Log.ToConsole = false;
        var request = RecordingAuthoring.Parse(new[] { "--record-race", Folder, "--massive", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(Folder, "data") });
        var sw = Stopwatch.StartNew();
        if (!RecordingAuthoring.Record(request, out var race)) throw new InvalidOperationException("the massive race was not recorded");
        // The tuple is evaluated from left to right, so the seconds include reading the file back.
        return (File.ReadAllBytes(request.file), sw.Elapsed.TotalSeconds, race.State.totalRacingBallsCompleted);
    }

    [Benchmark("massive.record-one")]
    static void RecordOne()
    {
        var (bytes, seconds, finished) = Produce(11);
        Console.WriteLine($"one massive recording headless: {seconds:0.0} s wall, {bytes.Length / 1e6:0.0} MB, {finished} of 100 marbles finished");
    }

    /// <summary>A massive race set up for playback of a recording, on a window when there is a display.</summary>
    internal static HeadlessRace Replay(byte[] bytes, IPlatform platform)
    {
        var race = HeadlessRace.Massive(platform, 3, Path.Combine(Folder, "replay"));
        // The payload has to be in place before the load, and the recording loaded before it is
        // played. Both steps are checked, so a benchmark stops rather than time a race that is not
        // replaying.
        SimulationControl.payload = bytes;
        if (!SimulationControl.LoadRecordingNow()) throw new InvalidOperationException("the recording did not load");
        SimulationControl.DisableAutoSimulation();
        race.Start();
        SimulationControl.PlayRecording();
        if (!SimulationControl.playback) throw new InvalidOperationException("the recording did not play");
        return race;
    }

    [Benchmark("massive.replay-100-marbles")]
    static void Replay100()
    {
        var (bytes, _, _) = Produce(12);

        // the replay's own work per frame: interpolating 100 marbles and firing the frame's events
        Replay(bytes, null);
        for (int i = 0; i < 30; i++) SimulationControl.playMovie(1f / 60f, true);
        var own = new List<double>();
        var sw = new Stopwatch();
        // Stops at the end of the recording or after 5000 frames, about 83 s of replay at 60 a
        // second.
        while (SimulationControl.playback && own.Count < 5000)
        {
            sw.Restart();
            SimulationControl.playMovie(1f / 60f, true);
            own.Add(sw.Elapsed.TotalMilliseconds);
        }
        // The 95th percentile is picked by index from the sorted times: with 5000 frames, 5000 *
        // 95 / 100 = element 4750.
        Console.WriteLine($"replay's own cost per frame ({own.Count} frames): median {Program.Median(own):0.000} ms, " +
                          $"95th {own.OrderBy(x => x).ElementAt(own.Count * 95 / 100):0.000} ms, worst {own.Max():0.000} ms (goal: under 2 ms)");

        // the headless frame: the whole loop of the race scene's driver, no drawing
        var headless = Replay(bytes, null);
        var frames = Program.Sample(1200, headless.Step);
        Console.WriteLine($"headless frame while 100 marbles replay: median {Program.Median(frames):0.00} ms, worst {frames.Max():0.00} ms");

        // Filled by the start callback, which needs the window for its platform and has to run
        // before the measuring callback steps the race.
        HeadlessRace shown = null;
        WindowBenchmarks.InWindow("massive", window =>
        {
            for (int i = 0; i < 30; i++) shown.Step();
            var whole = Program.Sample(600, shown.Step);
            // Frames per second come from the median: 20 ms prints as 50 fps.
            Console.WriteLine($"window frame while 100 marbles replay ({window.DrawCalls} draws): median {Program.Median(whole):0.0} ms " +
                              $"({1000 / Program.Median(whole):0} fps), 95th {whole.OrderBy(x => x).ElementAt(whole.Count * 95 / 100):0.0} ms, worst {whole.Max():0.0} ms");
        }, start: window => shown = Replay(bytes, window));
    }
}
