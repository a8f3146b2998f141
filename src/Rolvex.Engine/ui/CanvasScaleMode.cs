namespace Rolvex.Engine;

/// <summary>How a canvas scales its reference resolution to the screen.</summary>
public enum CanvasScaleMode
{
    /// <summary>The smaller of the two ratios: the whole reference area stays on screen and one side gains room.</summary>
    Expand,
    MatchWidth,
    MatchHeight,
}
