namespace Rolvex.Engine;

/// <summary>Callbacks a stand-in delivers later, on one of its ticks: never inside the call that caused them.</summary>
internal sealed class DeferredCalls
{
    readonly List<(double Due, Action Call)> calls = new();
    double now;

    public int Count => calls.Count;

    /// <summary>Runs <paramref name="call"/> on the first tick at least <paramref name="seconds"/> from now (0: the next tick).</summary>
    public void After(float seconds, Action call) => calls.Add((now + Math.Max(0f, seconds), call));

    public void NextTick(Action call) => After(0f, call);

    public void Tick(float dt)
    {
        now += dt;
        List<Action> due = null; // made only on ticks that run something
        for (int i = 0; i < calls.Count; i++)
        {
            if (calls[i].Due > now) continue;
            (due ??= new()).Add(calls[i].Call);
            calls.RemoveAt(i--);
        }
        if (due == null) return;
        foreach (var call in due)
        {
            try { call(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
