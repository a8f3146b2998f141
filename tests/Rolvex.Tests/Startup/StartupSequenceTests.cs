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
        int code = EngineLoop.Run(new EngineOptions { Headless = true, Frames = 600, DataDir = dir, LogFile = logFile, Server = "none" },
            new HeadlessPlatform(), () =>
            {
                Game.Boot();
                SceneManager.SceneLoaded += s =>
                {
                    if (s.Name == "SharedAssets") sharedCurtain = Curtain.current;
                    if (s.Name != "Menu") return;
                    curtainShutAtMenuLoad = sharedCurtain?.Radius <= Curtain.CLOSELIMIT && !sharedCurtain.IsAnimating();
                    menuCurtain = Curtain.current;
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
                int found = Array.FindIndex(lines, at, l => l.Contains(expected, StringComparison.Ordinal));
                Assert.True(found >= 0, $"'{expected}' missing after line {at}");
                at = found + 1;
            }
            Assert.True(curtainShutAtMenuLoad, "the menu must load once the curtain has shut");
            // the menu's UI shows at once while its tower is made behind the curtain, which covers the UI too once open
            Assert.True(menuCurtainUnderUi, "the menu's curtain opens under its UI");
            Assert.False(menuCurtain.IsUnderUi);
            Assert.False(menuCurtain.IsAnimating());
            Assert.DoesNotContain(lines, l => l.Contains(GameSettings.Salt(), StringComparison.Ordinal));
        }
        finally
        {
            GameStatics.Reset();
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
        Assert.Equal(SceneManager.PersistentScene, SharedAssets.instance.GameObject.Scene);
        Assert.Equal(15u, SharedAssets.instance.InitialisedBits);
        Assert.True(StaticSceneLoader.initialised);
    }

    [Fact]
    public void MenuLaunchedDirectlyGoesThroughTheBootSceneAndBack()
    {
        using var game = new GameFixture();
        scenes.SceneBuilders.RegisterAll();
        SceneManager.LoadScene("Menu");
        game.Frames(3);
        Assert.Equal("Loading", SceneManager.ActiveScene.Name);
        game.FramesUntil(() => SceneManager.ActiveScene?.Name == "Menu" && StaticSceneLoader.initialised);
    }
}
