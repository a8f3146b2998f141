namespace Rolvex.Engine;

/// <summary>
/// An action of a flow state. It runs from <see cref="OnExecute"/> until it calls <see cref="EndAction"/>
/// (in the execute step, in an update, or later from a callback); while it runs, <see cref="OnUpdate"/> is
/// called once a frame from the frame after it started. When its state is left first, <see cref="OnStop"/>
/// is called and a later end is ignored.
/// </summary>
public abstract class FlowAction : FlowTask
{
    public bool IsRunning { get; private set; }

    /// <summary>How the last run ended (true for success).</summary>
    public bool Succeeded { get; private set; }

    protected virtual void OnExecute() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnStop() { }

    /// <summary>Ends the action; ignored when it is not running (for example after its state was left).</summary>
    public void EndAction(bool success = true)
    {
        if (!IsRunning) return;
        IsRunning = false;
        Succeeded = success;
    }

    internal void Execute()
    {
        IsRunning = true;
        Succeeded = false;
        if (InitError != null || !Guard(OnExecute)) EndAction(false);
    }

    internal void Update()
    {
        if (IsRunning && !Guard(OnUpdate)) EndAction(false);
    }

    internal void Interrupt()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Guard(OnStop);
    }
}
