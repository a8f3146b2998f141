using Rolvex.Engine;

namespace Rolvex.Core;

/// <summary>
/// Shuts the app down over four frames: the objects kept across scene loads, the loaded sound clips, garbage,
/// then the quit. A desktop window has no frame rate to lower before it closes and the game never keeps the
/// screen awake, so the last step only quits.
/// </summary>
public class ClosingGame : Component
{
    public const string SCENE = "ClosingGame";

    public int counter;

    public override void LateUpdate()
    {
        switch (counter)
        {
            case 0:
                foreach (var root in SceneManager.PersistentScene.Roots.ToArray()) GameObject.Destroy(root);
                break;
            case 1:
                AudioClips.UnloadAll();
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
