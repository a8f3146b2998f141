using System.Runtime.CompilerServices;
using Rolvex.Core;
using Rolvex.Menu;
using Rolvex.Tests.Startup;
using Xunit;

namespace Rolvex.Tests.GameFlow;

/// <summary>A scene that was left is freed: nothing of the game keeps it, and the heap does not grow with the scenes played.</summary>
public class LeftSceneMemoryTests
{
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference[] Watch() => new WeakReference[] { new(AssetsManager.instance), new(RolvexMenu.instance), new(global::Rolvex.Race.RaceState.instance?.current_level) };

    [Fact]
    public void The_menu_and_race_scenes_left_are_collected()
    {
        using var game = new GameFixture(boot: true, server: "none");
        game.FramesUntil(() => RolvexMenu.instance != null && AssetsManager.instance != null && global::Rolvex.Race.RaceState.instance?.current_level != null, 1200);
        var left = Watch();
        Assert.All(left, w => Assert.True(w.IsAlive));

        // into the race scene and back to the menu twice
        for (int i = 0; i < 2; i++)
        {
            global::Rolvex.Economy.Progression.ActiveLevel = 1;
            StaticSceneLoader.LoadScene(RolvexGame.SCENE);
            game.FramesUntil(() => RolvexGame.instance != null && RolvexMenu.instance == null, 1200);
            game.Frames(60);
            StaticSceneLoader.LoadScene(RolvexMenu.SCENE);
            game.FramesUntil(() => RolvexMenu.instance != null, 1200);
            game.Frames(10);
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(left, w => Assert.False(w.IsAlive, w.Target?.GetType().Name));
    }
}
