using System.Numerics;

namespace Rolvex.Engine;

/// <summary>
/// A translucent fill over the whole screen taken into the colours drawn under it: each colour c becomes
/// c × <see cref="Scale"/> + <see cref="Offset"/>, what blending the fill over it would give. The map keeps mixes
/// (it is affine), so a drawing blended over mapped pixels with its own colour mapped lands where it would have,
/// and the fill itself need not be drawn.
/// </summary>
internal readonly record struct ScreenDim(Vector3 Offset, float Scale)
{
    public static readonly ScreenDim None = new(Vector3.Zero, 1f);

    /// <summary>The map of a fill of <paramref name="fill"/> (blended by its alpha) over a colour.</summary>
    public static ScreenDim Of(ColorF fill) => new(new Vector3(fill.R, fill.G, fill.B) * fill.A, 1f - fill.A);

    public bool IsNone => Scale == 1f && Offset == Vector3.Zero;

    /// <summary>The colour as it shows under the fill (alpha kept).</summary>
    public ColorF Map(ColorF c) => new(c.R * Scale + Offset.X, c.G * Scale + Offset.Y, c.B * Scale + Offset.Z, c.A);

    /// <summary>The map as the shaders' uniform: the offset in xyz, the scale in w.</summary>
    public Vector4 Uniform => new(Offset, Scale);
}
