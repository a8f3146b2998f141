using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Race;

namespace Rolvex.scenes;

/// <summary>
/// The menu scene: its asset registry, light and menu camera, the container of the marbles, the menu's bars and
/// carousel, popups, the curtain, and the controller with its flow graph.
/// </summary>
internal static class MenuScene
{
    internal static void Build(Scene scene)
    {
        var assets = new GameObject("AssetsManager").AddComponent<AssetsManager>();
        Fx.EffectMaterials.AddToScene(assets);
        var light = new GameObject("Directional Light").AddComponent<Light>();
        light.Transform.Rotation = MathUtil.Euler(45, 90, 0);
        // below saturation on the faces turned to the light, so that the tower's faces, pilasters and plates show their form
        light.Ambient = new ColorF(0.36f, 0.36f, 0.4f);
        light.Intensity = 0.85f;

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        assets.mainCamera = cameraObject.AddComponent<Camera>();
        var cameraFollow = cameraObject.AddComponent<CameraFollowMenu>();
        cameraFollow.light = light;
        new GameObject("TimeManager").AddComponent<TimeManager>();
        var balls = new GameObject("Balls").Transform;
        assets.ballsContainer = balls;

        var (_, _, carousel) = MenuUi.Build();
        SceneBuilders.Wired("RolvexMenu", go =>
        {
            var menu = go.AddComponent<RolvexMenu>();
            menu.cameraFollow = cameraFollow;
            menu.carousel = carousel;
            menu.state_machine = go.AddComponent<FlowGraphRunner>();
            menu.state_machine.Graph = MenuFlow.Build();
            if (Application.Options.Autoplay) go.AddComponent<Autoplay>();
        });
        Dialogs.Popups.CreateInScene();
        Templates.Instantiate(Fx.Curtain.TEMPLATE);
        if (Application.Options.TestAds) new GameObject("TestAds").AddComponent<Online.TestAds>();
    }
}
