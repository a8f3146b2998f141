namespace Rolvex.Dialogs;

/// <summary>One queued popup request: the popup type, its priority, whether it gives way for good, its completion and its parameters.</summary>
public sealed class PopupTask
{
    public Type Type { get; set; }
    public PopupPriority Priority { get; set; }
    public bool AutoDismiss { get; set; }
    public List<Action> CompletionActions { get; set; } = new();
    public Dictionary<string, object> SavedParams { get; set; } = new();

    /// <summary>The value under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent; a value of another type is an invalid cast.</summary>
    public T GetParam<T>(string key, T defaultValue)
    {
        if (SavedParams == null || !SavedParams.TryGetValue(key, out var value)) return defaultValue;
        if (value == null)
        {
            if (default(T) != null) throw new InvalidCastException($"popup parameter '{key}' is empty but {typeof(T).Name} was asked");
            return default;
        }
        return (T)value;
    }

    public override string ToString() => Type?.Name ?? "?";
}
