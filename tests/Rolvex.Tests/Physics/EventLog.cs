/*
 * Keeps the callbacks in the order they arrive, so that a test can add the component, step the
 * world and then compare what was heard.
 */
using Rolvex.Engine;

namespace Rolvex.Tests.Physics;

/// <summary>Records the contact and trigger callbacks its object receives.</summary>
public sealed class EventLog : Component
{
    /// <summary>
    /// Holds the Collision objects themselves; tests read their points after later steps have run.
    /// </summary>
    public readonly List<(string Phase, Collision Collision)> Contacts = new();
    public readonly List<(string Phase, Component Other)> Triggers = new();

    public override void OnCollisionEnter(object contact) => Contacts.Add(("enter", (Collision)contact));
    public override void OnCollisionStay(object contact) => Contacts.Add(("stay", (Collision)contact));
    public override void OnCollisionExit(object contact) => Contacts.Add(("exit", (Collision)contact));
    public override void OnTriggerEnter(Component other) => Triggers.Add(("enter", other));
    public override void OnTriggerStay(Component other) => Triggers.Add(("stay", other));
    public override void OnTriggerExit(Component other) => Triggers.Add(("exit", other));

    /// <summary>The phases with repeats collapsed, e.g. "enter stay exit".</summary>
    public static string Sequence(IEnumerable<string> phases)
    {
        var parts = new List<string>();
        // Only neighbouring repeats are dropped: enter, stay, stay, exit, enter gives "enter stay
        // exit enter", so a second contact still shows.
        foreach (var p in phases) if (parts.Count == 0 || parts[^1] != p) parts.Add(p);
        return string.Join(" ", parts);
    }
}
