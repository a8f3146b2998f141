using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.Menu;

/// <summary>The menu scene controller: sends a direct launch through the start-up, and clears offline mode.</summary>
public class RolvexMenu : Component
{
    public const string SCENE = "Menu";

    public override void Start()
    {
        if (!StaticSceneLoader.initialised)
        {
            StaticSceneLoader.startingScene = SCENE;
            StaticSceneLoader.LoadScene("Loading");
            return;
        }
        GameData.instance.offlineModeActive = false;
    }
}
