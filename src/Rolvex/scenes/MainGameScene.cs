using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.scenes;

/// <summary>The race scene: its asset registry, its curtain, and the race connected to the track building.</summary>
internal static class MainGameScene
{
    internal static void Build(Scene scene)
    {
        Fx.EffectMaterials.AddToScene(new GameObject("AssetsManager").AddComponent<AssetsManager>());
        Templates.Instantiate(Fx.Curtain.TEMPLATE);
        Dialogs.Popups.CreateInScene();
        Race.Ball.BALL_LAYER = LayerMask.NameToLayer("Ball");
        Race.Ball.GHOST_BALL_LAYER = LayerMask.NameToLayer("GhostBall");
        Race.RaceTrackLink.Connect();
    }
}
