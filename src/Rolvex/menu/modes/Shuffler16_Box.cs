using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.Menu;

/// <summary>A box of the level-number station: four digit wheels turned a tenth of a turn per digit, and a coloured face.</summary>
public sealed class Shuffler16_Box : Component
{
    public Transform[] digits = new Transform[4];
    public MeshRenderer colorMesh;
    public int _number;

    /// <summary>The four digits shown for a value (at most 9999, leading zeros).</summary>
    public static int[] Digits(int value)
    {
        int v = Math.Clamp(value, 0, 9999);
        return new[] { v / 1000, v / 100 % 10, v / 10 % 10, v % 10 };
    }

    public void setNumber(int value)
    {
        _number = value;
        var d = Digits(value);
        for (int i = 0; i < digits.Length && i < d.Length; i++)
            if (digits[i] != null) digits[i].LocalRotation = MathUtil.Euler(new Vector3(-36f * d[i], 0, 0));
    }

    public void setColour(Block.BlockColour colour) { if (colorMesh != null) SharedAssets.setUVColour(colorMesh, (int)colour); }
    public void setColour(int col, int row) { if (colorMesh != null) SharedAssets.setUVColour(colorMesh, col, row); }
}
