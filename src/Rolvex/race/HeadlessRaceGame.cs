namespace Rolvex.Race;

/// <summary>The race-scene controller's finish counting for a race run without its scene: finishers are counted and placed in order.</summary>
public class HeadlessRaceGame : IRaceGame
{
    public readonly List<Ball> finishers = new();
    public readonly List<Ball> eliminated = new();

    public void reportBallReachedFinishline(Ball ball)
    {
        var state = RaceState.instance;
        if (!state.balls_fallingdown.Contains(ball)) return;
        state.totalRacingBallsCompleted++;
        ball.racePosition = state.totalRacingBallsCompleted;
        if (state.totalRacingBallsCompleted == 1) state.firstBall = state.ballPositionFirst = ball;
        finishers.Add(ball);
    }

    public void showFinishedLineTime(Ball ball) { }
    public void showLocalPlayerPosition() { }
    public RaceRecorder recorder => null;
    public RaceRecorder getMassiveRecorder() => null;
    public void SetBlackboardBall(Ball ball) => eliminated.Add(ball);
    public void StopAllVisualEffects() { }
    public void ProcessPowerupEffects(float fixedDeltaTime) { }
    public void RestartSceneDueToBoringRace() { }
    public List<int> tutorialTriggers { get; } = new();
    /// <summary>The tutorial indexes asked for, in order.</summary>
    public readonly List<int> tutorialsShown = new();
    public virtual void showTutorialPopup(int index) => tutorialsShown.Add(index);
}
