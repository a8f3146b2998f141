using System.Globalization;
using System.Numerics;

namespace Rolvex.JsonDtos;

/// <summary>A vector of the level records, rounded to thousandths when made from floats.</summary>
public struct SerializableVector3
{
    public double x;
    public double y;
    public double z;

    public SerializableVector3(float rX, float rY, float rZ)
    {
        x = Round(rX);
        y = Round(rY);
        z = Round(rZ);
    }

    public SerializableVector3(Vector3 v) : this(v.X, v.Y, v.Z) { }

    /// <summary>c × 1000 in single precision, widened, rounded half to even, divided in double.</summary>
    static double Round(float c)
    {
        float scaled = c * 1000f;
        return Math.Round((double)scaled, MidpointRounding.ToEven) / 1000.0;
    }

    public readonly Vector3 ToVector3() => new((float)x, (float)y, (float)z);

    public static implicit operator Vector3(SerializableVector3 v) => v.ToVector3();
    public static implicit operator SerializableVector3(Vector3 v) => new(v);

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "[{0}, {1}, {2}]", x, y, z);
}
