namespace Rolvex.Engine;

/// <summary>The UI fonts under content/fonts and how they are rasterised.</summary>
internal static class FontFiles
{
    public const string Regular = "DejaVuSans.ttf";
    public const string Bold = "DejaVuSans-Bold.ttf";
    /// <summary>Glyphs are rasterised at this pixel height and drawn scaled.</summary>
    public const int BaseSize = 64;
    /// <summary>Stands in for a character outside <see cref="Codepoints"/>.</summary>
    public const int Fallback = '?';

    /// <summary>The characters loaded: Latin-1 from the space on.</summary>
    public static readonly int[] Codepoints = Enumerable.Range(32, 256 - 32).ToArray();

    public static string PathOf(bool bold) => Path.Combine(AppPaths.ContentDir, "fonts", bold ? Bold : Regular);

    public static bool IsLoaded(int codepoint) => codepoint is >= 32 and < 256;
}
