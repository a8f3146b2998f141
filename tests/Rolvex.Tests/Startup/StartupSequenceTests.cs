/*
 * Runs the start-up from boot to the menu without a window and checks the order of its steps. The
 * first test drives a complete EngineLoop.Run, gathers curtain states through engine events while
 * it runs, and judges them and the log afterwards. The other two use GameFixture to step frames:
 * one checks what a finished start leaves behind, the other that loading the menu directly still
 * passes through the loading scene.
 */
using Rolvex.Tests.Support;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.Online;
using Xunit;

namespace Rolvex.Tests.Startup;

public class StartupSequenceTests
{
    [Fact]
    public void HeadlessRunReachesTheMenuBehindTheCurtainInOrder()
    {
        string dir = Path.Combine(TestEngine.RunDir, "rolvex-run-" + Guid.NewGuid().ToString("N"));
        string logFile = Path.Combine(dir, "run.log");
        Log.ToConsole = false;
        bool curtainShutAtMenuLoad = false, menuCurtainUnderUi = false;
        Curtain sharedCurtain = null, menuCurtain = null;
        // the loading screen's curtain as drawn at the end of each frame while it closes, up to the menu's load
        var closing = new List<float>();
        bool menuLoaded = false;
        // The callback hooks the events before the frames run. The limit of 600 frames ends the
        // run, so the menu has to be reached and its curtain opened within them.
        int code = EngineLoop.Run(new EngineOptions { Headless = true, Frames = 600, DataDir = dir, LogFile = logFile, Server = "none" },
            new HeadlessPlatform(), () =>
            {
                Game.Boot();
                EngineLoop.FrameEnded += () =>
                {
                    // Sampling stops at the menu's load and skips a curtain that is opening, at
                    // rest or destroyed, so the list holds one unbroken closing movement.
                    if (!menuLoaded && sharedCurtain is { IsDestroyed: false, openning: false } c && c.IsAnimating()) closing.Add(c.Radius);
                };
                SceneManager.SceneLoaded += s =>
                {
                    // The shared curtain is remembered here because Curtain.current refers to
                    // another curtain once the menu has loaded.
                    if (s.Name == "SharedAssets") sharedCurtain = Curtain.current;
                    if (s.Name != "Menu") return;
                    menuLoaded = true;
                    // With no shared curtain the comparison with null is false, so the second half
                    // is not evaluated and the test fails on its assertion instead of on a null
                    // reference.
                    curtainShutAtMenuLoad = sharedCurtain?.Radius <= Curtain.CLOSELIMIT && !sharedCurtain.IsAnimating();
                    menuCurtain = Curtain.current;
                    // This has to be captured at load time: by the end of the run the curtain is
                    // no longer under the UI, as asserted further down.
                    menuCurtainUnderUi = menuCurtain != sharedCurtain && menuCurtain.IsUnderUi;
                };
            });
        try
        {
            Assert.Equal(0, code);
            var lines = File.ReadAllLines(logFile);
            int at = 0;
            foreach (var expected in new[]
                     {
                         "SceneLoader Awake", "StaticSceneLoader new owner assigned... scene:Loading, owner:SceneLoader",
                         "Shared Assets loaded.", "Start-up barrier complete", "Scene 'Menu' loaded",
                     })
            {
                // Each search starts after the previous match, so the messages must appear in this
                // order, with any other lines between them. A match at index 12 makes the next
                // search begin at 13.
                int found = Array.FindIndex(lines, at, l => l.Contains(expected, StringComparison.Ordinal));
                Assert.True(found >= 0, $"'{expected}' missing after line {at}");
                at = found + 1;
            }
            Assert.True(curtainShutAtMenuLoad, "the menu must load once the curtain has shut");
            // it is seen closing, one step a frame from open to shut, before the menu loads
            Assert.True(closing.Count >= 30, $"the curtain closed in {closing.Count} frames");
            // The first sample is taken at the end of a frame, when the curtain may already have
            // moved, so up to two steps below fully open is accepted.
            Assert.InRange(closing[0], Curtain.OPENLIMIT - 2 * Curtain.SPEED, Curtain.OPENLIMIT);
            for (int i = 1; i < closing.Count; i++) Assert.Equal(closing[i - 1] - Curtain.SPEED, closing[i], 1e-4f);
            // the menu's UI shows at once while its tower is made behind the curtain, which covers the UI too once open
            Assert.True(menuCurtainUnderUi, "the menu's curtain opens under its UI");
            Assert.False(menuCurtain.IsUnderUi);
            Assert.False(menuCurtain.IsAnimating());
            Assert.DoesNotContain(lines, l => l.Contains(GameSettings.Salt(), StringComparison.Ordinal));
        }
        finally
        {
            // The engine is reset before the folder is deleted, since its data and log file live
            // there.
            EngineLoop.Reset();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void StartupQueuesTelemetryAndCountsTheAppStart()
    {
        using var game = new GameFixture(boot: true);
        game.FramesUntil(() => SceneManager.ActiveScene?.Name == "Menu");
        Assert.True(game.IndexOf("queue tracking event... type:startup, levelType:MENU, v1:0, v2:1") >= 0);
        Assert.Equal(1, User.ReadStartupCounter());
        Assert.Equal("--SHARED-ASSETS--", SharedAssets.instance.Name);
        // Belonging to the persistent scene is what lets the shared assets outlive the change from
        // loading screen to menu.
        Assert.Equal(SceneManager.PersistentScene, SharedAssets.instance.GameObject.Scene);
        // 15 is 1 + 2 + 4 + 8: the four lowest bits must all be set, and no higher one.
        Assert.Equal(15u, SharedAssets.instance.InitialisedBits);
        Assert.True(StaticSceneLoader.initialised);
    }

    [Fact]
    public void MenuLaunchedDirectlyGoesThroughTheBootSceneAndBack()
    {
        using var game = new GameFixture();
        // Game.Boot is not called in this test, so the scene builders are registered by hand
        // before a scene is asked for.
        scenes.SceneBuilders.RegisterAll();
        SceneManager.LoadScene("Menu");
        game.Frames(3);
        Assert.Equal("Loading", SceneManager.ActiveScene.Name);
        // The menu's name alone would not show that the detour did its work; the loader must also
        // report itself initialised.
        game.FramesUntil(() => SceneManager.ActiveScene?.Name == "Menu" && StaticSceneLoader.initialised);
    }
}
