/*
 * Gives each derived test its own engine and temporary data directory, then puts the static input
 * sources, engine loop and screen size back, because the next test would otherwise inherit them.
 */
using Rolvex.Engine;
using Rolvex.Tests.Support;

namespace Rolvex.Tests.UI;

/// <summary>A fresh headless engine on a 1920x1080 screen (canvas scale 1) for each test.</summary>
public abstract class EngineTest : IDisposable
{
    readonly string dataDir = TestEngine.NewTempDir("rolvex-ui");

    protected EngineTest()
    {
        Log.ToConsole = false;
        EngineLoop.Init(new EngineOptions { Headless = true, DataDir = dataDir }, new HeadlessPlatform());
        Screen.Width = 1920;
        Screen.Height = 1080;
    }

    public void Dispose()
    {
        Input.Source = null;
        TextInput.Source = null;
        EngineLoop.Reset();
        Screen.Width = 1280;
        Screen.Height = 720;
        // A directory that can't be deleted because of an IOException doesn't fail the test.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
