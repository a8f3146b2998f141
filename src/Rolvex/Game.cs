using Rolvex.Engine;

namespace Rolvex;

/// <summary>Registers the game's scenes and templates and loads the boot scene.</summary>
public static class Game
{
    public const string BootScene = "Loading";

    /// <summary>Boots on a fresh engine: <see cref="EngineLoop.Init"/> has cleared the game's statics with the engine's.</summary>
    public static void Boot()
    {
        scenes.SceneBuilders.RegisterAll();
        SceneManager.LoadScene(BootScene);
    }
}
