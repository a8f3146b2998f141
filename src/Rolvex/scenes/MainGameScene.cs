using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.scenes;

/// <summary>The race scene: its asset registry, its curtain, and the race connected to the track building.</summary>
internal static class MainGameScene
{
    internal static void Build(Scene scene)
    {
        var assets = new GameObject("AssetsManager").AddComponent<AssetsManager>();
        Fx.EffectMaterials.AddToScene(assets);
        if (Templates.Has(Race.PowerupObjects.SPEED_EFFECT)) assets.speedBoosterEffect = Templates.Instantiate(Race.PowerupObjects.SPEED_EFFECT);
        Templates.Instantiate(Fx.Curtain.TEMPLATE);
        Dialogs.Popups.CreateInScene();
        Race.Ball.BALL_LAYER = LayerMask.NameToLayer("Ball");
        Race.Ball.GHOST_BALL_LAYER = LayerMask.NameToLayer("GhostBall");
        Race.RaceTrackLink.Connect();
    }
}
