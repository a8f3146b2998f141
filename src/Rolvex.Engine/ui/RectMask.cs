namespace Rolvex.Engine;

/// <summary>Clips the drawing and the pointer hits of the subtree to the object's rectangle.</summary>
public sealed class RectMask : Component { }
