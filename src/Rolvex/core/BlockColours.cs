using System.Numerics;

namespace Rolvex.Core;

/// <summary>
/// The colour atlas's layout: the palette corner, the texel of each block colour (by its ordinal: Blue 0 … Cream 14)
/// and the 16-texel cells counted from the atlas's far corner.
/// </summary>
public static class BlockColours
{
    public const int ATLAS_SIZE = 1024;
    public const int CELL_SIZE = 16;
    /// <summary>The palette corner: u below 216/1024 and v below 126/1024.</summary>
    public const float PALETTE_MAX_U = 216f / ATLAS_SIZE, PALETTE_MAX_V = 126f / ATLAS_SIZE;

    /// <summary>The block colours' names in ordinal order.</summary>
    static readonly string[] Names = Enum.GetNames<Block.BlockColour>();

    static readonly (int u, int v)[] Texels =
    {
        (34, 95), (34, 32), (178, 95), (106, 32), (178, 32), (106, 95), (0, 0), (0, 0),
        (638, 32), (638, 95), (568, 32), (568, 95), (708, 95), (708, 32), (262, 88),
    };

    public static int Count => Names.Length;

    public static string NameOf(int colour) => colour >= 0 && colour < Names.Length ? Names[colour] : colour.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The ordinal of a colour name in any letter case, or -1.</summary>
    public static int Parse(string name)
    {
        for (int i = 0; i < Names.Length; i++)
            if (string.Equals(Names[i], name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    /// <summary>The texel (U, V) of a colour; (0, 0) for any value outside the table.</summary>
    public static (int u, int v) TexelOf(int colour) => colour >= 0 && colour < Texels.Length ? Texels[colour] : (0, 0);

    /// <summary>The texture coordinate of a colour's texel.</summary>
    public static Vector2 UVOf(int colour)
    {
        var (u, v) = TexelOf(colour);
        return new Vector2(u / (float)ATLAS_SIZE, v / (float)ATLAS_SIZE);
    }

    /// <summary>The centre of the cell (column, row) counted from the far corner.</summary>
    public static Vector2 CellUV(int column, int row) =>
        new((ATLAS_SIZE - (CELL_SIZE * column + 8)) / (float)ATLAS_SIZE, (ATLAS_SIZE - (CELL_SIZE * row + 8)) / (float)ATLAS_SIZE);

    public static bool IsInsidePalette(Vector2 uv) => uv.X < PALETTE_MAX_U && uv.Y < PALETTE_MAX_V;
}
