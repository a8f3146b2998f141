using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Online;

namespace Rolvex.scenes;

/// <summary>The boot scene: the persistent singletons, the sound manager with the shipped clips, the loader's owner with its display, and the popups of start-up errors.</summary>
internal static class LoadingScene
{
    internal static void Build(Scene scene)
    {
        SceneBuilders.Wired(Singletons.OBJECT_NAME, go =>
        {
            var s = go.AddComponent<Singletons>();
            s.tracking = go.AddComponent<Tracking>();
            s.server = go.AddComponent<ServerCall>();
            s.trackingPurchases = go.AddComponent<TrackingPurchases>();
        });
        SoundManager();
        var display = LoaderDisplay.Build();
        SceneBuilders.Wired("SceneLoader", go =>
        {
            var loader = go.AddComponent<SceneLoader>();
            loader.backgroundMaterial = display.background;
            loader.status = display.status;
            loader.progress = display.progress;
        });
        Dialogs.Popups.CreateInScene();
    }

    /// <summary>The sound manager with the shipped clips (the headless race makes its own the same way).</summary>
    internal static void SoundManager() =>
        SceneBuilders.Wired("SoundManager", go => go.AddComponent<Fx.SoundManagerX>().waveforms = AudioClips.LoadAll().ToArray());
}
