using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Race;

// The level life cycle shared by the race scene and the menu scene.
public partial class RaceState
{
    /// <summary>Where the menu camera stands from the marble.</summary>
    public static readonly Vector3 MENU_CAMERA_FROM_BALL = new(-0.5f, 0.1f, 0);

    /// <summary>Builds the track of the level and makes it the current level, its obstacles registered.</summary>
    public Track pickLevel(Track.LevelType type)
    {
        if (previousLevelObject != null) GameObject.Destroy(previousLevelObject);
        var levels = LevelsManager.instance;
        if (!levels.customSignature) levels.setLevelBasedOnCurrentLevel(type);
        var root = levels.generateTrack(type);
        previousLevelObject = root;
        var track = root.GetComponent<Track>();
        // The level type is on the race state before the blocks are initialised: their colliders depend on it.
        current_level = track;
        track.type = type;
        foreach (var s in track.GameObject.GetComponentsInChildren<IShuffler>(true)) s.register();
        return track;
    }

    /// <summary>Unregisters the current level's obstacles and destroys its object; no level is current after.</summary>
    public void unsetCurrentLevel()
    {
        var track = current_level;
        if (track == null) return;
        if (!track.IsDestroyed)
        {
            foreach (var s in track.GameObject.GetComponentsInChildren<IShuffler>(true)) s.unregister();
            track.GameObject.SetActive(false);
            GameObject.Destroy(track.GameObject);
        }
        current_level = null;
    }

    /// <summary>The camera follows the selected marble at once, from the menu's offset or the level's own.</summary>
    public void setCameraToSelectedBall()
    {
        var camera = cameraFollow;
        if (camera == null) return;
        camera.priority_position = CameraFollow.INVALID_POSITION;
        camera.setPositionFromBall(current_level == null || current_level.type == Track.LevelType.MENU
            ? MENU_CAMERA_FROM_BALL : current_level.camera_position_from_ball);
        camera.ball = selectedBall;
        camera.setCameraToBallInmediately();
    }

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
