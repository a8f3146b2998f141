using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Race;

/// <summary>
/// The entry points the race needs of neighbouring subsystems (progression, objectives, telemetry,
/// the scene's shared effect objects). Each has a working default for a race run on its own (headless races
/// and tests) and is the one place where the subsystem is connected.
/// </summary>
public static class RaceLinks
{
    /// <summary>The golden marble's effect object of the scene.</summary>
    public static GameObject GoldenEffect;
    /// <summary>The explosion particles of a removed or respawned marble.</summary>
    public static Action<Vector3> ShowExplosion;
    /// <summary>Position of the track's massive finish block, null when it has none.</summary>
    public static Func<Track, Vector3?> MassiveFinishBlockPosition;
    /// <summary>The massive finish block's confetti, when the track has one.</summary>
    public static Action<Track> PlayMassiveFinishConfetti;
    /// <summary>The race camera of the scene's main camera.</summary>
    public static Func<ICameraFollow> MainCameraFollow;
    /// <summary>The marbles' container of the scene.</summary>
    public static Func<Transform> BallsContainer;
    /// <summary>Shows or hides the HUD's power-up buttons.</summary>
    public static Action<bool> SetPowerupButtonsVisible;
    /// <summary>Hides the objectives and back-to-menu buttons and closes the debug options (the player's marble left the race).</summary>
    public static Action PlayerRemovedFromRace;
    /// <summary>The touches of this frame in screen pixels, touch 0 first (by default the pointer while it is held).</summary>
    public static Func<IReadOnlyList<Vector2>> Touches;
    /// <summary>The massive race's position panel.</summary>
    public static Action RefreshMassivePositions;
    /// <summary>The HUD's track progress bar (0 to 1).</summary>
    public static Action<float> UpdateTrackProgress;
    /// <summary>The engine's graphics quality level (0 or 3).</summary>
    public static Action<int> SetQualityLevel;
    /// <summary>The time trial's split display with a time.</summary>
    public static Action<float> ShowTimeTrialSplit;
    /// <summary>The time trial's ghost marble object, which playback moves (null without one).</summary>
    public static Func<GameObject> TimeTrialGhost;
    /// <summary>Flashes the time trial's ghost marble.</summary>
    public static Action FlashTimeTrialGhost;
    /// <summary>A marble's power-ups replay a recorded use.</summary>
    public static Action<Ball, PowerupType> ReplayPowerup;
    /// <summary>A marble's power-ups replay a recorded camera zoom-out box.</summary>
    public static Action<Ball, Vector3> ReplayZoomOut;
    /// <summary>A marble's power-ups replay a recorded tutorial box.</summary>
    public static Action<Ball, int> ReplayTutorialBox;

    static RaceLinks() => Reset();

    public static void SetGoldenEffectActive(bool active) => GoldenEffect?.SetActive(active);

    public static void MoveGoldenEffect(Vector3 position)
    {
        if (GoldenEffect != null) GoldenEffect.Transform.Position = position;
    }

    /// <summary>Back to the stand-alone defaults.</summary>
    public static void Reset()
    {
        GoldenEffect = null;
        ShowExplosion = _ => { };
        ShowTimeTrialSplit = null;
        TimeTrialGhost = null;
        FlashTimeTrialGhost = null;
        ReplayPowerup = null;
        ReplayZoomOut = null;
        ReplayTutorialBox = null;
        MassiveFinishBlockPosition = null;
        PlayMassiveFinishConfetti = null;
        MainCameraFollow = () => Camera.Main?.GameObject.GetComponent<ICameraFollow>();
        BallsContainer = null;
        SetPowerupButtonsVisible = null;
        PlayerRemovedFromRace = null;
        SetQualityLevel = null;
        UpdateTrackProgress = null;
        RefreshMassivePositions = null;
        Touches = () => Input.GetPointer() ? new[] { Input.PointerPosition } : Array.Empty<Vector2>();
    }
}
