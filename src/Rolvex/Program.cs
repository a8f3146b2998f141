using Rolvex.Engine;

namespace Rolvex;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == Race.RecordingAuthoring.OPTION) return Race.RecordingAuthoring.Run(args);
        EngineOptions options;
        try { options = EngineOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"rolvex: {e.Message}");
            Console.Error.WriteLine(EngineOptions.Usage);
            return 2;
        }
        IPlatform platform = options.Headless ? new HeadlessPlatform() : Platforms.CreateWindow();
        return EngineLoop.Run(options, platform, Game.Boot);
    }
}
