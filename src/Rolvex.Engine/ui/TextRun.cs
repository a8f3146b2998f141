namespace Rolvex.Engine;

/// <summary>A piece of text in one style.</summary>
public readonly record struct TextRun(string Text, ColorF Color, bool Bold);
