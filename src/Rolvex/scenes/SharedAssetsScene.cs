using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Online;

namespace Rolvex.scenes;

/// <summary>
/// The shared-assets scene: the persistent shared-assets object with the services and the Apple sign-in beside it,
/// a curtain, and the popups of the start-up exchange's dialogs.
/// </summary>
internal static class SharedAssetsScene
{
    internal static void Build(Scene scene)
    {
        var display = LoaderDisplay.Build();
        SceneBuilders.Wired("SharedAssets", go =>
        {
            var shared = go.AddComponent<SharedAssets>();
            shared.backgroundMaterial = display.background;
            shared.status = display.status;
            shared.progress = display.progress;
            shared.fbxMeshes = SharedAssets.ModelMeshes.ToArray();
            var services = go.AddComponent<Services>();
            services.sharedAssets = shared;
            services.appleLogin = go.AddComponent<AppleLoginManager>();
            go.AddComponent<Economy.Shop>();
        });
        Templates.Instantiate(Fx.Curtain.TEMPLATE);
        Dialogs.Popups.CreateInScene();
    }
}
