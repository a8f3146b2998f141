using Rolvex.Engine;

namespace Rolvex.Fx;

/// <summary>A marker the scene's authors place on water; it does nothing when the game runs.</summary>
public sealed class ShowWaterInEditor : Component { }
