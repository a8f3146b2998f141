/*
 * Checks the flow graph: states that run their actions in order, then test their transitions, with
 * variables on a blackboard. Most tests build a small graph with FlowGraphBuilder, start it and
 * call Tick by hand, so the outcome of each tick is exact; one test lets FlowGraphRunner tick it
 * through the engine loop. Helper actions make progress visible: Mark and Wait write to a Trace,
 * and Hold runs until it is told to end. The expected state depends on the precise number of
 * ticks, so changing when actions or transitions are evaluated shows up here.
 */
using Rolvex.Tests.Support;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.Flow;

public class FlowGraphTests
{
    /// <summary>
    /// An exact binary fraction, so repeated sums hit 0.5 and 1 without rounding error: 4 and 8
    /// ticks.
    /// </summary>
    const float Dt = 0.125f;

    static void Run(FlowGraph graph, Trace trace, int ticks)
    {
        for (int i = 0; i < ticks; i++)
        {
            // The counter goes up before the graph runs, so lines written during the first tick
            // carry 1 and those written by Start carry 0.
            trace.Tick++;
            graph.Tick(Dt);
        }
    }

    [Fact]
    public void Three_states_run_their_actions_in_order_on_a_fake_clock()
    {
        var trace = new Trace();
        var graph = new FlowGraphBuilder("walk")
            .State("A", s => s.Do(new Mark(trace, "a1")).Do(new Wait(trace, 0.5f)).Do(new Mark(trace, "a2")).GoTo("B"))
            .State("B", s => s.Do(new Wait(trace, 1f)).GoTo("C"))
            .State("C", s => s.Do(new Mark(trace, "c")))
            .Build();

        graph.Start();
        Assert.Equal("A", graph.CurrentStateName);
        // Three ticks make 0.375 s, still short of the half second; the fourth ends the wait, runs
        // a2 and enters B within the same tick.
        Run(graph, trace, 3);
        Assert.Equal("A", graph.CurrentStateName);
        Run(graph, trace, 1);
        Assert.Equal("B", graph.CurrentStateName);
        Run(graph, trace, 7);
        Assert.Equal("B", graph.CurrentStateName);
        Run(graph, trace, 1);
        Assert.Equal("C", graph.CurrentStateName);
        // The extra ticks must add no line: a final state runs its actions once and then rests.
        Run(graph, trace, 5);

        // Updates start the frame after an action starts: 4 frames of 0.125 s make the half second.
        Assert.Equal(["0:a1", "4:waited 0.5", "4:a2", "12:waited 1", "12:c"], trace.Lines);
        Assert.True(graph.CurrentState.ActionsFinished);
    }

    [Fact]
    public void An_event_leaves_a_state_whose_action_never_ends_and_a_late_end_changes_nothing()
    {
        var trace = new Trace();
        var hold = new Hold();
        var menuHold = new Hold();
        var graph = new FlowGraphBuilder("race")
            .State("Race", s => s.Do(hold).Do(new Mark(trace, "after hold"))
                .OnEvent("app", "back_to_main_menu", "Menu")
                .GoTo("Done"))
            .State("Menu", s => s.Do(menuHold))
            .State("Done")
            .Build();
        graph.Start();
        Run(graph, trace, 3);

        // The channel fits but the value does not, so the state stays as it is.
        graph.SendEvent("app", "restart");
        Run(graph, trace, 1);
        Assert.Equal("Race", graph.CurrentStateName);

        graph.SendEvent("app", "back_to_main_menu");
        Run(graph, trace, 1);
        Assert.Equal("Menu", graph.CurrentStateName);
        // Five updates are the three plain ticks, the one after "restart" and the one that leaves
        // the state: actions are updated before the event transition is taken. Leaving stops the
        // action once.
        Assert.Equal((1, 5), (hold.Stops, hold.Updates));
        Assert.False(hold.IsRunning);

        // Ends an action that was already stopped. It must neither run the "after hold" mark nor
        // move or stop the new state.
        hold.EndAction();
        Run(graph, trace, 3);
        Assert.Equal("Menu", graph.CurrentStateName);
        Assert.True(menuHold.IsRunning);
        Assert.Equal(0, menuHold.Stops);
        Assert.Empty(trace.Lines);
    }

    [Fact]
    public void An_event_is_latched_only_until_the_next_test_of_transitions()
    {
        var hold = new Hold();
        var graph = new FlowGraphBuilder("latch")
            .State("A", s => s.Do(hold).GoTo("B", new CheckEvent("go")))
            .State("B")
            .Build();
        graph.Start();

        graph.SendEvent("go", "");
        graph.Tick(Dt);          // the action runs, the transition waits for it, the event is dropped
        hold.EndAction();
        // The action is over now, but the event from before the last tick is gone, so the
        // transition does not fire.
        graph.Tick(Dt);
        Assert.Equal("A", graph.CurrentStateName);

        // CheckEvent looks at the event name only, so the second argument can be anything.
        graph.SendEvent("go", "anything");
        graph.Tick(Dt);
        Assert.Equal("B", graph.CurrentStateName);
    }

    [Fact]
    public void Writing_a_bound_parameter_writes_the_blackboard_for_every_reader()
    {
        var countDown = new CountDown { amount = FlowParam<int>.Bind("count") };
        var graph = new FlowGraphBuilder("count")
            .Variable("count", 3)
            .Variable("rounds", 0)
            .State("Count", s => s.Do(countDown).Do(new SetInt(FlowParam<int>.Bind("rounds"), IntOperation.Add, 1))
                .GoTo("Zero", new CompareInt(FlowParam<int>.Bind("count"), Comparison.Equal, 0))
                .GoTo("Count"))
            .State("Zero", s => s
                .GoTo("Again", new Not(new CompareInt(FlowParam<int>.Bind("rounds"), Comparison.Less, 1))))
            .State("Again", s => s.Do(new SetInt(FlowParam<int>.Bind("count"), IntOperation.Set, 2)))
            .Build();
        graph.Start();

        graph.Tick(Dt);
        graph.Tick(Dt);
        Assert.Equal(1, graph.Blackboard.Get<int>("count"));
        // The parameter keeps no copy of its own: reading it gives the blackboard's current value.
        Assert.Equal(1, countDown.amount.Value);
        graph.Tick(Dt);
        // Zero has no actions and its transition already holds, since 1 is not less than 1, yet
        // the graph stays here for this tick: one tick takes at most one transition.
        Assert.Equal(("Zero", 0, 1), (graph.CurrentStateName, graph.Blackboard.Get<int>("count"), graph.Blackboard.Get<int>("rounds")));
        graph.Tick(Dt);
        Assert.Equal(("Again", 2), (graph.CurrentStateName, graph.Blackboard.Get<int>("count")));
    }

    [Fact]
    [ExpectsLoggedError("cannot bind", "the mistyped binding is the case")]
    public void A_parameter_bound_to_a_variable_of_another_type_is_refused_at_start()
    {
        var errors = new List<string>();
        // A local function, so the same handler can be removed again in the finally block; the log
        // event is static and would otherwise keep recording.
        void Record(LogLevel level, string text) { if (level == LogLevel.Error) errors.Add(text); }
        Log.LineWritten += Record;
        try
        {
            var set = new SetInt(FlowParam<int>.Bind("name"), IntOperation.Set, 5);
            var graph = new FlowGraphBuilder("types").Variable("name", "text").State("A", s => s.Do(set)).Build();
            graph.Start();
            // The message has to name both the variable and the type it really has, so that a
            // mistyped binding can be found.
            Assert.Contains(errors, e => e.Contains("'name'") && e.Contains("String"));
            Assert.Equal("text", graph.Blackboard.Get<string>("name"));
            Assert.False(set.Succeeded);
        }
        finally { Log.LineWritten -= Record; }
    }

    [Fact]
    public void A_reported_condition_fires_once_and_only_while_its_state_is_current()
    {
        var clicked = new Clicked();
        var graph = new FlowGraphBuilder("click")
            .State("Idle", s => s.GoTo("Wait", clicked))
            .State("Wait", s => s.GoTo("Idle", new CheckEvent("back")))
            .Build();
        graph.Start();
        graph.Tick(Dt);
        Assert.Equal("Idle", graph.CurrentStateName);

        clicked.ReportResult();
        graph.Tick(Dt);
        Assert.Equal("Wait", graph.CurrentStateName);

        clicked.ReportResult();   // its state is not current: ignored
        graph.SendEvent("back", "");
        // The first tick returns to Idle. The second would leave it again if the click reported
        // during Wait had been kept.
        graph.Tick(Dt);
        graph.Tick(Dt);
        Assert.Equal("Idle", graph.CurrentStateName);
    }

    [Fact]
    public void The_runner_ticks_its_graph_with_the_frame_time()
    {
        // The engine loop is global state, which is why the test resets it in the finally block.
        EngineLoop.Init(new EngineOptions { Headless = true, DataDir = Path.Combine(TestEngine.RunDir, "rolvex-flow") }, new HeadlessPlatform());
        try
        {
            var trace = new Trace();
            var runner = new GameObject("flow").AddComponent<FlowGraphRunner>();
            runner.Graph = new FlowGraphBuilder("run")
                .State("A", s => s.Do(new Wait(trace, 0.5f)).GoTo("B"))
                .State("B")
                .Build();
            runner.StartGraph();
            // 29 frames are about 0.483 s, so the wait is still running. Two more frames are given
            // rather than one because 1/60 is not exact as a float and the sum may fall just short
            // of 0.5 at frame 30.
            for (int i = 0; i < 29; i++) EngineLoop.Frame(1f / 60f);
            Assert.Equal("A", runner.Graph.CurrentStateName);
            EngineLoop.Frame(1f / 60f);
            EngineLoop.Frame(1f / 60f);
            Assert.Equal("B", runner.Graph.CurrentStateName);
        }
        finally { EngineLoop.Reset(); }
    }

    [Fact]
    public void Building_rejects_unknown_and_duplicate_states()
    {
        // An unknown target can only be found once all states are declared, so Build throws. A
        // duplicate is refused by State itself, before Build, and a graph without states is
        // refused by Build.
        Assert.Throws<InvalidOperationException>(() => new FlowGraphBuilder("g").State("A", s => s.GoTo("Nowhere")).Build());
        Assert.Throws<ArgumentException>(() => new FlowGraphBuilder("g").State("A").State("A"));
        Assert.Throws<InvalidOperationException>(() => new FlowGraphBuilder("g").Build());
    }
}
