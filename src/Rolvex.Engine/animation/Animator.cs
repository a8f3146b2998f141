namespace Rolvex.Engine;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on the object and its children: one current state
/// per layer, advanced every frame by <see cref="Time.DeltaTime"/> (or the unscaled time), with int and bool
/// parameters driving transitions and clip events raised once per pass. A disabled animator stands still.
/// </summary>
public sealed class Animator : Component
{
    sealed class Layer
    {
        public AnimatorState State;
        public double Time; // normalised
        public int Generation;
    }

    const int MaxLoopsPerStep = 100;

    AnimatorController controller;
    Layer[] layers = Array.Empty<Layer>();
    readonly Dictionary<string, int> ints = new();
    readonly Dictionary<string, bool> bools = new();
    readonly Dictionary<string, Action> eventHandlers = new();
    readonly Dictionary<AnimationClip, TrackBinding[]> bindings = new();

    public AnimatorController Controller
    {
        get => controller;
        set { controller = value; layers = Array.Empty<Layer>(); bindings.Clear(); }
    }

    /// <summary>Advance with the unscaled frame time (animations that run while the game is slowed or paused).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Raised with the event's name whenever playback passes a clip event.</summary>
    public event Action<string> EventRaised;

    /// <summary>Calls <paramref name="callback"/> whenever playback passes the event named <paramref name="name"/>.</summary>
    public void OnEvent(string name, Action callback)
    {
        eventHandlers.TryGetValue(name, out var existing);
        eventHandlers[name] = existing + callback;
    }

    public void SetInteger(string name, int value) => ints[name] = value;
    public int GetInteger(string name) => ints.TryGetValue(name, out var v) ? v : 0;
    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    /// <summary>
    /// Plays a state of a layer from a normalised time (its integer part counts loops). Without a time the
    /// state continues where it is when it is already current, and starts from 0 otherwise.
    /// </summary>
    public void Play(string state, int layer = 0, float normalizedTime = float.NegativeInfinity)
    {
        EnsureLayers();
        var s = controller?.GetState(state, layer);
        if (s == null) { Log.Warning($"Animator on '{Name}': no state '{state}' on layer {layer}"); return; }
        var l = layers[layer];
        double t = float.IsNegativeInfinity(normalizedTime) ? (l.State == s ? l.Time : 0.0) : float.IsNaN(normalizedTime) ? 0.0 : normalizedTime;
        Enter(l, s, t);
    }

    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        EnsureLayers();
        if (layer < 0 || layer >= layers.Length || layers[layer].State == null) return default;
        var l = layers[layer];
        return new AnimatorStateInfo(l.State.Name, (float)l.Time, l.State.Length, l.State.Loop);
    }

    public override void Update() => Step(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    void Step(float dt)
    {
        EnsureLayers();
        foreach (var l in layers)
        {
            if (l.State == null) continue;
            double len = l.State.Length;
            double from = l.Time;
            double to = len > 0 ? from + dt / len : dt > 0 ? Math.Max(from, 1.0) : from;
            l.Time = to;
            int generation = l.Generation;
            if (len > 0 && RaiseEvents(l, from, to, generation)) continue;
            var next = FindTransition(l.State, from, to);
            if (next != null) Enter(l, next, 0.0);
            else Apply(l);
        }
    }

    /// <summary>Raises the events passed between two normalised times; true when a handler changed the state.</summary>
    bool RaiseEvents(Layer l, double from, double to, int generation)
    {
        var clip = l.State.Clip;
        if (clip == null || clip.Events.Count == 0 || to <= from) return false;
        double len = clip.Length;
        long first = clip.Loop ? (long)Math.Floor(from) : 0;
        long last = clip.Loop ? Math.Min((long)Math.Floor(to), first + MaxLoopsPerStep) : 0;
        for (long loop = first; loop <= last; loop++)
            foreach (var e in clip.Events)
            {
                double at = loop + e.Time / len;
                if (at < from || at >= to) continue;
                Raise(e.Name);
                if (l.Generation != generation) return true;
            }
        return false;
    }

    void Raise(string name)
    {
        try
        {
            EventRaised?.Invoke(name);
            if (eventHandlers.TryGetValue(name, out var handler)) handler?.Invoke();
        }
        catch (Exception e) { Log.Error($"{this}: animation event '{name}': {e}"); }
    }

    AnimatorState FindTransition(AnimatorState state, double from, double to)
    {
        bool ended = state.Loop && state.Length > 0 ? Math.Floor(to) > Math.Floor(from) : from < 1.0 && to >= 1.0;
        foreach (var t in state.Transitions)
        {
            if (t.AtEnd && !ended) continue;
            if (!t.Conditions.All(Holds)) continue;
            var target = FindState(t.To, state);
            if (target != null) return target;
        }
        return null;
    }

    bool Holds(AnimatorCondition c) => c.IsBool ? GetBool(c.Parameter) == (c.Value != 0) : GetInteger(c.Parameter) == c.Value;

    AnimatorState FindState(string name, AnimatorState from)
    {
        for (int i = 0; i < controller.LayerCount; i++)
            if (controller.States(i).Contains(from)) return controller.GetState(name, i);
        return null;
    }

    void Enter(Layer l, AnimatorState state, double time)
    {
        l.State = state;
        l.Time = time;
        l.Generation++;
        if (IsActiveAndEnabled) Apply(l);
    }

    void Apply(Layer l)
    {
        var clip = l.State.Clip;
        if (clip == null || clip.Tracks.Count == 0) return;
        float len = clip.Length;
        double n = clip.Loop ? l.Time - Math.Floor(l.Time) : Math.Clamp(l.Time, 0.0, 1.0);
        float time = (float)(n * len);
        if (!bindings.TryGetValue(clip, out var bound))
            bindings[clip] = bound = clip.Tracks.Select(t => new TrackBinding(t)).ToArray();
        foreach (var b in bound) b.Apply(GameObject, time);
    }

    /// <summary>Builds the layers for the controller, each in its first state at time 0.</summary>
    void EnsureLayers()
    {
        if (controller == null || layers.Length == controller.LayerCount) return;
        var built = new Layer[controller.LayerCount];
        for (int i = 0; i < built.Length; i++)
        {
            built[i] = i < layers.Length ? layers[i] : new Layer();
            if (built[i].State == null && controller.States(i).Count > 0) built[i].State = controller.States(i)[0];
        }
        layers = built;
    }
}
