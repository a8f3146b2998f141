using System.Numerics;

namespace Rolvex.Engine;

/// <summary>A run placed on a line: its left edge from the line's start and its width, in pixels.</summary>
public readonly record struct PlacedRun(TextRun Run, float X, float Width);

/// <summary>One laid-out line of text.</summary>
public sealed class TextLine
{
    public List<PlacedRun> Runs { get; } = new();
    public float Width { get; internal set; }
}

/// <summary>Breaks styled runs into lines: at every "\n", and, when wrapping, between words that would overflow.</summary>
public static class TextLayout
{
    /// <summary>
    /// Lays runs out at a pixel size; <paramref name="maxWidth"/> is the wrapping width (infinite for none).
    /// <paramref name="measure"/> gives the width and height in pixels of a string at a size, bold or not.
    /// A word wider than the whole line stays on a line of its own. Spaces at a wrap are dropped.
    /// </summary>
    public static List<TextLine> Layout(IReadOnlyList<TextRun> runs, float size, float maxWidth, Func<string, float, bool, Vector2> measure)
    {
        var lines = new List<TextLine>();
        var pieces = new List<PlacedRun>();
        float x = 0f;
        bool wrapped = false;

        void EndLine()
        {
            while (pieces.Count > 0 && string.IsNullOrWhiteSpace(pieces[^1].Run.Text)) pieces.RemoveAt(pieces.Count - 1);
            lines.Add(Merge(pieces));
            pieces.Clear();
            x = 0f;
        }

        foreach (var run in runs)
        {
            var parts = run.Text.Replace("\r", "").Split('\n');
            for (int p = 0; p < parts.Length; p++)
            {
                if (p > 0) { EndLine(); wrapped = false; }
                foreach (var token in Tokens(parts[p]))
                {
                    bool space = token[0] == ' ';
                    if (space && wrapped && pieces.Count == 0) continue;
                    float w = measure(token, size, run.Bold).X;
                    if (!space && pieces.Count > 0 && x + w > maxWidth)
                    {
                        EndLine();
                        wrapped = true;
                    }
                    pieces.Add(new PlacedRun(run with { Text = token }, x, w));
                    x += w;
                }
            }
        }
        EndLine();
        return lines;
    }

    /// <summary>Words and runs of spaces, in order.</summary>
    static IEnumerable<string> Tokens(string s)
    {
        int i = 0;
        while (i < s.Length)
        {
            int j = i;
            bool space = s[i] == ' ';
            while (j < s.Length && (s[j] == ' ') == space) j++;
            yield return s[i..j];
            i = j;
        }
    }

    /// <summary>Joins adjacent pieces of one style.</summary>
    static TextLine Merge(List<PlacedRun> pieces)
    {
        var line = new TextLine();
        foreach (var p in pieces)
        {
            var runs = line.Runs;
            if (runs.Count > 0 && runs[^1].Run.Color == p.Run.Color && runs[^1].Run.Bold == p.Run.Bold)
            {
                var last = runs[^1];
                runs[^1] = new PlacedRun(last.Run with { Text = last.Run.Text + p.Run.Text }, last.X, last.Width + p.Width);
            }
            else runs.Add(p);
            line.Width = p.X + p.Width;
        }
        return line;
    }
}
