namespace Rolvex.Engine;

internal sealed partial class PhysicsWorld
{
    static PhysicsWorld isolated;

    /// <summary>A world apart from the engine's: it is used only inside <see cref="RunAsCurrent"/> and dropped by <see cref="DropIsolated"/>.</summary>
    internal static PhysicsWorld NewIsolated() => new();

    /// <summary>
    /// Runs <paramref name="body"/> with this world in place of the engine's: the physics components enabled or
    /// disabled and the queries and steps made meanwhile use it; the engine's world is neither created nor touched.
    /// </summary>
    internal void RunAsCurrent(Action body)
    {
        if (this == current) { body(); return; }
        var previous = isolated;
        isolated = this;
        try { body(); }
        finally { isolated = previous; }
    }

    internal void DropIsolated()
    {
        if (this == current || disposed) return;
        disposed = true;
        world.Dispose();
    }
}
