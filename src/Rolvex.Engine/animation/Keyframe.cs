using System.Numerics;

namespace Rolvex.Engine;

/// <summary>A value at a time (seconds) of a clip; single floats use <c>Value.X</c>.</summary>
public readonly record struct Keyframe(float Time, Vector3 Value);
