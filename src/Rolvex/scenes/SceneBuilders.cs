using Rolvex.Engine;

namespace Rolvex.scenes;

/// <summary>Registers every scene of the game by name.</summary>
public static class SceneBuilders
{
    public static void RegisterAll()
    {
        SceneManager.Register("Loading", scene => new GameObject("Loading"));
    }
}
