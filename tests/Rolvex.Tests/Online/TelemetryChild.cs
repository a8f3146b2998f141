using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Online;

namespace Rolvex.Tests.Online;

/// <summary>The second process of the telemetry kill test: queues events, sends a batch that is never answered, then waits.</summary>
static class TelemetryChild
{
    public static int Run(string dir, string url, int count)
    {
        Log.ToConsole = false;
        EngineLoop.Init(new EngineOptions { Headless = true, DataDir = dir, Server = url }, new HeadlessPlatform());
        var go = new GameObject("singletons");
        var s = go.AddComponent<Singletons>();
        s.tracking = go.AddComponent<Tracking>();
        s.server = go.AddComponent<ServerCall>();
        for (int i = 0; i < count; i++) s.tracking.track("play", (int)Track.LevelType.ELIMINATION, i.ToString(), "", "");
        while (!s.tracking.IsSending) EngineLoop.Frame(1f / 60f);
        Console.Out.WriteLine("sending");
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }
}
