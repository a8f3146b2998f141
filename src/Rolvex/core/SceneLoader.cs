/*
 * Passes its material, label and image to StaticSceneLoader on waking, resets that loader, then
 * drives it by forwarding Update, since the static class gets no engine callbacks itself.
 */
using Rolvex.Engine;

namespace Rolvex.Core;

/// <summary>The boot scene's owner of the start-up loader.</summary>
public class SceneLoader : Component
{
    public Material backgroundMaterial;
    public Label status;
    public Image progress;

    public override void Awake()
    {
        Log.Info("SceneLoader Awake");
        StaticSceneLoader.SetNewOwner(this, backgroundMaterial, status, progress);
        StaticSceneLoader.ResetAll();
    }

    public override void Update() => StaticSceneLoader.Update();

    public override void OnDisable() => Log.Info("SceneLoader Disbaled");
}
