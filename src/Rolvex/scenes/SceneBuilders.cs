using Rolvex.Engine;

namespace Rolvex.scenes;

/// <summary>Registers every scene of the game by name.</summary>
public static class SceneBuilders
{
    public static void RegisterAll()
    {
        Templates.Register(Fx.Curtain.TEMPLATE, CurtainTemplate.Build);
        TrackTemplates.RegisterAll();
        Menu.MenuTemplates.RegisterAll();
        Race.MarbleTemplate.Register();
        Race.PowerupObjects.Register();
        SceneManager.Register("Loading", LoadingScene.Build);
        SceneManager.Register("SharedAssets", SharedAssetsScene.Build);
        SceneManager.Register("Menu", MenuScene.Build);
        SceneManager.Register("MainGame", MainGameScene.Build);
        SceneManager.Register("ClosingGame", ClosingGameScene.Build);
    }

    /// <summary>Builds an inactive object, lets <paramref name="setup"/> add and wire its components, then activates it.</summary>
    internal static GameObject Wired(string name, Action<GameObject> setup, Transform parent = null)
    {
        var go = new GameObject(name, parent);
        go.SetActive(false);
        setup(go);
        go.SetActive(true);
        return go;
    }
}
