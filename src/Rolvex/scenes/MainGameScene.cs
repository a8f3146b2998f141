using System.Numerics;
using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.scenes;

/// <summary>
/// The race scene: its asset registry with the effect materials and the sky dome, curtain, popups, light, race
/// camera with its heat haze, race clock, the HUD, the container of the marbles, the floor far below the track, the
/// race-scene controller with its flow graph, and the bubbles over the marbles.
/// </summary>
internal static class MainGameScene
{
    internal static void Build(Scene scene)
    {
        var assets = new GameObject("AssetsManager").AddComponent<AssetsManager>();
        Fx.EffectMaterials.AddToScene(assets);
        Race.PowerupObjects.FillRegistry(assets);
        assets.plateauPhysicMaterial = BlockKit.PhysicMaterial(TrackPhysicMaterial.Plateau);
        Templates.Instantiate(Fx.Curtain.TEMPLATE);
        Dialogs.Popups.CreateInScene();

        var light = new GameObject("Directional Light").AddComponent<Light>();
        light.Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.3f, -1f, 0.45f));
        light.Ambient = new ColorF(0.45f, 0.45f, 0.5f);

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        assets.mainCamera = cameraObject.AddComponent<Camera>();
        var cameraFollow = cameraObject.AddComponent<CameraFollow>();
        cameraFollow.placePin = Menu.PlacePowerupPin.Create();
        Fx.HeatHaze.AddToCamera(assets.mainCamera);

        new GameObject("TimeManager").AddComponent<TimeManager>();
        var balls = new GameObject("Balls").Transform;
        assets.ballsContainer = balls;
        Menu.RaceHud.Build(assets);
        new GameObject("Floor").AddComponent<RaceFloor>();

        SceneBuilders.Wired("RolvexGame", go =>
        {
            var game = go.AddComponent<RolvexGame>();
            game.cameraFollow = cameraFollow;
            game.state_machine = go.AddComponent<FlowGraphRunner>();
            game.state_machine.Graph = MainGameFlow.Build(LevelTypeOfActiveLevel());
            if (Application.Options.Autoplay) go.AddComponent<Autoplay>();
        });
        // after the controller, whose late frame places the indicators the bubbles show
        Menu.RaceBubble.Build(assets);
    }

    /// <summary>The level type the scene is opened for: the massive race, the time trial, or the active level's station.</summary>
    internal static Track.LevelType LevelTypeOfActiveLevel() => Progression.ActiveLevel switch
    {
        Progression.MASSIVE_LEVEL_NUMBER => Track.LevelType.MASSIVE,
        Progression.TIME_TRIAL_LEVEL_NUMBER => Track.LevelType.TIME_TRIAL,
        _ => Progression.GetTypeForLevel(Progression.ActiveLevel),
    };
}
