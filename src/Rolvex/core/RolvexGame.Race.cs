/*
 * Carries a race from its start through the finishers to the last marble, with the running state
 * held in the shared RaceState that race returns. startGame comes first: it resets the scores and
 * makes the positions manager that HandOverCamera asks later. A finishing marble goes through
 * reportBallReachedFinishline, which counts it, refreshes the HUD and then moves the camera,
 * through FirstMassiveFinisher in a massive race and HandOverCamera in the others.
 * destroyVeryLastBall sets up the slow-motion end and leaves the rest to a camera callback.
 * showFinishedLineTime separately picks the name shown at the finish line.
 */
using System.Globalization;
using System.Numerics;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.fsm;
using Rolvex.Race;

namespace Rolvex.Core;

// The race start, the finishers and the very last marble.
public partial class RolvexGame
{
    /// <summary>The computer-marble name shown in the tutorial and offline: "CPU 1" for the first marble of the array.</summary>
    public const string CPU_NAME = "CPU {0}";

    /// <summary>
    /// Needs race.current_level to be set: levelType falls back to ELIMINATION without a track, but
    /// the track itself is read here with no null check.
    /// </summary>
    public void startGame()
    {
        var state = race;
        var type = levelType;
        var track = state.current_level;
        string level = Progression.ActiveLevel.ToString(CultureInfo.InvariantCulture);
        string index = Progression.RaceIndex.ToString(CultureInfo.InvariantCulture);
        TrackRaceStart(type, level, index);

        SetPowerupButtonsForRace(type);
        // Three units under the track's lowest block: with that block at Y = -40 the limit is -43.
        Ball.GROUND_LIMIT = track.lowestBlockPos.Y - 3f;
        // Drops the callback that destroyVeryLastBall may have left on the camera, so that the end
        // of an earlier race cannot fire in this one.
        if (state.cameraFollow != null) state.cameraFollow.OnCameraReachedTargetPositionTriggeredOnce = null;
        state.lastBallEliminated = null;

        var end = track.pathBuilder?.End?.block;
        // A path without an end block gives the origin as the finish position.
        state.positionsManager = new RacePositionManager(end != null ? end.Transform.Position : Vector3.Zero);
        state.resetScores();
        // Boxes met before count as new again after a restart; _tutorialsTaught is kept, so a
        // completed power-up card still does not reopen.
        tutorialTriggers = new List<int>();

        if (!skipLiftingBars) state.liftStartBars();
        state.startGame();
        blackboard?.Set(FlowVariables.CURRENT_TRACK_TYPE, type);
        var sounds = SoundManagerX.instance;
        SoundManagerX.playUISound(SoundManagerX.SoundClipId.BALLS_START, 1f);
        sounds?.playLoop(type switch
        {
            Track.LevelType.MENU => SoundManagerX.SoundClipId.MUSIC_MENU,
            Track.LevelType.TIME_TRIAL => SoundManagerX.SoundClipId.TIMETRIAL_MUSIC,
            _ => SoundManagerX.SoundClipId.MUSIC,
        });
        TimeManager.instance?.resetRaceTime();
        ShowRaceHud(type);
        // the usage counts a restart of this race goes back to
        if (type == Track.LevelType.MENU) powerupsManager.reset();
        else powerupsManager.saveCurrentValues();
        if (type == Track.LevelType.TIME_TRIAL && Progression.ActiveLevel != Progression.TIME_TRIAL_LEVEL_NUMBER)
            AssetsManager.instance?.timeTrialRewardStars?.GetComponent<TimeTrialRewardStars>()?.show();
        AssetsManager.instance?.resetPowerupButtons();
        showLocalPlayerPosition();
        if (TimeTrialReportTime.current is { } report) report.reset();
        else TimeTrialReportTime.ResetCounter();

        if (type == Track.LevelType.TIME_TRIAL) CreateRecorder();
        if (type == Track.LevelType.MASSIVE) SimulationControl.DisableAutoSimulation();
        if (type == Track.LevelType.TUTORIAL) AssetsManager.instance?.skipTutorialButton?.GameObject.SetActive(true);
        RaceFrames.RaceStarted(type);
        Log.Info($"Race started: level {level}, race {index}, {state.totalRacingBallsStarted} marbles");
    }

    /// <summary>The race start's analytics: the tutorial's start or step, or a level's start, also to the social network.</summary>
    static void TrackRaceStart(Track.LevelType type, string level, string index)
    {
        if (type == Track.LevelType.TUTORIAL)
        {
            if (Progression.RaceIndex == 0) SdkStandIns.Analytics.LogEvent("tutorial_begin");
            else SdkStandIns.Analytics.LogEvent("tutorial_step", new Dictionary<string, object> { ["race"] = index });
            return;
        }
        // Tutorial races have returned above, so they never count as level starts. Level 12, race
        // 1 goes to the social network as "12|1".
        SdkStandIns.Analytics.LogEvent("level_start", new Dictionary<string, object> { ["level"] = level, ["race"] = index });
        RolvexApp.Current?.Facebook?.trackStartLevel(level + "|" + index);
    }

    /// <summary>Elimination only: the player's position over the non-decoy marbles of the racing list.</summary>
    public void showLocalPlayerPosition()
    {
        if (levelType != Track.LevelType.ELIMINATION) return;
        var state = race;
        int total = state.totalFallingDownExcludingDecoys();
        int position = state.selectedBall != null ? state.selectedBall.racePosition : 0;
        // A player's marble without a position yet, or no player's marble, is shown as last: 0 of
        // 8 becomes 8 of 8.
        TimeManager.instance?.refreshPosition(position <= 0 ? total : position, total);
    }

    /// <summary>
    /// A marble missing from balls_fallingdown takes no place and leaves both flags false, yet the
    /// HUD, camera and indicator steps below still run for it.
    /// </summary>
    public void reportBallReachedFinishline(Ball b)
    {
        var state = race;
        var type = levelType;
        int racing = state.totalFallingDownExcludingDecoys();
        bool oneLeft = false, first = false;
        if (state.balls_fallingdown.Contains(b))
        {
            // Read before the increment; the raised count then serves as the marble's position, so
            // the first finisher gets 1.
            first = state.totalRacingBallsCompleted == 0;
            state.totalRacingBallsCompleted++;
            b.racePosition = state.totalRacingBallsCompleted;
            if (first)
            {
                state.ballPositionFirst = state.firstBall = b;
                if (type == Track.LevelType.MASSIVE) FirstMassiveFinisher(b);
            }
            // With 8 marbles racing, the 7th finisher makes this true (7 == 8 - 1). Decoys are
            // left out of the 8, so they cannot delay the end.
            oneLeft = state.totalRacingBallsCompleted == racing - 1;
        }

        // A massive race recognises the player by marble identifier, the others by the object
        // itself.
        bool isPlayer = type == Track.LevelType.MASSIVE
            ? state.selectedBall != null && b.meshID == state.selectedBall.meshID
            : b == state.selectedBall;
        FinisherHud(type, isPlayer, state.totalRacingBallsCompleted);
        if (isPlayer)
        {
            var progress = AssetsManager.instance?.trackProgressPanel;
            // RaceIndex counts from 0, so the first of three races passes 1 and 3 here, while
            // setCrown below takes the index as it is.
            progress?.setRaceIndex(Progression.RaceIndex + 1, Progression.TracksInActiveLevel);
            if (first)
            {
                progress?.setCrown(Progression.RaceIndex);
                if (type != Track.LevelType.MASSIVE) Shuffler14.CelebrateFirstFinisher(state.current_level, b);
            }
            showLocalPlayerPosition();
            TimeManager.instance?.refreshClairCollectedTime();
            if (type != Track.LevelType.MASSIVE) state.cameraFollow?.resetDragging(false);
            StopAllVisualEffects();
        }

        if (!state.raceFinished && type != Track.LevelType.MASSIVE) HandOverCamera(oneLeft);
        state.showRaceIndicators();
    }

    /// <summary>
    /// Called for the first finisher whether or not it is the player's. The flash and the stop of
    /// the music happen even without a camera.
    /// </summary>
    void FirstMassiveFinisher(Ball b)
    {
        var state = race;
        state.FreezeAll(true, 3f);
        SetBlackboardBall(b);
        state.ResetCameraBallTimer();
        var camera = state.cameraFollow;
        if (camera != null)
        {
            // Set before the calls below, which are given no marble of their own.
            camera.ball = b;
            camera.resetPriority();
            camera.resetDragging(true);
            camera.setPositionFromBall(new Vector3(-0.3f, 1f, 0));
            camera.zoomIntroBall(true, 2.5f, 0.5f);
        }
        SoundManagerX.playUISound(SoundManagerX.SoundClipId.CAMERA_FLASH, 1f);
        materialManager.flashToNormal();
        SoundManagerX.instance?.stopLoop();
    }

    /// <summary>Once the player has finished the camera goes to the next-to-last marble; with one marble left it gets the slow-motion end.</summary>
    void HandOverCamera(bool oneLeft)
    {
        var state = race;
        int nextToLast = state.positionsManager.getNextToLastBallIndex();
        var player = state.selectedBall;
        // Walks a copy, so that calls made inside the loop can change the list without breaking
        // the enumeration.
        foreach (var m in state.balls_fallingdown.ToArray())
        {
            if (m.isDecoy || m.reachedFinishLine) continue;
            // This test comes before the oneLeft one and returns, so a marble that matches here
            // does not reach destroyVeryLastBall.
            if (m.index == nextToLast && player != null && player.reachedFinishLine)
            {
                // A camera already set to a marble is left alone, so further finishers do not
                // restart the move.
                if (!state.isCameraSetToBall()) state.setCameraOnBall(m, 2f);
                return;
            }
            if (oneLeft) destroyVeryLastBall(m);
        }
    }

    /// <summary>
    /// The marble is not removed here: it is recorded as veryLastBall, and OnCameraPositionReached
    /// takes over once the camera arrives. Without a camera the method stops after the slow-down
    /// and that record, and no callback is set.
    /// </summary>
    public void destroyVeryLastBall(Ball m)
    {
        var state = race;
        state.removeAllDecoys();
        SoundManagerX.instance?.stopLoop();
        TimeManager.instance?.slowsDown(0.4f);
        state.veryLastBall = m;
        var camera = state.cameraFollow;
        if (camera == null) return;
        camera.unlock();
        camera.ball = m;
        m.setCameraDistanceToSegment();
        camera.OnCameraReachedTargetPositionTriggeredOnce = state.OnCameraPositionReached;
    }

    public void showFinishedLineTime(Ball ball)
    {
        var state = race;
        byte player = User.ReadBallPlayer();
        var type = levelType;
        string name;
        if (ball.meshID == player) name = User.ReadPlayerNickname();
        else if (type == Track.LevelType.TUTORIAL || (RolvexApp.Current?.IsOffLine() ?? true))
        {
            // Names are made at the level's first race or when this marble has none, so the lookup
            // below succeeds for any marble in state.balls.
            if (Progression.RaceIndex == 0 || !Names.CPUNames.ContainsKey(ball.meshID))
                NameComputerMarbles(state.balls.Select(b => b.meshID), Progression.RaceIndex == 0);
            name = Names.CPUNames[ball.meshID];
        }
        else if (type != Track.LevelType.MASSIVE)
        {
            // Later races skip this and read the names already in Names.Opponents.
            if (Progression.RaceIndex == 0)
            {
                state.finishLineManager.resetRemovedList();
                Names.SetOpponentsNameForLevel(Progression.ActiveLevel);
            }
            name = Names.Opponents[ball.meshID];
        }
        else name = GetBallNameForMassive(ball.meshID);
        state.finishLineManager.showNext(ball.meshID == player, ball, null, name, ball.meshID, type);
    }

    /// <summary>
    /// The computer-marble names of the level, by marble identifier: at its first race "CPU 1" for the first marble of
    /// the array and so on. Later, marbles new to the level (after a retry) take the lowest numbers no marble of the
    /// level holds, so that the marbles out keep theirs and no two marbles share a name.
    /// </summary>
    internal static void NameComputerMarbles(IEnumerable<byte> marbles, bool firstRace)
    {
        static string Name(int n) => string.Format(CultureInfo.InvariantCulture, CPU_NAME, n);
        if (firstRace)
        {
            Names.CPUNames.Clear();
            int i = 0;
            foreach (byte id in marbles) Names.CPUNames[id] = Name(++i);
            return;
        }
        // Includes names of marbles absent from the list. If 4, 7 and 9 hold CPU 1 to 3 and the
        // list is now 4, 7 and 12, marble 12 gets CPU 4, because 9 still holds CPU 3.
        var used = new HashSet<string>(Names.CPUNames.Values);
        int next = 1;
        foreach (byte id in marbles)
        {
            if (Names.CPUNames.ContainsKey(id)) continue;
            while (used.Contains(Name(next))) next++;
            // Recording the new name at once makes the next unnamed marble move on to a higher
            // number.
            used.Add(Names.CPUNames[id] = Name(next));
        }
    }

    public string GetBallNameForMassive(byte meshID) => Dialogs.MassivePositionPanel.GetBallName(meshID);
}
