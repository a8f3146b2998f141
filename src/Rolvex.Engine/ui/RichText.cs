using System.Globalization;
using System.Text;

namespace Rolvex.Engine;

/// <summary>
/// Splits text into styled runs after the tags &lt;color=...&gt;...&lt;/color&gt; (a value with or without
/// quotes: #RRGGBB, #RRGGBBAA or a colour name) and &lt;b&gt;...&lt;/b&gt;. Tags nest; anything else,
/// including a malformed or unknown tag, is literal text.
/// </summary>
public static class RichText
{
    static readonly Dictionary<string, ColorF> names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Hex(0x000000), ["white"] = Hex(0xFFFFFF), ["red"] = Hex(0xFF0000), ["green"] = Hex(0x008000),
        ["blue"] = Hex(0x0000FF), ["yellow"] = Hex(0xFFFF00), ["cyan"] = Hex(0x00FFFF), ["aqua"] = Hex(0x00FFFF),
        ["magenta"] = Hex(0xFF00FF), ["fuchsia"] = Hex(0xFF00FF), ["purple"] = Hex(0x800080), ["orange"] = Hex(0xFFA500),
        ["brown"] = Hex(0xA52A2A), ["grey"] = Hex(0x808080), ["gray"] = Hex(0x808080), ["silver"] = Hex(0xC0C0C0),
        ["lime"] = Hex(0x00FF00), ["maroon"] = Hex(0x800000), ["navy"] = Hex(0x000080), ["olive"] = Hex(0x808000),
        ["teal"] = Hex(0x008080), ["darkblue"] = Hex(0x0000A0), ["lightblue"] = Hex(0xADD8E6),
    };

    static ColorF Hex(int rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);

    /// <summary>
    /// The runs of <paramref name="text"/> in the default style; with <paramref name="enabled"/> off the
    /// whole text is one run, tags included. Adjacent pieces of the same style are merged; empty runs are dropped.
    /// </summary>
    public static List<TextRun> Parse(string text, ColorF color, bool bold = false, bool enabled = true)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        if (!enabled) { runs.Add(new TextRun(text, color, bold)); return runs; }

        var colors = new Stack<ColorF>();
        int boldDepth = 0;
        var piece = new StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, out int end, out var tag, out var value)
                && Applies(tag, value, colors.Count, boldDepth, out var tagColor))
            {
                Flush(runs, piece, colors.Count > 0 ? colors.Peek() : color, boldDepth > 0 || bold);
                switch (tag)
                {
                    case "b": boldDepth++; break;
                    case "/b": boldDepth--; break;
                    case "color": colors.Push(tagColor with { A = tagColor.A * color.A }); break;
                    default: colors.Pop(); break;
                }
                i = end;
                continue;
            }
            piece.Append(text[i]);
            i++;
        }
        Flush(runs, piece, colors.Count > 0 ? colors.Peek() : color, boldDepth > 0 || bold);
        return runs;
    }

    /// <summary>Whether a tag takes effect; a closing tag without its opening one is literal text.</summary>
    static bool Applies(string tag, string value, int colorDepth, int boldDepth, out ColorF color)
    {
        color = default;
        return tag switch
        {
            "b" => value == null,
            "/b" => value == null && boldDepth > 0,
            "color" => TryColor(value, out color),
            "/color" => value == null && colorDepth > 0,
            _ => false,
        };
    }

    static void Flush(List<TextRun> runs, StringBuilder piece, ColorF color, bool bold)
    {
        if (piece.Length == 0) return;
        var text = piece.ToString();
        piece.Clear();
        if (runs.Count > 0 && runs[^1].Color == color && runs[^1].Bold == bold)
            runs[^1] = runs[^1] with { Text = runs[^1].Text + text };
        else runs.Add(new TextRun(text, color, bold));
    }

    /// <summary>Reads a tag "&lt;name&gt;" or "&lt;name=value&gt;" at <paramref name="start"/>.</summary>
    static bool TryTag(string text, int start, out int end, out string tag, out string value)
    {
        end = 0; tag = null; value = null;
        int close = text.IndexOf('>', start + 1);
        if (close < 0) return false;
        var body = text.Substring(start + 1, close - start - 1);
        int eq = body.IndexOf('=');
        tag = (eq < 0 ? body : body[..eq]).ToLowerInvariant();
        if (eq >= 0)
        {
            value = body[(eq + 1)..];
            if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        }
        end = close + 1;
        return tag.Length > 0;
    }

    /// <summary>Parses "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
    public static bool TryColor(string value, out ColorF color)
    {
        color = default;
        if (string.IsNullOrEmpty(value)) return false;
        if (value[0] != '#') return names.TryGetValue(value, out color);
        var hex = value[1..];
        if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
            return false;
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        color = new ColorF(((v >> 24) & 255) / 255f, ((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f);
        return true;
    }
}
