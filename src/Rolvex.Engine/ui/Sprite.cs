/*
 * Ties a texture to a texel rectangle that stays fixed after construction; the FromCell overloads
 * work that rectangle out from a grid position and check it against the atlas before constructing.
 */
using System.Numerics;

namespace Rolvex.Engine;

/// <summary>A region of a texture (in texels, row 0 at the top) drawn by images.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, RectF source, string name = null)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Source = source;
        Name = name ?? texture.Name;
    }

    /// <summary>The whole texture.</summary>
    public Sprite(Texture texture) : this(texture, new RectF(0, 0, texture.Width, texture.Height)) { }

    public string Name { get; }
    public Texture Texture { get; }
    public RectF Source { get; }
    public Vector2 Size => new(Source.Width, Source.Height);

    /// <summary>One cell of an atlas cut into square cells of <paramref name="cellSize"/> texels.</summary>
    public static Sprite FromCell(Texture atlas, int cellSize, int column, int row, string name = null) =>
        FromCell(atlas, cellSize, cellSize, column, row, name);

    public static Sprite FromCell(Texture atlas, int cellWidth, int cellHeight, int column, int row, string name = null)
    {
        if (cellWidth <= 0 || cellHeight <= 0) throw new ArgumentOutOfRangeException(nameof(cellWidth), "cell size must be positive");
        // Cells count from 0 at the top left: with 32 by 16 cells, column 2, row 1 starts at (64,
        // 16) and just fits a 96 by 32 atlas.
        var r = new RectF(column * cellWidth, row * cellHeight, cellWidth, cellHeight);
        // Negative indices need their own test, since they would pass the upper bounds; a cell
        // only partly inside the atlas is refused too.
        if (column < 0 || row < 0 || r.X + r.Width > atlas.Width || r.Y + r.Height > atlas.Height)
            throw new ArgumentOutOfRangeException(nameof(column), $"cell ({column}, {row}) lies outside the atlas '{atlas.Name}'");
        return new Sprite(atlas, r, name);
    }

    public override string ToString() => Name;
}
