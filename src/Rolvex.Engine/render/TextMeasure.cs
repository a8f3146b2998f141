using System.Numerics;

namespace Rolvex.Engine;

/// <summary>Text size as both backends lay it out: lines split at '\n', one font size apart.</summary>
internal static class TextMeasure
{
    public static Vector2 Measure(string text, float size, Func<string, float> lineWidth)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, size);
        float width = 0;
        int lines = 0;
        foreach (var line in text.Split('\n'))
        {
            width = Math.Max(width, lineWidth(line));
            lines++;
        }
        return new Vector2(width, lines * size);
    }
}
