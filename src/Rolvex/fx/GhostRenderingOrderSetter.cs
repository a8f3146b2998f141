namespace Rolvex.Fx;

/// <summary>The render-queue setter of the ghost look's objects; it behaves as <see cref="RenderingOrderSetter"/>.</summary>
public sealed class GhostRenderingOrderSetter : RenderingOrderSetter { }
