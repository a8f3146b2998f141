/*
 * Stands in for a real drawing surface so that tests can inspect what the UI pass drew. Render
 * makes a new recorder and runs the pass on it; each drawing or clip call appends a record to
 * Calls in order, and Of picks out one kind.
 */
using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Tests.UI;

/// <summary>An <see cref="IDraw2D"/> that records every call; text is measured at half the size per character.</summary>
public sealed class RecordingDraw2D : IDraw2D
{
    public abstract record Call;
    public sealed record Fill(RectF Rect, ColorF Color) : Call;
    public sealed record Tex(Texture Texture, RectF Source, RectF Dest, ColorF Tint) : Call;
    /// <summary>
    /// Plain and textured triangles share this record; Textured tells them apart, and the texture
    /// and its coordinates aren't kept.
    /// </summary>
    public sealed record Tri(Vector2 A, Vector2 B, Vector2 C, ColorF Color, bool Textured) : Call;
    public sealed record Text(string Value, Vector2 Position, float Size, ColorF Color, bool Bold) : Call;
    /// <summary>
    /// A null Rect marks the end of a clip, a value its start.
    /// </summary>
    public sealed record Clip(RectF? Rect) : Call;

    public List<Call> Calls { get; } = new();
    public int ScreenWidth => Screen.Width;
    public int ScreenHeight => Screen.Height;

    public IEnumerable<T> Of<T>() where T : Call => Calls.OfType<T>();

    public void FillRect(RectF rect, ColorF color) => Calls.Add(new Fill(rect, color));
    /// <summary>
    /// Pivot and rotation aren't recorded, so a rotated image looks the same here as an upright
    /// one.
    /// </summary>
    public void DrawTexture(Texture texture, RectF source, RectF dest, Vector2 pivot, float rotationDegrees, ColorF tint) =>
        Calls.Add(new Tex(texture, source, dest, tint));
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, ColorF color) => Calls.Add(new Tri(a, b, c, color, false));
    public void DrawTexturedTriangle(Texture texture, Vector2 a, Vector2 ua, Vector2 b, Vector2 ub, Vector2 c, Vector2 uc, ColorF tint) =>
        Calls.Add(new Tri(a, b, c, tint, true));
    public void DrawText(string text, Vector2 position, float size, ColorF color, bool bold) => Calls.Add(new Text(text, position, size, color, bold));
    /// <summary>
    /// The width depends only on length and size, and bold changes nothing: "abcd" at size 20 is 40
    /// wide and 20 high.
    /// </summary>
    public Vector2 MeasureText(string text, float size, bool bold) => new(text.Length * size * 0.5f, size);
    public void PushClip(RectF rect) => Calls.Add(new Clip(rect));
    public void PopClip() => Calls.Add(new Clip(null));

    /// <summary>Draws the UI pass into a fresh recording.</summary>
    public static RecordingDraw2D Render()
    {
        var d = new RecordingDraw2D();
        RenderHooks.RunUiPass(d);
        return d;
    }
}
