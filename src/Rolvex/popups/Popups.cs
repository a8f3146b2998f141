using Rolvex.Engine;

namespace Rolvex.Dialogs;

/// <summary>The popup queue by priority: the head is shown, the others wait.</summary>
public static class Popups
{
    static readonly Dictionary<Type, BasePopup> popups = new();
    static readonly List<(BasePopup popup, PopupPriority priority)> queue = new();

    static Popups() { EngineLoop.Resetting += Reset; }

    /// <summary>The popup object of a type, created on first use.</summary>
    public static T Get<T>() where T : BasePopup, new()
    {
        if (!popups.TryGetValue(typeof(T), out var p)) popups[typeof(T)] = p = new T();
        return (T)p;
    }

    internal static void Enqueue(BasePopup popup, PopupPriority priority, Action onClosed)
    {
        popup.onClosed = onClosed;
        int at = queue.FindIndex(e => e.priority < priority);
        var head = queue.Count > 0 ? queue[0].popup : null;
        queue.Insert(at < 0 ? queue.Count : Math.Max(at, head != null ? 1 : 0), (popup, priority));
        ShowHead();
    }

    internal static void Remove(BasePopup popup)
    {
        popup.visible = false;
        queue.RemoveAll(e => e.popup == popup);
        ShowHead();
    }

    static void ShowHead()
    {
        if (queue.Count == 0 || queue[0].popup.visible) return;
        queue[0].popup.visible = true;
        queue[0].popup.OnShown();
    }

    /// <summary>Hides every entry of the type without its completion action and removes it from the queue.</summary>
    public static void ClearAllPopupsOfType<T>() where T : BasePopup
    {
        foreach (var e in queue.Where(e => e.popup is T).ToList()) { e.popup.visible = false; e.popup.onClosed = null; }
        queue.RemoveAll(e => e.popup is T);
        ShowHead();
    }

    public static bool IsPopupTypeShown<T>() where T : BasePopup => queue.Count > 0 && queue[0].popup is T;
    public static bool isThereAnyPopupShown => queue.Count > 0;

    static void Reset() { popups.Clear(); queue.Clear(); }
}
