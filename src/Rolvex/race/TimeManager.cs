using System.Globalization;
using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.Race;

/// <summary>
/// The race clock of the race scene and its slow motion: the time scale drops by a tenth per step down to 0.1
/// while the slow motion runs, then climbs back by a tenth per step to 1.
/// </summary>
public class TimeManager : Component
{
    static TimeManager _instance;
    static TimeManager() => EngineLoop.Resetting += () => _instance = null;

    public const float LOWEST = 0.1f;
    public const float NORMAL = 1f;
    public const float DIFF = NORMAL - LOWEST;

    public float raceTime;
    public float goalTimeTarget;
    public float clairTimeCollected;
    public float limit;
    public bool active;
    public bool processing;
    public bool paused;

    /// <summary>What the race-time panels show: whole seconds, centiseconds, and whether they are visible.</summary>
    public int race_seconds, race_centiseconds;
    public bool racePanelsVisible;
    /// <summary>The position text ("{0}/{1}"), whether its box shows, and the skull icon beside it.</summary>
    public string race_position = "";
    public bool positionBoxVisible;
    public bool skullIconVisible;
    /// <summary>The collected bonus time panels.</summary>
    public int clair_seconds, clair_centiseconds;
    public bool clairSecondsVisible;
    public Vector3 clair_seconds_minus_pos;
    public Vector3 clairMinusLocalPosition;

    /// <summary>The cached clock, else the first one found in the loaded scenes.</summary>
    public static TimeManager instance
    {
        get
        {
            if (_instance != null && !_instance.IsDestroyed) return _instance;
            return _instance = SceneManager.FindFirst<TimeManager>();
        }
    }

    /// <summary>The game speed: the playback speed while a recording plays, else the engine's time scale.</summary>
    public static float timeScale
    {
        get => SimulationControl.playback ? SimulationControl.timeScale : Time.TimeScale;
        set
        {
            if (SimulationControl.playback) SimulationControl.timeScale = value;
            else if (!SimulationControl.recording) Time.TimeScale = value;
        }
    }

    public override void Start() => _instance = this;

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public override void Update() => process(Time.DeltaTime);

    /// <summary>One clock step: race time, then the slow motion's ramp.</summary>
    public void process(float deltaTime)
    {
        if (SimulationControl.playback) deltaTime *= SimulationControl.timeScale;
        processRaceTime(deltaTime);
        if (paused) return;
        if (active)
        {
            timeScale = timeScale > LOWEST ? timeScale * 0.9f : LOWEST;
            limit -= deltaTime;
            active = limit > 0f;
            processing = true;
        }
        else if (timeScale < NORMAL)
        {
            timeScale = MathF.Min(NORMAL, timeScale * 1.1f);
            processing = timeScale < NORMAL;
        }
    }

    public void processRaceTime(float deltaTime)
    {
        var state = RaceState.instance;
        if (state == null || state.game == null || !state.raceRunning || SimulationControl.paused) return;
        raceTime = GameUtils.roundToCentiseconds(raceTime + deltaTime);
        int racing = state.balls_fallingdown.Count;
        if (state.current_level != null && state.current_level.type == Track.LevelType.ELIMINATION) racing--;
        if (state.totalRacingBallsCompleted < racing) ShowRaceTime(raceTime);
    }

    void ShowRaceTime(float t) => (race_seconds, race_centiseconds) = GameUtils.splitTime(t);

    public void slowsDown(float seconds)
    {
        active = true;
        processing = true;
        limit = seconds;
    }

    public void skip()
    {
        timeScale = NORMAL;
        limit = 0f;
        active = false;
        processing = false;
    }

    public void skipFromLowest()
    {
        timeScale = LOWEST;
        limit = 0f;
        active = false;
    }

    public void pause()
    {
        paused = !paused;
        skip();
        timeScale = paused ? 0.01f : NORMAL;
    }

    public float getFactor() => MathF.Max(0f, (timeScale - LOWEST) / DIFF);

    public bool isActive() => active;

    public void resetRaceTime()
    {
        raceTime = 0f;
        ShowRaceTime(0f);
        var type = RaceState.instance?.current_level?.type;
        racePanelsVisible = type != Track.LevelType.MENU && type != Track.LevelType.TUTORIAL;
        positionBoxVisible = false;
    }

    public void hidePanels()
    {
        racePanelsVisible = false;
        positionBoxVisible = false;
        clairSecondsVisible = false;
        clair_seconds_minus_pos = clairMinusLocalPosition;
    }

    public void refreshPosition(int racePosition, int total)
    {
        race_position = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", racePosition, total);
        positionBoxVisible = true;
        skullIconVisible = racePosition == total;
    }

    public void refreshClairCollectedTime()
    {
        (clair_seconds, clair_centiseconds) = GameUtils.splitTime(clairTimeCollected / 6f * 100f);
        clairSecondsVisible = clairTimeCollected > 0f;
        refreshClairvoyanceIconPosition();
    }

    public void refreshClairvoyanceIconPosition()
    {
        float x = clair_seconds_minus_pos.X;
        if (clair_seconds < 10) x += 78f;
        else if (clair_seconds < 100) x += 38f;
        clairMinusLocalPosition = new Vector3(x, clair_seconds_minus_pos.Y, clair_seconds_minus_pos.Z);
    }
}
