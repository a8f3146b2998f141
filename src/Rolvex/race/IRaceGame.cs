namespace Rolvex.Race;

/// <summary>What the race asks of the race scene's controller, which owns the finish reports, the recorders and the flow.</summary>
public interface IRaceGame
{
    /// <summary>A non-decoy marble reached the finish line (not the very last one outside time trials and massive races).</summary>
    void reportBallReachedFinishline(Ball ball);
    /// <summary>Shows the marble on the finish-line board.</summary>
    void showFinishedLineTime(Ball ball);
    void showLocalPlayerPosition();
    /// <summary>The race's own recorder, null before a time trial starts.</summary>
    RaceRecorder recorder { get; }
    /// <summary>The recorder that receives path segments and audio sources: the race's own one in massive races.</summary>
    RaceRecorder getMassiveRecorder();
    /// <summary>Sets the flow graph's blackboard variable "ball".</summary>
    void SetBlackboardBall(Ball ball);
    /// <summary>Ends every visual effect of the race scene.</summary>
    void StopAllVisualEffects();
    /// <summary>Advances the player's speed-booster and ghost effects of the power-up manager.</summary>
    void ProcessPowerupEffects(float fixedDeltaTime);
    /// <summary>The tutorial boxes met in this level, by index.</summary>
    List<int> tutorialTriggers { get; }
    /// <summary>Shows the tutorial popup of a tutorial box's index.</summary>
    void showTutorialPopup(int index);
    /// <summary>Reloads the race scene (a massive race's respawn).</summary>
    void RestartSceneDueToBoringRace();
}
