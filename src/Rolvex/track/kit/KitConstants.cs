using System.Numerics;

namespace Rolvex;

/// <summary>Measures shared by every piece of the block kit (scene units are metres).</summary>
public static class KitConstants
{
    /// <summary>Radius of a marble at its default size.</summary>
    public const float MARBLE_RADIUS = 0.175f;
    /// <summary>Inner radius of a half-pipe lane; the lane axis (where connectors sit) is its centre.</summary>
    public const float PIPE_RADIUS = 0.32f;
    /// <summary>Wall thickness of the drawn tubes.</summary>
    public const float WALL = 0.045f;
    /// <summary>Lateral distance between lanes.</summary>
    public const float LANE_SPACING = 1f;
    /// <summary>Slope (drop per horizontal unit) that every piece has at its two ends, so joints are smooth.</summary>
    public const float END_SLOPE = 0.25f;
    /// <summary>How far below the lane axis the centre of a resting marble is.</summary>
    public const float DOT_DEPTH = PIPE_RADIUS - MARBLE_RADIUS;
    /// <summary>Half angle of a pipe's arc measured from straight down: walls rise a little above the axis.</summary>
    public const float PIPE_ARC = 112f * MathF.PI / 180f;
    /// <summary>Half angle of a rail's catching arc (rails have low sides).</summary>
    public const float RAIL_ARC = 62f * MathF.PI / 180f;
    /// <summary>Spacing of guide dots along a lane.</summary>
    public const float DOT_SPACING = 0.5f;

    /// <summary>Texel of the Green palette entry: every recolourable vertex starts there.</summary>
    public static readonly Vector2 PALETTE_UV = new(34f / 1024f, 32f / 1024f);
    /// <summary>Fixed colours outside the palette corner (never recoloured).</summary>
    public static readonly Vector2 WHITE_UV = new(568f / 1024f, 95f / 1024f);
    public static readonly Vector2 BLACK_UV = new(568f / 1024f, 32f / 1024f);
    public static readonly Vector2 CREAM_UV = new(262f / 1024f, 88f / 1024f);
    public static readonly Vector2 BROWN_UV = new(708f / 1024f, 95f / 1024f);
}
