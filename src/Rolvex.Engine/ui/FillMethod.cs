namespace Rolvex.Engine;

/// <summary>How much of an image is shown, after <see cref="Image.FillAmount"/>.</summary>
public enum FillMethod { None, Horizontal, Vertical, Radial360 }
