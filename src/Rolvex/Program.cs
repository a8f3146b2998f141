using Rolvex.Engine;

namespace Rolvex;

public static class Program
{
    /// <summary>Exit codes: 0 done, 1 the window could not be opened, 2 a bad option, path or settings file.</summary>
    public static int Main(string[] args)
    {
        // the recording runs are children of a game server: they end with it
        if (args.Length > 0 && args[0] == Race.RecordingAuthoring.OPTION)
            return Race.RecordingAuthoring.Run(ProcessSignals.EndWithParent(args));
        if (args.Length > 0 && args[0] == Race.TimeTrialAuthoring.OPTION)
            return Race.TimeTrialAuthoring.Start(ProcessSignals.EndWithParent(args));
        // the GL driver loads while the options are read and checked; a headless run needs none
        if (!args.Contains("--headless")) Platforms.LoadWindowLibrariesAhead();
        EngineOptions options;
        try { options = EngineOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"rolvex: {e.Message}");
            Console.Error.WriteLine(EngineOptions.Usage);
            return StartupError.BadInput;
        }
        if (options.Help)
        {
            Console.Out.WriteLine(EngineOptions.Usage);
            return 0;
        }
        try
        {
            // paths and settings are checked before anything is opened, so that a bad one changes nothing
            StartupChecks.Check(options);
            Core.GameSettings.Load();
            // the window opens on a thread of its own (its GL context handed to this thread when first drawn with)
            IPlatform platform = options.Headless ? new HeadlessPlatform() : Platforms.CreateWindow(options);
            // the default in-process server starts on a worker while the window opens (not without a display, where the
            // window fails before any frame and nothing is to be written); the first request takes it over
            if (options.Headless || Platforms.DisplayThere) Online.GameServerAddress.StartAhead(options.Server);
            // on workers while the window opens: the records read, the digest's native code loaded, the block kit made, the menu's art and the atlases drawn,
            // the sounds read, the JSON mappings of the first files written prepared; the start-up takes them from there
            JsonDtos.RecordPrefetch.Start();
            Core.GameUtils.PrepareMD5Ahead();
            BlockKit.Prefetch();
            Menu.MenuUi.DrawArtAhead();
            Core.ColourAtlas.GenerateAhead();
            Race.MarbleLooks.PaintAhead();
            AudioClips.LoadAllAhead();
            JsonAhead.Prepare(Online.BatchSender<Online.TrackingForm>.FormMapping, Online.BatchSender<Online.PurchaseForm>.FormMapping,
                StoreCatalog.FileMapping, LocalNotificationsStandIn.FileMapping);
            using var signals = ProcessSignals.CloseOnSignals();
            return EngineLoop.Run(options, platform, Game.Boot);
        }
        catch (StartupError e)
        {
            Log.CloseFile();
            Console.Error.WriteLine($"rolvex: {e.Message}");
            return e.ExitCode;
        }
    }
}
