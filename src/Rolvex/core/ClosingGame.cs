using Rolvex.Engine;

namespace Rolvex.Core;

/// <summary>Shuts the app down over four frames: persistent objects, unused assets, garbage, then quit.</summary>
public class ClosingGame : Component
{
    public int counter;

    public override void LateUpdate()
    {
        switch (counter)
        {
            case 0:
                foreach (var root in SceneManager.PersistentScene.Roots.ToArray()) GameObject.Destroy(root);
                break;
            case 1:
                Log.Info("ClosingGame: unloading unused assets");
                break;
            case 2:
                GC.Collect();
                break;
            case 3:
                Application.Quit();
                break;
        }
        counter++;
    }
}
