using Rolvex.Tests.Support;
using Rolvex.Engine;

namespace Rolvex.Tests.Audio;

/// <summary>A fresh engine with a temporary content folder of sounds; restores the content folder and device opener.</summary>
internal sealed class AudioTestHost : IDisposable
{
    readonly string previousContent = AppPaths.ContentDir;
    readonly Func<IAudioBackend> previousOpener = Engine.Audio.OpenDevice;
    public readonly string Root = Path.Combine(TestEngine.RunDir, "rolvex-audio-" + Guid.NewGuid().ToString("N"));
    public readonly List<(LogLevel Level, string Text)> Lines = new();

    public AudioTestHost(IPlatform platform = null)
    {
        Directory.CreateDirectory(Path.Combine(Root, "content", "sounds"));
        // after the start, which sets the content folder back to the shipped one
        EngineLoop.Init(new EngineOptions { Headless = platform == null, DataDir = Path.Combine(Root, "data") }, platform ?? new HeadlessPlatform());
        AppPaths.ContentDir = Path.Combine(Root, "content");
        Log.LineWritten += Record;
    }

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public void AddSound(string name, byte[] wav) => File.WriteAllBytes(Path.Combine(Root, "content", "sounds", name + ".wav"), wav);

    public static void Frames(int n)
    {
        for (int i = 0; i < n; i++) EngineLoop.Frame(1f / 60f);
    }

    void Record(LogLevel level, string text) => Lines.Add((level, text));

    public void Dispose()
    {
        Log.LineWritten -= Record;
        EngineLoop.Reset();
        AppPaths.ContentDir = previousContent;
        Engine.Audio.OpenDevice = previousOpener;
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

/// <summary>A host that is not headless but has no window: the audio system then looks for a device.</summary>
internal sealed class DesktopWithoutWindow : HeadlessPlatform, IPlatform
{
    bool IPlatform.IsHeadless => false;
}
