using System.Numerics;

namespace Rolvex;

/// <summary>A point of a lane axis with its travel direction, its up direction and its right-hand side.</summary>
public readonly record struct PathFrame(Vector3 Origin, Vector3 Tangent, Vector3 Up)
{
    public Vector3 Right => Vector3.Normalize(Vector3.Cross(Tangent, Up));

    /// <summary>A point of the cross-section: <paramref name="lateral"/> to the right, <paramref name="height"/> up.</summary>
    public Vector3 At(float lateral, float height) => Origin + Right * lateral + Up * height;

    /// <summary>Frame of a path that stays upright: up is the world vertical with the tangent's part removed.</summary>
    public static PathFrame Upright(Vector3 origin, Vector3 tangent)
    {
        var t = Vector3.Normalize(tangent);
        var up = Vector3.UnitY - Vector3.Dot(Vector3.UnitY, t) * t;
        return new PathFrame(origin, t, Vector3.Normalize(up));
    }
}
