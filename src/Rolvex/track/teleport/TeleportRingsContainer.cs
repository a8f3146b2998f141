using Rolvex.Engine;

namespace Rolvex;

/// <summary>Marks the entry rings of a teleport; the views under its children animate when a marble enters.</summary>
public sealed class TeleportRingsContainer : Component
{
    public TeleportRingView[] rings = Array.Empty<TeleportRingView>();
}
