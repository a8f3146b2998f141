using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.Race;

// The level's set-up, shared by the race scene, the menu and the headless race.
public partial class RaceState
{
    /// <summary>The bars that hold the marbles at the start of the current level, found at its set-up.</summary>
    public StartBar[] startBars = Array.Empty<StartBar>();
    /// <summary>The start crane of the current level, if it has one.</summary>
    public StarterBucket startCrane;

    /// <summary>The recorder of this race: the race scene's own once it records, else the stepping's (authoring).</summary>
    public RaceRecorder recorder => game?.recorder ?? SimulationControl.recorder;

    /// <summary>The camera's distance from the player's marble in the menu.</summary>
    public static readonly Vector3 MENU_CAMERA_FROM_BALL = new(-0.5f, 0.1f, 0);

    /// <summary>
    /// Builds the track of the level and makes it the current level, its obstacles registered; false (nothing built)
    /// when the level's segment list cannot be raced.
    /// </summary>
    public bool pickLevel(Track.LevelType type)
    {
        if (previousLevelObject != null) GameObject.Destroy(previousLevelObject);
        var levels = LevelsManager.instance;
        if (!levels.customSignature) levels.setLevelBasedOnCurrentLevel(type);
        if (type != Track.LevelType.MENU && !levels.trackRaceable) return false;
        var root = levels.generateTrack(type);
        previousLevelObject = root;
        var track = root.GetComponent<Track>();
        // The level type is set before the blocks are initialised: their colliders depend on it.
        current_level = track;
        track.type = type;
        TrackObstacles.RegisterAll(root);
        return true;
    }

    /// <summary>The current level's obstacles are unregistered and its object destroyed.</summary>
    public void unsetCurrentLevel()
    {
        var track = current_level;
        if (track == null) return;
        if (!track.IsDestroyed)
        {
            TrackObstacles.UnregisterAll(track.GameObject);
            track.GameObject.SetActive(false);
            GameObject.Destroy(track.GameObject);
        }
        current_level = null;
    }

    /// <summary>
    /// The first half of a level's set-up: the track is built, switched on and placed at the origin, the
    /// stepping goes back to its factory settings and the marbles are made and prepared for the level type. None
    /// when the level's track cannot be built.
    /// </summary>
    public Track buildLevel(Track.LevelType type, bool loadBallsFromScene, bool keepPreviousOpponents)
    {
        unsetCurrentLevel();
        if (!pickLevel(type)) return null;
        TimeManager.instance?.hidePanels();
        var track = current_level;
        track.GameObject.SetActive(true);
        track.initialise();
        track.Transform.Position = Vector3.Zero;

        SimulationControl.ResetToFactorySettings(type != Track.LevelType.TIME_TRIAL);
        // as many marbles as the level's pick asked for
        createBalls(track, LevelsManager.instance.totalBalls, loadBallsFromScene);
        if (type == Track.LevelType.MASSIVE)
        {
            SimulationControl.DisableAutoSimulation();
            prepareBallsForMassive(User.ReadBallPlayer());
        }
        else prepareBallsAtRandom(User.ReadBallPlayer(), (uint)balls.Length, keepPreviousOpponents);
        return track;
    }

    /// <summary>
    /// The second half: the level's recording is loaded, the racing list made, the camera put on the player's
    /// marble (not in the menu) and the start gadgets found, the bars initialised.
    /// </summary>
    public void placeLevel(Track.LevelType type)
    {
        SimulationControl.LoadRecordingNow();
        swapCameraBallFromSimulationControl();
        initFallingBalls();
        if (type != Track.LevelType.MENU) setCameraToSelectedBall(current_level.camera_position_from_ball);
        startCrane = StarterBucket.Of(current_level);
        startBars = current_level.GameObject.GetComponentsInChildren<StartBar>(true).ToArray();
        foreach (var bar in startBars) bar.initialise();
        RaceWarmUp.Begin(type);
    }

    /// <summary>The camera follows the player's marble from a distance and jumps to it.</summary>
    public void setCameraToSelectedBall(Vector3 fromBall)
    {
        var camera = cameraFollow;
        if (camera == null) return;
        camera.priority_position = CameraFollow.INVALID_POSITION;
        camera.setPositionFromBall(fromBall);
        camera.ball = selectedBall;
        camera.setCameraToBallInmediately();
    }

    /// <summary>Lists and resets the current level's teleports (at the start of the level's graph).</summary>
    public void initTeleports() => TeleportControl.ResetAll(current_level?.GameObject);

    /// <summary>At the race start: every start bar lifts up and the start crane turns.</summary>
    public void liftStartBars()
    {
        foreach (var bar in startBars) if (!bar.IsDestroyed) bar.liftup();
        if (startCrane != null && !startCrane.IsDestroyed) startCrane.animating = true;
    }

    /// <summary>The camera follows the selected marble at once, from the menu's offset or the level's own.</summary>
    public void setCameraToSelectedBall() => setCameraToSelectedBall(current_level == null || current_level.type == Track.LevelType.MENU
        ? MENU_CAMERA_FROM_BALL : current_level.camera_position_from_ball);

    /// <summary>The first camera steps of a level set-up: dragging and zoom reset, the intro zoom, no offset.</summary>
    public void resetCameraForNewLevel()
    {
        var camera = cameraFollow;
        if (camera == null) return;
        camera.resetDragging(true);
        camera.zoomIntroBall(false, 1.0f, 1.8f);
        camera.offSet = Vector3.Zero;
    }

    /// <summary>The camera leaves its marble: dragging and zoom reset, unlocked, no marble.</summary>
    public void releaseCamera()
    {
        var camera = cameraFollow;
        if (camera == null) return;
        camera.resetDragging(true);
        camera.unlock();
        camera.ball = null;
    }

    /// <summary>The restart steps before a new set-up: the race reset, the level unset; returns the level's type.</summary>
    public Track.LevelType resetForRestart(Track.LevelType fallback)
    {
        var type = current_level != null ? current_level.type : fallback;
        reset();
        unsetCurrentLevel();
        return type;
    }
}
