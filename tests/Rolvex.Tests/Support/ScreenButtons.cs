using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Tests.Support;

/// <summary>
/// The buttons on screen that a tap would click now, found by the engine's own hit test (so one under a modal
/// backdrop or another element does not count), each with a point to tap and a readable name.
/// </summary>
public static class ScreenButtons
{
    /// <summary>A button a tap at <see cref="At"/> clicks; <see cref="Name"/> is its popup (or canvas), its path and its text.</summary>
    public readonly record struct Shown(GameObject Target, Vector2 At, string Name, string Text);

    /// <summary>The tappable buttons; a modal backdrop is not a button.</summary>
    public static List<Shown> Tappable() =>
        EventSystem.TapTargets()
            .Where(t => t.Target.GetComponent<ModalBackdrop>() == null)
            .Select(t => new Shown(t.Target, t.At, NameOf(t.Target), TextOf(t.Target)))
            .ToList();

    /// <summary>"Owner: A/B/C 'TEXT'": the nearest popup or canvas above the object, the names below it (at most three), the first text inside.</summary>
    public static string NameOf(GameObject go)
    {
        var names = new List<string>();
        string owner = "?";
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var popup = t.GameObject.GetComponent<global::Rolvex.Dialogs.BasePopup>();
            if (popup != null) { owner = popup.GetType().Name; break; }
            if (t.GameObject.GetComponent<Canvas>() != null) { owner = t.GameObject.Name; break; }
            names.Insert(0, t.GameObject.Name);
        }
        if (names.Count > 3) names.RemoveRange(0, names.Count - 3);
        var text = TextOf(go);
        return owner + ": " + string.Join("/", names) + (text == null ? "" : " '" + text + "'");
    }

    /// <summary>The first text inside the object, on one line; null without one.</summary>
    public static string TextOf(GameObject go)
    {
        var text = go.GetComponentInChildren<Label>()?.Text;
        return string.IsNullOrWhiteSpace(text) ? null : text.Replace('\n', ' ').Trim();
    }
}
