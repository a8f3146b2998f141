using System.Diagnostics;
using System.Numerics;
using Rolvex.Race;
using Rolvex.Tests.Race;

namespace Rolvex.Bench;

static class RecordingBenchmarks
{
    /// <summary>Load time and allocation of a massive race's recording: 100 marbles moving in every frame of 99 s.</summary>
    [Benchmark("recording.parse-100-marbles-99-s")]
    static void ParseMassiveRecording()
    {
        const int marbles = 100, frames = 99 * 60;
        var r = new RecordingBytes().Header(new byte[] { 1, 0, 0 }, new ushort[] { 34, 37, 41, 190 }, frames, 99f, marbles, 0, 0);
        for (int f = 0; f < frames; f++)
        {
            r.Frame(1f / 60f);
            for (int m = 0; m < marbles; m++) r.Ball((byte)m, new Vector3(m, -f * 0.01f, f * 0.1f), new Vector3(f, m, 0));
        }
        byte[] bytes = r.ToArray();

        RaceRecorder.Read(bytes, out _); // warm-up
        var allocated = new List<double>();
        var times = Program.Sample(7, () =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var data = RaceRecorder.Read(bytes, out string error);
            allocated.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            if (data == null) throw new InvalidOperationException(error);
        });
        double mb = bytes.Length / 1e6;
        Console.WriteLine($"{mb:0.0} MB recording ({frames} frames of {marbles} marbles): parse median {Program.Median(times):0.0} ms, " +
            $"worst {times.Max():0.0} ms (goal: under 300 ms); allocated {allocated.Max() / 1e6:0.0} MB, " +
            $"{allocated.Max() / bytes.Length:0.0}x the recording");
    }

    /// <summary>Wall time of one synchronising frame: 60 catch-up steps of a 6-marble race.</summary>
    [Benchmark("recording.catch-up-60-steps")]
    static void CatchUpFrame()
    {
        var times = ColdRaceBenchmarks.CatchUpFrames(18);
        times.RemoveAt(0); // the first frame warms the code up
        Console.WriteLine($"60 catch-up steps of a 6-marble race on master line 49: median {Program.Median(times):0.00} ms, " +
            $"worst {times.Max():0.00} ms (goal: under 16.7 ms)");

        // the same second of the same race run live, one step a frame, for comparison
        var live = RaceBenchmarks.NewRace(6, 49, seed: 5);
        live.Start();
        for (int i = 0; i < 300; i++) live.Step();
        var liveTimes = Program.Sample(18, () => { for (int k = 0; k < 60; k++) live.Step(); });
        liveTimes.RemoveAt(0);
        Console.WriteLine($"the same race live, 60 frames of one step: median {Program.Median(liveTimes):0.00} ms, worst {liveTimes.Max():0.00} ms");
    }
}
