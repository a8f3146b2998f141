/*
 * Runs single flow actions and conditions in graphs of two or three states, ticked by hand at 1/60
 * s, so that durations and sounds can be checked to the frame. The constructor sets up the engine,
 * the simulation clock and a sound manager, and `Dispose` clears the static race state and the
 * engine loop again. Tests whose action depends on the level call `RaceOn` first, which provides a
 * race state holding just a typed track. `Run` then ticks the graph until a condition holds and
 * gathers the clips played, with their frame numbers, in `sounds`. Rules that need no graph, such
 * as the race outcome and the rating reminder, are called directly.
 */
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.fsm;
using Rolvex.Menu;
using Rolvex.Race;
using Rolvex.Tests.Support;
using Xunit;

namespace Rolvex.Tests.GameFlow;

/// <summary>The game's flow tasks that need no popup, run in small graphs over a race state without a race.</summary>
public class FlowTaskTests : IDisposable
{
    readonly List<(int frame, string clip)> sounds = new();
    /// <summary>
    /// Counts on across `Run` calls within a test, so a later run's expected frames are given
    /// relative to the value at its start.
    /// </summary>
    int frame;

    public FlowTaskTests()
    {
        TestEngine.Init();
        SimulationControl.Reset();
        Fx.SoundTestWorld.MakeManager();
        // Drops whatever the set-up played, so that `sounds` starts with the graph's own clips.
        Engine.Audio.Recorder.Clear();
    }

    public void Dispose()
    {
        RaceState.Clear();
        EngineLoop.Reset();
    }

    /// <summary>
    /// The callers ignore the returned state: the actions are handed no race, so what matters is
    /// that one exists until `Dispose` clears it. The engine must be initialised before, since a
    /// game object is made.
    /// </summary>
    static RaceState RaceOn(Track.LevelType type)
    {
        var state = RaceState.Create(null);
        var track = new GameObject("track").AddComponent<Track>();
        track.type = type;
        state.current_level = track;
        return state;
    }

    /// <summary>Runs the graph one 1/60 s frame at a time until <paramref name="done"/> holds; returns the frames run.</summary>
    int Run(FlowGraph graph, Func<bool> done, int max = 1000)
    {
        for (int i = 0; i < max; i++)
        {
            // Tested before the tick, so a condition that already holds returns 0 and runs no
            // frame. Running out of `max` frames throws instead of looping forever.
            if (done()) return i;
            frame++;
            graph.Tick(1f / 60f);
            foreach (var p in Engine.Audio.Recorder.Played) sounds.Add((frame, p.Clip));
            // Emptied after each frame, otherwise a clip would be listed again under every later
            // frame.
            Engine.Audio.Recorder.Clear();
        }
        throw new Xunit.Sdk.XunitException("the graph did not get there");
    }

    [Fact]
    public void CountDownTicksEverySecondAndASecondRunWithoutAResetEndsAfterOneSecond()
    {
        RaceOn(Track.LevelType.RACE);
        // Bound to the blackboard variable and not to a fixed number, so the action counts the
        // variable itself down: 3, 2, 1, 0. The second run therefore finds 0 and leaves −1.
        var countDown = new CountDownAction { amount = FlowParam<int>.Bind("amount") };
        var graph = new FlowGraphBuilder("count")
            .Variable("amount", 3)
            .State("count", s => s.Do(countDown).GoTo("done"))
            .State("done", s => s.GoTo("count", new CheckEvent("again")))
            .Build();
        graph.Start();
        Run(graph, () => graph.CurrentStateName == "done");
        // started in frame 1: one second is 60 frames later
        Assert.Equal(new[] { (61, "count_down"), (121, "count_down"), (181, "count_down_end") }, sounds);
        Assert.Equal(0, graph.Blackboard.Get<int>("amount"));

        sounds.Clear();
        graph.SendEvent("again", null);
        int start = frame;
        // Right after the event the graph still stands in "done", so without the frame condition
        // `Run` would return before the count-down was entered a second time.
        Run(graph, () => graph.CurrentStateName == "done" && frame > start + 1);
        // entered on the first frame after the event, ended one second later with the count already at 0
        Assert.Equal(new[] { (start + 62, "count_down_end") }, sounds);
        Assert.Equal(-1, graph.Blackboard.Get<int>("amount"));
    }

    /// <summary>
    /// A single tick ends the action although the amount is 5, and no clip is played.
    /// </summary>
    [Fact]
    public void CountDownOfTheMenuLevelEndsAtOnce()
    {
        RaceOn(Track.LevelType.MENU);
        var graph = new FlowGraphBuilder("count")
            .State("count", s => s.Do(new CountDownAction { amount = 5 }).GoTo("done"))
            .State("done")
            .Build();
        graph.Start();
        graph.Tick(1f / 60f);
        Assert.Equal("done", graph.CurrentStateName);
        Assert.Empty(sounds);
    }

    /// <summary>
    /// The player is id 7. ELIMINATION is won by leading the board, while MASSIVE is won by being
    /// on it, even last of four. TIME_TRIAL needs a time strictly below the challenge, so 3105
    /// against 3105 loses, and a challenge of 0 lets any time win. RACE and MENU do not count as
    /// completed, even with the player first.
    /// </summary>
    public static TheoryData<Track.LevelType, byte[], int, int, bool, bool> Outcomes => new()
    {
        // type, rows of the finish-line board, player's and challenge's hundredths, completed, won
        { Track.LevelType.ELIMINATION, new byte[] { 7, 3 }, 0, 0, true, true },
        { Track.LevelType.ELIMINATION, new byte[] { 3, 7 }, 0, 0, true, false },
        { Track.LevelType.ELIMINATION, new byte[0], 0, 0, true, false },
        { Track.LevelType.MASSIVE, new byte[] { 1, 2, 3, 7 }, 0, 0, true, true },
        { Track.LevelType.MASSIVE, new byte[] { 1, 2 }, 0, 0, true, false },
        { Track.LevelType.TIME_TRIAL, new byte[0], 9999, 0, true, true },
        { Track.LevelType.TIME_TRIAL, new byte[0], 3104, 3105, true, true },
        { Track.LevelType.TIME_TRIAL, new byte[0], 3105, 3105, true, false },
        { Track.LevelType.TIME_TRIAL, new byte[0], 995, 1005, true, true },
        // 1000.00 s does not fit three padded digits: as text "100000" would sort before "99999"
        { Track.LevelType.TIME_TRIAL, new byte[0], 100000, 99999, true, false },
        { Track.LevelType.TUTORIAL, new byte[0], 0, 0, true, true },
        { Track.LevelType.RACE, new byte[] { 7 }, 0, 0, false, false },
        { Track.LevelType.MENU, new byte[] { 7 }, 0, 0, false, false },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void ConcludedRaceCountsAsCompletedAndWonByItsLevelType(Track.LevelType type, byte[] rows, int player, int challenge, bool completed, bool won)
    {
        Assert.Equal((completed, won), FinishGameAction.Outcome(type, rows, 7, player, challenge));
    }

    [Fact]
    public void RemindersComeAfterOneThreeFourThreeFurtherAppStarts()
    {
        var next = new List<int>();
        // Each start after the first is the count the previous reminder set, so the prompt is due
        // exactly when that count is reached. The gaps 1, 3, 4, 3 lead from 10 to 11, 14, 18 and
        // 21.
        foreach (int start in new[] { 10, 11, 14, 18 })
        {
            User.SetStartUpCounter(start);
            Assert.True(RatePrompt.IsDue());
            RatePrompt.OnRemindLater();
            next.Add(User.ReadNextRateAppCounter());
            Assert.Equal(start, User.ReadLastRateAppCounter());
        }
        Assert.Equal(new[] { 11, 14, 18, 21 }, next);
        // One start short of the 21 set last, so the prompt is not due yet.
        User.SetStartUpCounter(20);
        Assert.False(RatePrompt.IsDue());
        RatePrompt.OnDontShow();
        Assert.Equal(2, User.ReadRateAppDone());
    }

    [ExpectsLoggedError("More than one or none FINISH_BASKET", "a finish line without a basket is the case")]
    [Fact]
    public void DroppingAnEmptyFinishLineEnds()
    {
        RaceOn(Track.LevelType.ELIMINATION);
        var lines = new List<string>();
        void Keep(LogLevel _, string l) => lines.Add(l);
        // `LineWritten` is a static event, so the handler is taken off in the finally block;
        // otherwise it would go on collecting lines from later tests.
        Log.LineWritten += Keep;
        try
        {
            var graph = new FlowGraphBuilder("drop")
                .State("drop", s => s.Do(new DropBallsFromFinishLineAction()).GoTo("done"))
                .State("done")
                .Build();
            graph.Start();
            // One tick must be enough: the missing basket is logged as an error, but the action
            // still finishes and does not hold up the flow.
            graph.Tick(1f / 60f);
            Assert.Equal("done", graph.CurrentStateName);
            Assert.Contains("More than one or none FINISH_BASKET", lines);
        }
        finally { Log.LineWritten -= Keep; }
    }

    [Fact]
    public void ButtonClickFiresItsTransitionOnlyWhileTheStateIsCurrent()
    {
        var button = new GameObject("button").AddComponent<UIOptionButton>();
        button.checkLastTouchTime = false;
        var graph = new FlowGraphBuilder("click")
            .Variable("button", button)
            .State("idle", s => s.GoTo("wait", new CheckEvent("go")))
            .State("wait", s => s.GoTo("clicked", new UIButtonClickedCondition { button = FlowParam<UIOptionButton>.Bind("button") }))
            .State("clicked")
            .Build();
        graph.Start();
        // Clicked while "idle" is current. The first tick then moves to "wait", and the second
        // would move on to "clicked" if the early click had been remembered.
        button.ExecuteClick();
        graph.SendEvent("go", null);
        graph.Tick(1f / 60f);
        graph.Tick(1f / 60f);
        Assert.Equal("wait", graph.CurrentStateName);
        button.ExecuteClick();
        graph.Tick(1f / 60f);
        Assert.Equal("clicked", graph.CurrentStateName);
    }

    [Theory]
    [InlineData(Track.LevelType.MASSIVE, Track.LevelType.MASSIVE, true)]
    [InlineData(Track.LevelType.MASSIVE, Track.LevelType.ELIMINATION, false)]
    public void LevelTypeConditionReadsTheBoundVariable(Track.LevelType wanted, Track.LevelType current, bool expected)
    {
        var condition = new LevelTypeCondition(wanted, FlowVariables.CURRENT_TRACK_TYPE);
        var graph = new FlowGraphBuilder("type")
            .Variable(FlowVariables.CURRENT_TRACK_TYPE, Track.LevelType.MENU)
            .State("wait", s => s.GoTo("yes", condition))
            .State("yes")
            .Build();
        graph.Start();
        // Changed only after the graph has started with MENU, so the condition has to read the
        // variable when it is checked and not when it is built.
        graph.Blackboard.Set(FlowVariables.CURRENT_TRACK_TYPE, current);
        graph.Tick(1f / 60f);
        Assert.Equal(expected ? "yes" : "wait", graph.CurrentStateName);
        // The description names the wanted type, whatever the variable currently holds.
        Assert.Equal($"currentType = <b><color=#1133FF>{wanted}</color></b>", condition.Description);
    }

    [Fact]
    public void ClairvoyanceTimeCountsIntoTheCoinsPanelAtTwiceRealTime()
    {
        RaceOn(Track.LevelType.ELIMINATION);
        var assets = new GameObject("AssetsManager").AddComponent<AssetsManager>();
        assets.profile_coins = new GameObject("coins").AddComponent<ScorePanel>();
        assets.profile_coins.amount = 120;
        var clock = new GameObject("TimeManager").AddComponent<TimeManager>();
        clock.clairTimeCollected = 3f;
        // Builds a fresh graph and action for each count, so the second count carries nothing over
        // from the first.
        static FlowGraph Counting()
        {
            var g = new FlowGraphBuilder("clair")
                .State("count", s => s.Do(new SubstractClairvoyanceTime()).GoTo("done"))
                .State("done")
                .Build();
            g.Start();
            return g;
        }
        var graph = Counting();
        int frames = Run(graph, () => graph.CurrentStateName == "done");
        // 3 s counted at twice real time: 1.5 s; 3 s are worth 50 coins; the clock's panels count down to 0
        Assert.InRange(frames, 90, 92);
        Assert.Equal(170, assets.profile_coins.amount);
        Assert.Equal((0, 0), (clock.clair_seconds, clock.clair_centiseconds));
        // About 15 clips over roughly 90 frames, one every 6 frames or 0.1 s.
        Assert.InRange(sounds.Count(p => p.clip == "countup"), 14, 16);
        // Only the displayed seconds and centiseconds run down; the collected time itself is left
        // as it was.
        Assert.Equal(3f, clock.clairTimeCollected);

        // nothing collected: the count ends at once, silent
        sounds.Clear();
        clock.clairTimeCollected = 0f;
        var again = Counting();
        Assert.Equal(1, Run(again, () => again.CurrentStateName == "done"));
        Assert.Empty(sounds);
    }
}
