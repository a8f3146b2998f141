using Rolvex.Engine;

namespace Rolvex.Race;

/// <summary>
/// The race scene's work in each frame, shared by the race-scene controller and the race run without its scene:
/// the stepping control's frame, then the race's own recorder in a time trial or a massive race; the race state's
/// step in every physics step; the race indicators after the frame; and the stepping control's part of the race
/// start (the level type recorded, a loaded recording played).
/// </summary>
public static class RaceFrames
{
    public static void Frame(RaceState state, float deltaTime)
    {
        SimulationControl.EnterFrame(deltaTime);
        var own = state?.game?.recorder;
        if (own == null) return;
        var type = state.current_level != null ? state.current_level.type : Track.LevelType.ELIMINATION;
        if (type is Track.LevelType.TIME_TRIAL or Track.LevelType.MASSIVE) own.EnterFrame(deltaTime);
    }

    public static void PhysicsStep(RaceState state)
    {
        if (SimulationControl.simulationInProgress) state?.process(Time.FixedDeltaTime);
    }

    public static void AfterFrame(RaceState state) => state?.showRaceIndicators();

    /// <summary>The last step of a race start: the stepping control's recorder takes the level type and a loaded recording starts playing.</summary>
    public static void RaceStarted(Track.LevelType type)
    {
        SimulationControl.recorder.RecordExtraLevelType(type);
        SimulationControl.PlayRecording();
    }
}
