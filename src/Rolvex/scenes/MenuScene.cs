using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Menu;

namespace Rolvex.scenes;

/// <summary>The menu scene: its asset registry, its controller and its curtain, which opens by itself.</summary>
internal static class MenuScene
{
    internal static void Build(Scene scene)
    {
        Fx.EffectMaterials.AddToScene(new GameObject("AssetsManager").AddComponent<AssetsManager>());
        new GameObject("RolvexMenu").AddComponent<RolvexMenu>();
        Dialogs.Popups.CreateInScene();
        Templates.Instantiate(Fx.Curtain.TEMPLATE);
    }
}
