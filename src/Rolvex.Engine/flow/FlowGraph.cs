namespace Rolvex.Engine;

/// <summary>
/// A state machine of flow states over a blackboard. Each <see cref="Tick"/> updates the current
/// state's actions, then tests its transitions in order and takes the first that holds. Events sent to the
/// graph are latched until the next test of transitions and then dropped.
/// </summary>
public sealed class FlowGraph
{
    readonly List<FlowState> states;
    List<FlowEvent> pending = new(), latched = new();
    bool initialised;

    internal FlowGraph(string name, Blackboard blackboard, List<FlowState> states, FlowState start)
    {
        Name = name;
        Blackboard = blackboard;
        this.states = states;
        StartState = start;
    }

    public string Name { get; }
    public Blackboard Blackboard { get; }
    public IReadOnlyList<FlowState> States => states;
    public FlowState StartState { get; }
    public FlowState CurrentState { get; private set; }
    public string CurrentStateName => CurrentState?.Name;
    public bool IsRunning { get; private set; }

    /// <summary>The frame time of the tick under way.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Raised when a state is entered, before its actions start.</summary>
    public event Action<FlowState> StateEntered;

    /// <summary>The events the transitions see during their test.</summary>
    public IReadOnlyList<FlowEvent> Events => latched;

    public FlowState FindState(string name) => states.Find(s => s.Name == name);

    /// <summary>Initialises the tasks (the first time) and enters the start state; a running graph starts over.</summary>
    public void Start()
    {
        Stop();
        if (!initialised)
        {
            initialised = true;
            foreach (var s in states)
            {
                foreach (var a in s.Actions) a.Initialise(this);
                foreach (var t in s.Transitions) t.Condition?.Initialise(this);
            }
        }
        IsRunning = true;
        pending.Clear();
        Enter(StartState);
    }

    /// <summary>Leaves the current state (its running action is stopped).</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        var s = CurrentState;
        CurrentState = null;
        s?.Exit();
        pending.Clear();
    }

    /// <summary>Runs one frame of the graph; <paramref name="deltaTime"/> is what actions see as the frame time.</summary>
    public void Tick(float deltaTime)
    {
        if (!IsRunning) return;
        DeltaTime = deltaTime;
        var s = CurrentState;
        int entry = s.Entries;
        s.Tick(this);
        if (IsCurrent(s, entry)) TestTransitions(s);
    }

    /// <summary>Latches an event for the next test of transitions; ignored while the graph is stopped.</summary>
    public void SendEvent(string name, string value)
    {
        if (IsRunning) pending.Add(new FlowEvent(name, value));
    }

    /// <summary>True when the latched events hold one of that name (and value, unless it is null).</summary>
    public bool ReceivedEvent(string name, string value = null)
    {
        foreach (var e in latched)
            if (e.Name == name && (value == null || e.Value == value)) return true;
        return false;
    }

    internal bool IsCurrent(FlowState s, int entry) => IsRunning && CurrentState == s && s.Entries == entry;

    void TestTransitions(FlowState s)
    {
        int entry = s.Entries;
        (latched, pending) = (pending, latched);
        try
        {
            bool finished = s.ActionsFinished;
            foreach (var t in s.Transitions)
            {
                if (!t.WhileRunning && !finished) continue;
                if (t.Condition != null && !t.Condition.Check()) continue;
                if (!IsCurrent(s, entry)) return;
                s.Exit();
                Enter(t.Target);
                return;
            }
        }
        finally { latched.Clear(); }
    }

    void Enter(FlowState s)
    {
        CurrentState = s;
        StateEntered?.Invoke(s);
        s.Enter(this);
    }

    public override string ToString() => $"{Name} ({CurrentStateName ?? "stopped"})";
}
