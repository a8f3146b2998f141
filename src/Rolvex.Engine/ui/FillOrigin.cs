namespace Rolvex.Engine;

/// <summary>
/// Where a fill starts: horizontal fills use <see cref="Left"/> or <see cref="Right"/>, vertical fills
/// <see cref="Bottom"/> or <see cref="Top"/>, radial fills the side from whose middle the sweep starts.
/// </summary>
public enum FillOrigin { Left, Right, Bottom, Top }
