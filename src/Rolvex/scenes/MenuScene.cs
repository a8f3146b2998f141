using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Menu;

namespace Rolvex.scenes;

/// <summary>The menu scene: its asset registry, its controller with its flow graph, and its curtain, which opens by itself.</summary>
internal static class MenuScene
{
    internal static void Build(Scene scene)
    {
        Fx.EffectMaterials.AddToScene(new GameObject("AssetsManager").AddComponent<AssetsManager>());
        SceneBuilders.Wired("RolvexMenu", go =>
        {
            var menu = go.AddComponent<RolvexMenu>();
            menu.state_machine = go.AddComponent<FlowGraphRunner>();
            menu.state_machine.Graph = MenuFlow.Build();
            if (Application.Options.Autoplay) go.AddComponent<Autoplay>();
        });
        Dialogs.Popups.CreateInScene();
        Templates.Instantiate(Fx.Curtain.TEMPLATE);
    }
}
