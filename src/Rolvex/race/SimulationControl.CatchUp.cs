using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Engine;

namespace Rolvex.Race;

public static partial class SimulationControl
{
    /// <summary>Catch-up steps a synchronising frame runs at most.</summary>
    public const int MAX_CATCH_UP_STEPS_PER_FRAME = 60;

    static IShuffler[] _catchUpShufflers = Array.Empty<IShuffler>();
    static GameObject _catchUpLevel;
    static readonly List<Ball> _catchUpBalls = new();

    /// <summary>Measures the time since the race last stepped; true when it is too long to catch up.</summary>
    public static bool ReportAppCameFromBackground() =>
        ReportAppCameFromBackground(RaceState.instance?.GetLastExecutedTimeDifference() ?? 0f);

    /// <summary>Sets the catch-up time; true when it is above <see cref="MAX_BACKGROUND_INACTIVITY_TIMEOUT"/>.</summary>
    public static bool ReportAppCameFromBackground(float secondsSinceLastStep)
    {
        fastForwardTimeDiff = fastForwardTimeDiffStart = secondsSinceLastStep;
        return secondsSinceLastStep > MAX_BACKGROUND_INACTIVITY_TIMEOUT;
    }

    /// <summary>One catch-up step; the progress from 0 to 1, exactly 1 once the catch-up is over.</summary>
    public static float fastForward()
    {
        var level = RaceState.instance?.current_level?.GameObject;
        if (level != _catchUpLevel)
        {
            _catchUpLevel = level;
            _catchUpShufflers = TrackObstacles.Collect(level).ToArray();
        }
        if (!SimulateNext(_catchUpShufflers)) return 1f;
        if (!(fastForwardTimeDiffStart > 0f)) return 1f;
        return Math.Clamp(1f - fastForwardTimeDiff / fastForwardTimeDiffStart, 0f, 1f);
    }

    /// <summary>
    /// One fixed step of the race by hand: the recording (sounds off) while one plays, else the physics, the
    /// obstacles, the race state and every racing marble; then the material effects, the clock, the camera and the HUD's
    /// power-up buttons. False once the catch-up
    /// is over (renderers back, automatic stepping back, synchronising popups closed).
    /// </summary>
    public static bool SimulateNext(IShuffler[] shufflers)
    {
        var race = RaceState.instance;
        if (!(fastForwardTimeDiff > 0f) || race == null || !race.raceRunning || race.raceFinished)
        {
            autoSimulation = !playback;
            AssetsManager.instance?.ShowAllBallsRenderers(true);
            Popups.ClearAllPopupsOfType<PopupSynchronizingPhysics>();
            return false;
        }
        float dt = Time.FixedStep;
        fastForwardTimeDiff -= dt;
        if (_playback) playMovie(dt, false);
        else
        {
            Physics.Simulate(dt);
            foreach (var s in shufflers ?? Array.Empty<IShuffler>()) s.fastForwardPhysics(dt);
            race.process(dt);
            _catchUpBalls.Clear();
            _catchUpBalls.AddRange(race.balls_fallingdown);
            foreach (var b in _catchUpBalls)
            {
                b.physicsUpdate(dt);
                b.process(dt);
            }
        }
        RolvexGame.instance?.materialManager.update(dt);
        TimeManager.instance?.process(dt);
        race.cameraFollow?.process(dt);
        foreach (var button in AssetsManager.instance?.powerupButtons ?? Array.Empty<Menu.PowerUpButton>()) if (button != null) button.process(dt);
        return true;
    }
}
