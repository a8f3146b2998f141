using Rolvex.Engine;
using Rolvex.fsm;
using Rolvex.Race;
using static Rolvex.fsm.FlowVariables;

namespace Rolvex.scenes;

/// <summary>
/// The race scene's flow graph: the level is set up, counted down and raced; after each race the result leads to
/// the next track, a retry, the end-of-level card or the menu. "app" = "back_to_main_menu" and "restart" leave any
/// state of a level. A level chosen on the debug screen is raced again and again, without results.
/// </summary>
public static class MainGameFlow
{
    public const string NAME = "MainGame";
    /// <summary>The blackboard variable of the count-down's amount, reset before each count-down.</summary>
    public const string COUNTDOWN = "countdown";
    public const int COUNTDOWN_SECONDS = 3;
    /// <summary>The camera's place from the winner of a massive race, as when it crossed the line first.</summary>
    public static readonly System.Numerics.Vector3 MASSIVE_WINNER_VIEW = new(-0.3f, 1f, 0f);

    public const string PLAY_LEVEL = "PlayLevel", INIT_GAME = "InitGame", COUNT_DOWN = "CountDown", RACE = "Race",
        RACE_OVER = "RaceOver", RESULTS = "Results", WON_RACE = "WonRace", NEXT_TRACK = "NextTrack",
        LEVEL_WON = "LevelWon", GAME_OVER = "GameOver", MASSIVE_RESULT = "MassiveResult", MASSIVE_WON = "MassiveWon",
        MASSIVE_END = "MassiveEnd", TIME_TRIAL_END = "TimeTrialEnd",
        RESTART_LEVEL = "RestartLevel", RESTART_TRACK = "RestartTrack", BACK_TO_MENU = "BackToMenu";

    /// <summary>The graph for a race scene opened to play a level of <paramref name="menuTrackType"/>.</summary>
    public static FlowGraph Build(Track.LevelType menuTrackType)
    {
        var g = new FlowGraphBuilder(NAME)
            .Variable(REASON, "")
            .Variable<Ball>(BALL, null)
            .Variable(CURRENT_TRACK_TYPE, menuTrackType)
            .Variable(REPLAY_LEVEL, 0)
            .Variable(MENU_TRACK_TYPE, menuTrackType)
            .Variable(LAST_RETRY, 0)
            .Variable(COUNTDOWN, COUNTDOWN_SECONDS);

        // while debugging the menu's choice is not played: the debug screen's own level is set up by a restart
        Level(g, PLAY_LEVEL, s => s.Do(new PlayLevelFromMenuAction(FlowParam<Track.LevelType>.Bind(MENU_TRACK_TYPE)))
            .GoTo(RESTART_TRACK, new IsDebuggingCondition())
            .GoTo(INIT_GAME));
        Level(g, INIT_GAME, s => s.Do(new InitGameAction()).Do(new SetAllBallsKinematic { active = true }).Do(new ShowSelectGroupAction()).GoTo(COUNT_DOWN));
        Level(g, COUNT_DOWN, s => s
            .Do(new SetInt(FlowParam<int>.Bind(COUNTDOWN), IntOperation.Set, COUNTDOWN_SECONDS))
            .Do(new CountDownAction { amount = FlowParam<int>.Bind(COUNTDOWN) })
            .GoTo(RACE));
        Level(g, RACE, s => s.Do(new StartGameAction()).Do(new SetAllBallsKinematic { active = false }).Do(new RaceInProgress())
            .GoTo(RESTART_TRACK, new IsDebuggingCondition())
            .GoTo(RESTART_TRACK, new IsDebuggingCustomLevelCondition())
            .GoTo(RACE_OVER));
        Level(g, RACE_OVER, s => s
            .Do(new CloseAllTutorialPopupsAction())
            .Do(new FinishGameAction())
            .Do(new SubstractClairvoyanceTime())
            .GoTo(MASSIVE_RESULT, Is(Track.LevelType.MASSIVE))
            .GoTo(TIME_TRIAL_END, Is(Track.LevelType.TIME_TRIAL))
            .GoTo(RESULTS));
        Level(g, RESULTS, s => s
            .Do(new ShowEliminatedPopupAction { eliminatedBall = FlowParam<Ball>.Bind(BALL) })
            .GoTo(WON_RACE, new IsPlayerBallStillRacingCondition())
            .GoTo(GAME_OVER));
        Level(g, WON_RACE, s => s
            .Do(new ApplyRandomTorqueToBalls())
            .Do(new DropBallsFromFinishLineAction())
            .Do(new IncreaseTrackIndexAction())
            .GoTo(LEVEL_WON, new HasPlayerWonCondition())
            .GoTo(NEXT_TRACK));
        Level(g, NEXT_TRACK, s => s.Do(new PlayNextTrackAction()).GoTo(INIT_GAME));
        Level(g, LEVEL_WON, s => s
            .Do(new ShowCollectableAction())
            .Do(new ShowYouWonPopupAction())
            .Do(new ShowCompletedObjectivesPopupAction())
            .GoTo(RESTART_LEVEL, Replay())
            .GoTo(BACK_TO_MENU));
        Level(g, GAME_OVER, s => s
            .Do(new ShowGameOverPopupAction { lastRetriedTrack = FlowParam<int>.Bind(LAST_RETRY) })
            .GoTo(RESTART_LEVEL, Replay())
            .GoTo(BACK_TO_MENU, new GameOverReturnToMenuCondition())
            .GoTo(NEXT_TRACK));
        Level(g, MASSIVE_RESULT, s => s.GoTo(MASSIVE_WON, new HasPlayerWonMassiveCondition()).GoTo(MASSIVE_END));
        // the marble followed as the player's came in first: the camera closes in on it before the basket empties
        Level(g, MASSIVE_WON, s => s
            .Do(new SetCameraPositionFromBallAction { position = MASSIVE_WINNER_VIEW })
            .Do(new ZoomInToPlayersBallAction())
            .GoTo(MASSIVE_END));
        Level(g, MASSIVE_END, s => s.Do(new DropBallsFromFinishLineAction()).Do(new GetGoldenMarbleAction()).GoTo(BACK_TO_MENU));
        // the camera rises over the finish and stays there while the run is judged
        Level(g, TIME_TRIAL_END, s => s
            .Do(new MoveCameraToBlock { toFinishLine = true, inmediately = false, lockCam = true })
            .Do(new ShowCompletedObjectivesPopupAction())
            .GoTo(BACK_TO_MENU));
        Level(g, RESTART_TRACK, s => s.Do(new RestartTrack()).GoTo(INIT_GAME));
        g.State(RESTART_LEVEL, s => s.Do(new RestartLevel { level = FlowParam<int>.Bind(REPLAY_LEVEL) }));
        g.State(BACK_TO_MENU, s => s.Do(new CurtainAction { open = false }).Do(new BackToMainMenuAction { reason = FlowParam<string>.Bind(REASON) }));
        return g.StartAt(PLAY_LEVEL).Build();
    }

    /// <summary>A state of a level: its own transitions, then the two events that leave it.</summary>
    static void Level(FlowGraphBuilder g, string name, Action<FlowStateBuilder> build) => g.State(name, s =>
    {
        s.OnEvent(APP_EVENT, BACK_TO_MAIN_MENU, BACK_TO_MENU).OnEvent(APP_EVENT, RESTART, RESTART_TRACK);
        build(s);
    });

    static LevelTypeCondition Is(Track.LevelType type) => new(type, CURRENT_TRACK_TYPE);

    static CompareInt Replay() => new(FlowParam<int>.Bind(REPLAY_LEVEL), Comparison.Greater, 0);
}
