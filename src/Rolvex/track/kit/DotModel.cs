using System.Numerics;

namespace Rolvex;

/// <summary>A guide-dot model: its name ("&lt;base&gt;_Dots") and its dots in block-local order.</summary>
public sealed record DotModel(string name, Vector3[] dots);
