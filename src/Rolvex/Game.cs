using Rolvex.Engine;

namespace Rolvex;

/// <summary>Registers the game's scenes and templates and loads the boot scene.</summary>
public static class Game
{
    public const string BootScene = "Loading";

    public static void Boot()
    {
        Core.GameStatics.Reset();
        scenes.SceneBuilders.RegisterAll();
        SceneManager.LoadScene(BootScene);
    }
}
