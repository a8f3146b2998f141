namespace Rolvex.Engine;

/// <summary>
/// A condition of a flow transition. <see cref="OnCheck"/> answers when the transition is tested; a
/// callback may instead report a result once with <see cref="ReportResult"/>, which the next test returns.
/// Reports are taken only while the condition's state is the current one.
/// </summary>
public abstract class FlowCondition : FlowTask
{
    bool? reported;

    /// <summary>True while the state whose transition holds this condition is current.</summary>
    public bool IsActive { get; private set; }

    protected virtual bool OnCheck() => false;

    /// <summary>Makes the next test of the condition return <paramref name="result"/>.</summary>
    public void ReportResult(bool result = true)
    {
        if (IsActive) reported = result;
    }

    /// <summary>Tests the condition: a reported result first (once), else <see cref="OnCheck"/>.</summary>
    public bool Check()
    {
        if (InitError != null) return false;
        if (reported.HasValue)
        {
            bool r = reported.Value;
            reported = null;
            return r;
        }
        bool result = false;
        Guard(() => result = OnCheck());
        return result;
    }

    internal virtual void SetActive(bool active)
    {
        IsActive = active;
        reported = null;
    }
}
